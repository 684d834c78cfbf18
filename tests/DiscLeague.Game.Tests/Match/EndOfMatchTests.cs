/*
 * Plays headless matches up to the final whistle, reached by the clock or by the goal limit, and
 * checks what follows it: the result picture, the saved wins and coins, the summary labels, and
 * that play stays stopped. MatchHost.Start builds the match from a settings dictionary; the tests
 * then write into GlobalGameManager's static fields or flick units, and push simulated time on
 * with Run, RunUntil and Step. Outcomes are read back from the settings store, the log and the
 * audio history. Goals are scored through GoalTests.RollBallInto, and summary labels are read
 * through TurnCycleTests.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Tests.Match;

public class EndOfMatchTests
{
    // mode, tournament, score, picture, and what the saved wins and coins become (from 4 and 500).
    [Theory]
    [InlineData(0, false, 3, 1, ResultPicture.YouWin, 5, 600)]
    [InlineData(0, false, 2, 2, ResultPicture.Draw, 4, 500)]
    [InlineData(0, false, 1, 2, ResultPicture.YouLose, 4, 500)]
    [InlineData(1, false, 3, 1, ResultPicture.Player1Wins, 4, 500)]
    [InlineData(1, false, 1, 1, ResultPicture.Draw, 4, 500)]
    [InlineData(1, false, 0, 2, ResultPicture.Player2Wins, 4, 500)]
    [InlineData(0, true, 2, 0, ResultPicture.YouWin, 5, 600)]
    [InlineData(0, true, 1, 1, ResultPicture.Draw, 4, 500)]
    [InlineData(0, true, 0, 1, ResultPicture.YouLose, 4, 500)]
    public void The_clock_ends_the_match_with_its_picture_and_saves_only_a_win_against_the_cpu(
        int mode, bool tournament, int p1, int p2, ResultPicture picture, int wins, int money)
    {
        var settings = new Dictionary<string, object> { ["GameMode"] = mode, ["PlayerWins"] = 4, ["PlayerMoney"] = 500 };
        if (tournament) { settings["IsTournament"] = 1; settings["TorunamentLevel"] = 2; }
        var host = MatchHost.Start(settings);
        // Saved copies the entries, so the comparison at the end still sees the store as it was
        // before the match was played.
        var before = Saved(host);
        // The scores go straight into the static counters once the match is built, so the final
        // whistle finds a known result without a goal having to be played.
        GlobalGameManager.playerGoals = p1;
        GlobalGameManager.opponentGoals = p2;
        var ggm = GlobalGameManager.instance!;
        Assert.False(ggm.gameStatusPlane.ActiveSelf);

        // The clock is expected to end the match at about 180 s; the limit leaves one second of
        // slack, so a match that fails to end fails here.
        Assert.True(host.RunUntil(() => GlobalGameManager.gameIsFinished, 181f));
        host.Step();
        Assert.True(ggm.gameStatusPlane.ActiveSelf);
        Assert.Same(MatchArt.Result(picture), ggm.statusTextureObject.GetComponent<Renderer>()!.Material.MainTexture);
        Assert.True(host.Runtime.Audio.Played(MatchSounds.WhistleEnd.Name));
        Assert.Equal(wins, host.Store.GetInt("PlayerWins"));
        Assert.Equal(money, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(tournament, ggm.continueTournamentBtn.ActiveSelf);
        // In a tournament the level goes from 2 to 3 whatever the score, and the result is 1 for a
        // win and 0 for a draw or a loss. Otherwise, unless player 1 beat the CPU, the whole store
        // must equal the snapshot, which also catches a key that was newly added.
        if (tournament)
        {
            Assert.Equal(p1 > p2 ? 1 : 0, host.Store.GetInt("TorunamentMatchResult"));
            Assert.Equal(3, host.Store.GetInt("TorunamentLevel"));
        }
        else if (mode == 1 || p1 <= p2)
        {
            Assert.Equal(before, Saved(host));
        }

        // Nothing more happens after the final whistle: no turn, the panel stays.
        host.Run(5f);
        Assert.Equal(wins, host.Store.GetInt("PlayerWins"));
        Assert.True(ggm.gameStatusPlane.ActiveSelf);
        // Assert.Single fails on two matches as well as on none, so an ending that ran again
        // during these five seconds would show.
        Assert.Single(host.Log.Lines, l => l == "GAME IS FINISHED.");
    }

    [Fact]
    public void The_eleventh_goal_ends_the_match_when_its_celebration_is_over()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.5f);
        for (int goal = 1; goal <= 11; goal++)
        {
            // A drag of 0.2 is too short to shoot, so it opens the goals without setting a unit
            // moving. The first goal needs no such aim, because the goals are open when a match
            // starts.
            if (goal > 1)
            {
                // Player 2 kicks off; its first aim opens the goals again.
                host.Flick("Player2Unit-1", new Vector2(0.2f, 0));
            }
            GoalTests.RollBallInto(host, 1);
            Assert.True(host.RunUntil(() => GlobalGameManager.goalHappened, 1f), $"goal {goal}");
            // The goal sequence lasts about 5.75 s. At 5.5 s the match must still be on, even for
            // goal 11; at 5.9 s the eleventh must have ended it.
            host.Run(5.5f);
            Assert.False(GlobalGameManager.gameIsFinished);
            host.Run(0.4f);
            Assert.Equal(goal == 11, GlobalGameManager.gameIsFinished);
            // After goals 1 to 10 the flag drops so that play can resume. After the eleventh it
            // stays up, because the match ends instead of kicking off again.
            Assert.Equal(goal == 11, GlobalGameManager.goalHappened);
        }
        Assert.Equal(11, GlobalGameManager.playerGoals);
        // Rules out the clock as the cause: eleven rounds of at most 6.9 s, plus the flicks, stay
        // far below 180 s.
        Assert.True(host.Runtime.Time.SceneSeconds < 180);
        host.Step();
        var ggm = GlobalGameManager.instance!;
        Assert.Same(MatchArt.Result(ResultPicture.Player1Wins), ggm.statusTextureObject.GetComponent<Renderer>()!.Material.MainTexture);
        // Asks for the key and not its value: a two-player win must not even create it.
        Assert.False(host.Store.HasKey("PlayerWins"));
        Assert.Equal("11", TurnCycleTests.Label(host, "P1Value0"));
    }

    [Fact]
    public void After_the_final_whistle_nothing_moves_on()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 0 });
        // Player 1 shoots 4 s from time; 3.5 s later the CPU has the turn and would shoot a second after the whistle.
        Assert.True(host.RunUntil(() => host.Runtime.Time.SceneSeconds >= 176 && GlobalGameManager.playersTurn && !GlobalGameManager.goalHappened, 190f));
        host.Flick("PlayerUnit-4", new Vector2(-3f, 0.5f));
        Assert.True(host.RunUntil(() => GlobalGameManager.opponentsTurn, 4f));
        Assert.True(host.RunUntil(() => GlobalGameManager.gameIsFinished, 1f));
        int finishedAt = host.Log.Lines.ToList().IndexOf("GAME IS FINISHED.");
        host.Run(3f);

        // Starts at the final log line, so shots taken during the match do not fail the check.
        Assert.DoesNotContain(host.Log.Lines.Skip(finishedAt), l => l.Contains(" shot the ball with a power of ", StringComparison.Ordinal));
        Assert.False(GlobalGameManager.playersTurn || GlobalGameManager.opponentsTurn);
        foreach (var unit in host.Units())
        {
            Assert.False(TurnCycleTests.Ring(host, unit.Name).Enabled, $"{unit.Name} still glows");
            Assert.Equal(Vector3.Zero, unit.GetComponent<Rigidbody>()!.Velocity);
        }
        Assert.Equal(Vector3.Zero, host.Ball().GetComponent<Rigidbody>()!.Velocity);

        // Nobody can play on, and a ball that rolls in now counts nothing.
        host.Flick("PlayerUnit-2", new Vector2(-3f, 0));
        Assert.Equal(Vector3.Zero, host.Object("PlayerUnit-2").GetComponent<Rigidbody>()!.Velocity);
        int cheers = Cheers(host);
        var score = (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals);
        // While this flag is set a goal is refused anyway. Clearing it leaves the finished match
        // as the reason why the ball counts nothing.
        GlobalGameManager.instance!.GameStartingHit = false;
        GoalTests.RollBallInto(host, 1);
        // Longer than a goal sequence of about 5.75 s, so a second ending set off by the ball
        // would have reached the log by now.
        host.Run(7f);
        Assert.Equal(score, (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
        Assert.Equal(cheers, Cheers(host));
        Assert.Null(host.Runtime.Objects.Find("GoalBanner"));
        Assert.Single(host.Log.Lines, l => l == "GAME IS FINISHED.");
    }

    [Theory]
    [InlineData(10)] // the eleventh goal: the goal limit would end the match too
    [InlineData(3)]
    public void When_the_clock_runs_out_during_a_goal_celebration_the_result_is_declared_once_and_play_does_not_resume(int goalsBefore)
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 0, ["PlayerWins"] = 2, ["PlayerMoney"] = 300 });
        // Scored at 177 s, the goal's sequence reaches its end about 5.75 s later, after the clock has run out.
        Assert.True(host.RunUntil(() => host.Runtime.Time.SceneSeconds >= 177 && !GlobalGameManager.goalHappened, 190f));
        (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals) = (goalsBefore, 0);
        // Opens the goals, so that the ball rolled in at about 177 s is counted.
        GlobalGameManager.instance!.GameStartingHit = false;
        GoalTests.RollBallInto(host, 1);
        Assert.True(host.RunUntil(() => GlobalGameManager.goalHappened, 1f));
        // The clock runs out about 3 s into the celebration, inside this limit and before the
        // sequence reaches its own end.
        Assert.True(host.RunUntil(() => GlobalGameManager.gameIsFinished, 4f));
        int endWhistle = host.Runtime.Audio.History.ToList().FindIndex(e => e.Clip?.Name == MatchSounds.WhistleEnd.Name);
        // Runs from about 180 s to 188 s, past the sequence's end at about 182.75 s, where a
        // second declaration or a kick-off would come.
        host.Run(8f);

        Assert.Equal(goalsBefore + 1, GlobalGameManager.playerGoals);
        Assert.Single(host.Log.Lines, l => l == "GAME IS FINISHED.");
        Assert.Single(host.Log.Lines, l => l == "Player 1 is the winner!!");
        // One win on top of 2 and 300 gives 3 and 400; declaring it twice would give 4 and 500.
        Assert.Equal((3, 400), (host.Store.GetInt("PlayerWins"), host.Store.GetInt("PlayerMoney")));
        // No second final whistle, no start whistle and no turn after it.
        Assert.DoesNotContain(host.Runtime.Audio.History.Skip(endWhistle + 1), e => e.Clip?.Name is "whistle" or "whistle-end");
        Assert.False(GlobalGameManager.playersTurn || GlobalGameManager.opponentsTurn);
    }

    [Fact]
    public void The_summary_shows_both_flags_and_the_statistics_of_the_final_whistle()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1, ["PlayerFlag"] = 7, ["Player2Flag"] = 3, ["GameTime"] = 0 });
        host.Run(1.5f);
        // A drag of 3 counts as a shot and the later one of 0.9 as a pass, which gives the 1, 0
        // and 0, 1 in the expected rows. The 3.6 s between them let the turn pass to player 2.
        host.Flick("PlayerUnit-4", new Vector2(-3f, 0));
        host.Run(3.6f);
        host.Flick("Player2Unit-2", new Vector2(0, -0.9f));
        GlobalGameManager.playerShootToGate = 4;
        GlobalGameManager.opponentShootToGate = 2;
        host.RunUntil(() => GlobalGameManager.gameIsFinished, 181f);
        // Goals are read at the whistle and not assumed, since the flicked units may have knocked
        // the ball into a goal.
        int goals = GlobalGameManager.playerGoals, against = GlobalGameManager.opponentGoals;
        host.Step();
        // Changes a counter after the summary has been filled. The shots row must still read 1 and
        // not 11 a frame later, so the labels keep the values of the whistle.
        GlobalGameManager.playerShoots += 10;

        host.Step();
        string[] p1 = [goals.ToString(), "1", "0", "4"];
        string[] p2 = [against.ToString(), "0", "1", "2"];
        for (int row = 0; row < 4; row++)
        {
            Assert.Equal(p1[row], TurnCycleTests.Label(host, "P1Value" + row));
            Assert.Equal(p2[row], TurnCycleTests.Label(host, "P2Value" + row));
        }
        Assert.Same(MatchArt.Flag(7), host.Object("P1Flag").GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Same(MatchArt.Flag(3), host.Object("P2Flag").GetComponent<Renderer>()!.Material.MainTexture);
    }

    [Fact]
    public void A_tournament_summary_shows_the_tournament_opponent()
    {
        // The two flag keys hold different values, so seeing 9 proves that a tournament takes
        // OpponentFlag and not Player2Flag.
        var host = MatchHost.Start(new() { ["IsTournament"] = 1, ["OpponentFlag"] = 9, ["Player2Flag"] = 2, ["GameTime"] = 0 });
        host.RunUntil(() => GlobalGameManager.gameIsFinished, 181f);
        host.Step(2);
        Assert.Same(MatchArt.Flag(9), host.Object("P2Flag").GetComponent<Renderer>()!.Material.MainTexture);
    }

    private static int Cheers(HeadlessHost host) => host.Runtime.Audio.History.Count(e => e.Clip?.Name == MatchSounds.GoalCheer.Name);

    /// <summary>
    /// Returns a new dictionary, so later writes to the store do not change a snapshot taken
    /// earlier.
    /// </summary>
    private static Dictionary<string, object> Saved(HeadlessHost host) =>
        new(((SettingsStoreBase)host.Store).Values);
}
