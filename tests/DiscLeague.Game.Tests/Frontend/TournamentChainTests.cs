using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Match;
using DiscLeague.Game.Testing;
using DiscLeague.Game.Tests.Match;

namespace DiscLeague.Game.Tests.Frontend;

/// <summary>
/// Whole cups played as a person plays them: from the menu through setup, the bracket and every match
/// to the end, with the game closed and started again on the same settings file along the way.
/// </summary>
public sealed class TournamentChainTests : IDisposable
{
    // The hardest shooters of the free teams; the scripted player still loses a good part of its matches.
    private const int Team = 4;
    private const int Cups = 30;
    private const int StartingCoins = 1000;

    private readonly string dir = Directory.CreateTempSubdirectory("discleague-chain-").FullName;
    private FileSettingsStore? store;
    private HeadlessHost host = null!;
    private int launches;

    public void Dispose()
    {
        store?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Cups_are_lost_and_won_through_the_real_screens_and_the_prize_is_paid_once_across_restarts()
    {
        using (var first = new FileSettingsStore(Path.Combine(dir, "settings.json"), new MemoryLog()))
        {
            first.SetString("Player_Nick", "Ann");
            first.SetInt("PlayerMoney", StartingCoins);
            first.Flush();
        }
        Launch();
        int coins = StartingCoins;

        // Closed during the first match of a cup: nothing was played, so the tournament starts over at its setup.
        EnterNewCup();
        StartMatch(level: 0, Saved("TournamentTeams1"));
        host.Run(30f);
        Launch();

        // A quarter-final in which player 1 never shoots: lost, or drawn, which counts the same.
        EnterNewCup();
        int opponent = Saved("TournamentTeams1");
        StartMatch(level: 0, opponent);
        host.Run(200f);
        Assert.True(GlobalGameManager.gameIsFinished);
        Assert.True(GlobalGameManager.playerGoals <= GlobalGameManager.opponentGoals);
        Assert.Equal((1, 0), (Saved("TorunamentLevel"), Saved("TorunamentMatchResult")));
        Continue(ByEndPanel);
        Assert.Same(MatchArt.Flag(opponent), Flag("LevelB-0"));
        AssertLostAndLeave(coins, "Exit");

        // Cups played to win; a lost one shows its way out, and the next starts afresh.
        bool champion = false;
        for (int cup = 0; cup < Cups && !champion; cup++)
        {
            EnterNewCup();
            for (int level = 0; ; level++)
            {
                opponent = level switch { 0 => Saved("TournamentTeams1"), 1 => Saved("WinnersLevelA1"), _ => Saved("WinnersLevelB1") };
                StartMatch(level, opponent);
                if (level == 1)
                {
                    // Closed in the middle of the semi-final: the round is offered again, against whoever the new tosses put through.
                    host.Run(40f);
                    Launch();
                    ReturnToBracket();
                    Assert.Equal("Continue", host.Text("BtnStartText"));
                    opponent = Saved("WinnersLevelA1");
                    StartMatch(level, opponent);
                }
                new NearestUnitPlayer(host, playsPlayer2: false).PlayMatch();
                Assert.True(GlobalGameManager.gameIsFinished);
                bool won = GlobalGameManager.playerGoals > GlobalGameManager.opponentGoals;
                if (won) coins += 100;
                Assert.Equal((level + 1, won ? 1 : 0), (Saved("TorunamentLevel"), Saved("TorunamentMatchResult")));
                Assert.Equal(coins, Saved("PlayerMoney"));
                Continue(level switch { 0 => ByEndPanel, 1 => ByPausePanel, _ => ByRestart });

                // The slot player 1's match fills shows whoever won it.
                string reached = level switch { 0 => "LevelB-0", 1 => "LevelC-0", _ => "LevelD-0" };
                Assert.Same(MatchArt.Flag(won ? Team : opponent), Flag(reached));
                if (!won)
                {
                    AssertLostAndLeave(coins, level == 2 ? "Oh No!!" : "Exit");
                    break;
                }
                if (level < 2)
                {
                    Assert.Equal("Continue", host.Text("BtnStartText"));
                    continue;
                }

                Assert.Equal("Finish", host.Text("BtnStartText"));
                // Closed before the prize was taken: it waits for the next visit.
                Launch();
                Assert.Equal(coins, Saved("PlayerMoney"));
                ReturnToBracket();
                Assert.Equal("Finish", host.Text("BtnStartText"));
                host.Tap("BtnStart");
                host.Tap("BtnStart");
                host.Run(0.6f);
                Assert.Equal("Menu", host.Scene());
                coins += 5000;
                Assert.Equal(coins, Saved("PlayerMoney"));
                host.Step();
                Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Text("PlayerMoney"));
                champion = true;
                break;
            }
        }
        Assert.True(champion, $"no cup won in {Cups}");

        // Paid once: the next start finds the coins and no cup in progress, so the tournament begins at its setup.
        Launch();
        Assert.Equal(coins, Saved("PlayerMoney"));
        Assert.False(store!.HasKey("TorunamentLevel"));
        host.Tap("gameMode_3");
        host.Run(1.05f);
        Assert.Equal("Config", host.Scene());
        Assert.True(host.NothingThrew(out string threw), threw);
    }

    private int Saved(string key) => host.Store.GetInt(key);

    private Texture2D? Flag(string slot) => host.Runtime.Objects.FindIncludingInactive(slot)!.GetComponent<Renderer>()!.Material.MainTexture;

    /// <summary>The game started again on the same file, a different run of luck each time, past the menu's first second.</summary>
    private void Launch()
    {
        store?.Dispose();
        store = new FileSettingsStore(Path.Combine(dir, "settings.json"), new MemoryLog());
        host = ScreenHost.Open("Menu", store: store, seed: ++launches);
        host.Run(1.05f);
    }

    /// <summary>From the menu to a fresh bracket: the tournament button, the team picked on the setup screen, its start.</summary>
    private void EnterNewCup()
    {
        Assert.Equal("Menu", host.Scene());
        host.Tap("gameMode_3");
        host.Run(1.05f);
        Assert.Equal("Config", host.Scene());
        // The screen opens on the team of the last cup, if there was one.
        var config = host.Object("ConfigController").GetComponent<ConfigController>()!;
        while (config.p1TeamCounter != Team)
        {
            host.Tap("p1-TBR");
            host.Run(0.3f);
        }
        host.Tap("Btn-Start");
        host.Run(0.55f);
        Assert.Equal("Tournament", host.Scene());
        host.Step();
        Assert.Equal(Team, Saved("TournamentTeams0"));
        Assert.Equal("Start", host.Text("BtnStartText"));
    }

    /// <summary>From the menu back to a cup in progress: the setup screen passes straight on to the bracket.</summary>
    private void ReturnToBracket()
    {
        host.Tap("gameMode_3");
        host.Run(1.05f);
        host.Step(2);
        Assert.Equal("Tournament", host.Scene());
    }

    private void StartMatch(int level, int opponent)
    {
        Assert.Equal(level, TournamentManager.torunamentLevel);
        host.Tap("BtnStart");
        host.Run(0.55f);
        Assert.Equal("Game", host.Scene());
        Assert.Equal((Team, opponent, 0), (Saved("PlayerFlag"), Saved("OpponentFlag"), Saved("GameMode")));
        Assert.Equal(level, Saved("TorunamentLevel"));
    }

    private const int ByEndPanel = 0, ByPausePanel = 1, ByRestart = 2;

    /// <summary>From the end of a match to the bracket, by one of the three ways a player gets there.</summary>
    private void Continue(int how)
    {
        host.Step();
        switch (how)
        {
            case ByEndPanel:
                host.Tap("ContinueTournamentBtn");
                break;
            case ByPausePanel:
                // The pause panel covers the end panel: its own button, in the restart's place, leads on.
                host.PressKey(Key.P);
                Assert.Null(host.Runtime.Objects.Find("RestartBtn"));
                var onward = host.Object("PausePlane").Transform.Find("ContinueTournamentBtn")!.GameObject;
                Assert.True(onward.ActiveInHierarchy);
                host.PressAt(onward.Transform.Position);
                host.Release();
                break;
            case ByRestart:
                Launch();
                ReturnToBracket();
                return;
        }
        host.Step();
        Assert.Equal("Tournament", host.Scene());
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    private void AssertLostAndLeave(int coins, string button)
    {
        Assert.Equal(button, host.Text("BtnStartText"));
        Assert.False(host.Runtime.Objects.FindIncludingInactive("BtnExit")!.ActiveSelf);
        host.Tap("BtnStart");
        host.Run(0.6f);
        Assert.Equal("Menu", host.Scene());
        Assert.False(host.Store.HasKey("TorunamentLevel"));
        Assert.False(host.Store.HasKey("TournamentTeams0"));
        Assert.Equal(coins, Saved("PlayerMoney"));
        host.Run(1.05f);
    }
}
