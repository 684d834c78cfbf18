using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Tests.Match;

namespace DiscLeague.Game.Tests.Frontend;

public class TournamentTests
{
    private static HeadlessHost Bracket(Dictionary<string, object> settings, ISettingsStore? store = null) =>
        ScreenHost.Open("Tournament", settings, store: store);

    private static int Saved(HeadlessHost host, string key) => host.Store.GetInt(key);

    private static int[] Row(HeadlessHost host, string key, int count) => Enumerable.Range(0, count).Select(i => Saved(host, key + i)).ToArray();

    private static Renderer Slot(HeadlessHost host, string name) => host.Runtime.Objects.FindIncludingInactive(name)!.GetComponent<Renderer>()!;

    // A cup in progress: player 1 (team 5) against team 2 and so on down the bracket.
    private static Dictionary<string, object> Cup(int level, int result)
    {
        var s = new Dictionary<string, object> { ["TorunamentLevel"] = level, ["TorunamentMatchResult"] = result, ["PlayerMoney"] = 100 };
        int[] teams = [5, 2, 7, 0, 1, 6, 4, 3];
        for (int n = 0; n < 8; n++) s["TournamentTeams" + n] = teams[n];
        int[] winnersA = [5, 0, 6, 3];
        for (int k = 0; k < 4; k++) { s["WinnersLevelA" + k] = winnersA[k]; s["MatchResultsLevelA" + k] = 1; }
        s["WinnersLevelB0"] = 5;
        s["WinnersLevelB1"] = 3;
        return s;
    }

    [Theory]
    [InlineData(3, new[] { 0, 1, 2, 4, 5, 6, 7 })]
    [InlineData(10, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    public void The_draw_puts_player_1_first_and_moves_every_other_team_off_its_place(int playerFlag, int[] candidates)
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            MenuController.canTap = false;
            var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions { Seed = seed, Settings = new Dictionary<string, object> { ["PlayerFlag"] = playerFlag } });
            host.LoadScene("Tournament");
            host.Step();
            var slots = Row(host, "TournamentTeams", 8);
            Assert.Equal(playerFlag, slots[0]);
            Assert.Equal(candidates, slots[1..].Order());
            for (int n = 1; n < 8; n++) Assert.NotEqual(candidates[n - 1], slots[n]);
            for (int n = 0; n < 8; n++) Assert.Same(MatchArt.Flag(slots[n]), Slot(host, "LevelA-" + n).Material.MainTexture);
            Assert.Equal(MatchArt.TeamName(slots[1]), host.Text("LevelA-1-Name"));
            Assert.False(Slot(host, "LevelB-0").Enabled);
            Assert.Equal("Start", host.Text("BtnStartText"));
            Assert.True(host.Object("BtnExit").ActiveSelf);
        }
    }

    [Fact]
    public void The_shuffle_always_makes_one_cycle_through_every_entry_and_reaches_many_orders()
    {
        var host = Bracket(new());
        var cup = host.Runtime.Objects.FindObjectOfType<TournamentManager>()!;
        foreach (int size in new[] { 2, 3, 7, 12 })
        {
            var seen = new HashSet<string>();
            for (int round = 0; round < 3000; round++)
            {
                var list = Enumerable.Range(0, size).ToList();
                cup.shuffleList(list);
                Assert.Equal(size, CycleLength(list));
                seen.Add(string.Join(",", list));
            }
            // (size − 1)! single cycles exist; the shuffle reaches all of the small sets and a spread of the large.
            int cycles = Enumerable.Range(1, size - 1).Aggregate(1, (a, b) => a * b);
            Assert.True(seen.Count >= Math.Min(cycles * 9 / 10, 1500), $"only {seen.Count} orders of {size}");
        }
    }

    private static int CycleLength(List<int> permutation)
    {
        int length = 0, at = 0;
        do { at = permutation[at]; length++; } while (at != 0 && length <= permutation.Count);
        return length;
    }

    // Level and the last result: a quarter-final, a semi-final after a win, the final after a win.
    [Theory]
    [InlineData(0, 0, 5, 2)]
    [InlineData(1, 1, 5, 0)]
    [InlineData(2, 1, 5, 3)]
    public async Task Start_saves_the_next_matchs_sides_as_it_is_pressed_and_paints_that_match_ahead(int level, int result, int player, int opponent)
    {
        var host = Bracket(Cup(level, result));
        if (level == 0) (player, opponent) = (Saved(host, "TournamentTeams0"), Saved(host, "TournamentTeams1"));
        host.TakeAhead();
        host.Tap("BtnStart");
        Assert.Equal([player, opponent, 0], new[] { "PlayerFlag", "OpponentFlag", "GameMode" }.Select(k => Saved(host, k)));
        await host.OpensMatchOnPicturesPaintedAhead(host.Runtime.Objects.FindObjectOfType<TournamentManager>()!.painting);
    }

    [Fact]
    public void A_lost_quarter_final_shows_the_opponent_through_and_only_the_way_out()
    {
        var host = Bracket(Cup(level: 1, result: 0));
        Assert.Equal(0, Saved(host, "MatchResultsLevelA0"));
        Assert.Equal(2, Saved(host, "WinnersLevelA0"));
        Assert.Same(MatchArt.Flag(2), Slot(host, "LevelB-0").Material.MainTexture);
        Assert.True(Slot(host, "LevelB-0").Enabled);
        Assert.False(Slot(host, "LevelC-0").Enabled);
        Assert.Equal("Exit", host.Text("BtnStartText"));
        Assert.False(host.Runtime.Objects.FindIncludingInactive("BtnExit")!.ActiveSelf);
        // Nothing is kept of a cup that is over: no line beside the way out says it is.
        Assert.False(host.Runtime.Objects.FindIncludingInactive("BackHint")!.ActiveSelf);

        var loads = host.RecordLoads();
        host.Tap("BtnStart");
        host.Run(0.6f);
        Assert.Equal(["Menu"], loads);
        Assert.False(host.Store.HasKey("TorunamentLevel"));
        Assert.False(host.Store.HasKey("TournamentTeams0"));
        Assert.False(host.Store.HasKey("WinnersLevelA0"));
        Assert.Equal(100, Saved(host, "PlayerMoney"));
    }

    [Fact]
    public void The_other_pairings_are_tossed_again_every_time_the_round_is_shown()
    {
        var settings = Cup(level: 1, result: 1);
        var host = ScreenHost.Open("Menu", settings);
        host.Random.QueueFloat(0.9f, 0.1f, 0.5f);
        host.LoadScene("Tournament");
        host.Step();
        Assert.Equal([1, 1, 0, 1], Row(host, "MatchResultsLevelA", 4));
        Assert.Equal([5, 7, 6, 4], Row(host, "WinnersLevelA", 4));
        Assert.Equal("Continue", host.Text("BtnStartText"));
        Assert.True(host.Object("BtnExit").ActiveSelf);
        Assert.Equal("Your cup is kept", host.Text("BackHint"));

        host.Random.QueueFloat(0.2f, 0.7f, 0.3f);
        host.LoadScene("Tournament");
        host.Step();
        Assert.Equal([1, 0, 1, 0], Row(host, "MatchResultsLevelA", 4));
        Assert.Equal([5, 0, 1, 3], Row(host, "WinnersLevelA", 4));
        Assert.Same(MatchArt.Flag(0), Slot(host, "LevelB-1").Material.MainTexture);

        // The semi-final is player 1 against the new winner of the second quarter-final.
        host.Tap("BtnStart");
        host.Run(0.6f);
        Assert.Equal("Game", host.Scene());
        Assert.Equal((5, 0, 0), (Saved(host, "PlayerFlag"), Saved(host, "OpponentFlag"), Saved(host, "GameMode")));
    }

    [Fact]
    public void The_first_start_plays_the_first_pairing_and_quitting_the_cup_forgets_it()
    {
        var host = Bracket(new() { ["PlayerFlag"] = 4, ["OpponentFlag"] = 9, ["GameMode"] = 1 });
        int opponent = Saved(host, "TournamentTeams1");
        host.Tap("BtnStart");
        host.Run(0.6f);
        Assert.Equal("Game", host.Scene());
        Assert.Equal((4, opponent, 0), (Saved(host, "PlayerFlag"), Saved(host, "OpponentFlag"), Saved(host, "GameMode")));

        host = Bracket(new() { ["PlayerFlag"] = 4 });
        host.Tap("BtnExit");
        Assert.False(host.Store.HasKey("TournamentTeams0"));
        host.Run(0.6f);
        Assert.Equal("Menu", host.Scene());
    }

    [Fact]
    public void Winning_the_final_pays_the_prize_once_and_ends_the_cup()
    {
        var host = Bracket(Cup(level: 3, result: 1));
        Assert.Same(MatchArt.Flag(5), Slot(host, "LevelD-0").Material.MainTexture);
        Assert.Equal("Finish", host.Text("BtnStartText"));
        Assert.False(host.Runtime.Objects.FindIncludingInactive("BtnExit")!.ActiveSelf);

        // Leaving without tapping keeps the prize for the next visit.
        host.PressKey(Key.Escape);
        Assert.Equal("Menu", host.Scene());
        Assert.Equal(100, Saved(host, "PlayerMoney"));
        host.LoadScene("Tournament");
        host.Step();
        Assert.Equal("Finish", host.Text("BtnStartText"));

        // A second tap once the press is over, and a long frame that ends both waits together.
        var loads = host.RecordLoads();
        host.Tap("BtnStart");
        host.Run(0.3f);
        host.Tap("BtnStart");
        host.FrameTime = 0.5f;
        host.Step();
        host.FrameTime = 1f / 60f;
        host.Run(1f);
        Assert.Equal(["Menu"], loads);
        Assert.Equal(5100, Saved(host, "PlayerMoney"));
        Assert.False(host.Store.HasKey("TorunamentLevel"));
        Assert.False(host.Store.HasKey("WinnersLevelB0"));
    }

    [Fact]
    public void A_lost_final_shows_the_other_finalist_as_champion_and_pays_nothing()
    {
        var host = Bracket(Cup(level: 3, result: 0));
        Assert.Same(MatchArt.Flag(3), Slot(host, "LevelD-0").Material.MainTexture);
        Assert.Equal("Oh No!!", host.Text("BtnStartText"));
        host.Tap("BtnStart");
        host.Run(0.6f);
        Assert.Equal("Menu", host.Scene());
        Assert.Equal(100, Saved(host, "PlayerMoney"));
        Assert.False(host.Store.HasKey("TorunamentMatchResult"));
    }

    [Fact]
    public void The_bracket_survives_the_game_being_closed_and_started_again()
    {
        string dir = Directory.CreateTempSubdirectory("discleague-cup-").FullName;
        string path = Path.Combine(dir, "settings.json");
        try
        {
            int[] drawn;
            using (var first = new FileSettingsStore(path, new MemoryLog()))
            {
                first.SetInt("PlayerFlag", 6);
                var host = Bracket(new(), first);
                drawn = Row(host, "TournamentTeams", 8);
                // The match that follows saves its result and the next level.
                host.Store.SetInt("TorunamentMatchResult", 1);
                host.Store.SetInt("TorunamentLevel", 1);
                host.Step();
            }
            using var again = new FileSettingsStore(path, new MemoryLog());
            var reopened = Bracket(new(), again);
            Assert.Equal(drawn, Row(reopened, "TournamentTeams", 8));
            for (int n = 0; n < 8; n++) Assert.Same(MatchArt.Flag(drawn[n]), Slot(reopened, "LevelA-" + n).Material.MainTexture);
            Assert.Equal(6, Saved(reopened, "WinnersLevelA0"));
            Assert.Equal("Continue", reopened.Text("BtnStartText"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Saved_teams_and_levels_the_game_never_writes_are_read_as_absent_with_one_line_each()
    {
        var settings = Cup(level: 2, result: 1);
        settings["WinnersLevelA1"] = 99;
        settings["TournamentTeams3"] = -4;
        var host = Bracket(settings);
        Assert.True(host.NothingThrew(out string threw), threw);
        Assert.Same(MatchArt.Flag(0), Slot(host, "LevelB-1").Material.MainTexture);
        Assert.Same(MatchArt.Flag(0), Slot(host, "LevelA-3").Material.MainTexture);
        Assert.Single(host.Log.Lines, l => l.Contains("\"WinnersLevelA1\"", StringComparison.Ordinal));
        Assert.Single(host.Log.Lines, l => l.Contains("\"TournamentTeams3\"", StringComparison.Ordinal));

        // A level past the final starts a fresh cup instead of a screen with nothing to press.
        host = Bracket(new() { ["TorunamentLevel"] = 7, ["PlayerFlag"] = 2, ["PlayerMoney"] = 100 });
        Assert.Equal(2, Saved(host, "TournamentTeams0"));
        Assert.Equal("Start", host.Text("BtnStartText"));
        Assert.Single(host.Log.Lines, l => l.Contains("\"TorunamentLevel\"", StringComparison.Ordinal));
        Assert.Equal(100, Saved(host, "PlayerMoney"));
    }

#if DEBUG
    [Theory]
    [InlineData(Key.W, 1)]
    [InlineData(Key.L, 0)]
    public void The_development_keys_play_a_round_without_a_match(Key key, int result)
    {
        var host = Bracket(new() { ["PlayerFlag"] = 1 });
        host.PressKey(key);
        Assert.Equal((1, result), (Saved(host, "TorunamentLevel"), Saved(host, "TorunamentMatchResult")));
        Assert.Equal(result == 1 ? "Continue" : "Exit", host.Text("BtnStartText"));
        host.PressKey(Key.R);
        Assert.Equal("Start", host.Text("BtnStartText"));
    }
#endif

    [Fact]
    public void The_brackets_W_key_wins_a_round_only_in_a_development_build()
    {
        var host = Bracket(Cup(level: 1, result: 1));
        host.Step(3);
        var loads = host.RecordLoads();
        host.PressKey(Key.W);
        host.Step(3);
#if DEBUG
        // A developer's key for trying the rounds out: it fakes the next match as won.
        Assert.Equal(["Tournament"], loads);
        Assert.Equal(2, Saved(host, "TorunamentLevel"));
#else
        // In the build players get it does nothing: no round won, no scene reloaded, no coins.
        Assert.Empty(loads);
        Assert.Equal((1, 1, 100), (Saved(host, "TorunamentLevel"), Saved(host, "TorunamentMatchResult"), Saved(host, "PlayerMoney")));
#endif
    }
}
