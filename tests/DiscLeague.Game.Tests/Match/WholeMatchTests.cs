/*
 * Plays local two-person matches from start to finish and checks that the totals, the result
 * screen and the next match agree with what happened. The first test lets NearestUnitPlayer take
 * turns, stepping a frame whenever no turn can be played, until GlobalGameManager reports the end,
 * and then compares labels, counters and saved settings. The second leaves a match during a goal
 * celebration and reloads the scene, because static fields outlive a scene and have to be reset by
 * the new match.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Match;
using DiscLeague.Game.Testing;

namespace DiscLeague.Game.Tests.Match;

public class WholeMatchTests
{
    [Fact]
    public void Two_people_play_a_whole_match_to_the_final_whistle()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1, ["PlayerFlag"] = 2, ["Player2Flag"] = 6, ["PlayerMoney"] = 800 });
        // A copy of the saved values taken before any turn is played. The comparison at the end
        // then shows that playing a match, won or lost, writes nothing to the store.
        var saved = new Dictionary<string, object>(((SettingsStoreBase)host.Store).Values);
        var players = new NearestUnitPlayer(host, playsPlayer2: true);
        int flicks = 0;
        // The 200 s bound ends the loop if the final whistle does not come within the 180 s match.
        // When no turn can be played, one frame is stepped so that time still moves.
        while (!GlobalGameManager.gameIsFinished && host.Runtime.Time.SceneSeconds < 200)
        {
            if (players.TryPlayTurn()) flicks++;
            else host.Step();
            // Checked on every pass of the loop: play happens in a plane, and a ball that left its
            // depth would be caught at the turn where it did.
            Assert.Equal(-0.5f, host.Pos("Ball").Z);
        }
        host.Step();

        Assert.True(GlobalGameManager.gameIsFinished);
        Assert.True(flicks > 30, $"{flicks} flicks");
        // Every flick must land in exactly one of these four counters, as a shot or a pass of one
        // side. A flick lost or counted twice breaks the sum.
        Assert.Equal(flicks, GlobalGameManager.playerShoots + GlobalGameManager.playerPasses + GlobalGameManager.opponentShoots + GlobalGameManager.opponentPasses);
        int p1 = GlobalGameManager.playerGoals, p2 = GlobalGameManager.opponentGoals;
        Assert.True(p1 + p2 > 0, "somebody scored");
        // The goal limit is passed with the eleventh goal: 11 to 4 may end early, but 10 to 10 has
        // to run until 180 s.
        bool byLimit = p1 > 10 || p2 > 10;
        Assert.True(byLimit || host.Runtime.Time.SceneSeconds >= 180, "ended by the clock or the goal limit");

        var picture = p1 > p2 ? ResultPicture.Player1Wins : p1 < p2 ? ResultPicture.Player2Wins : ResultPicture.Draw;
        var ggm = GlobalGameManager.instance!;
        Assert.True(ggm.gameStatusPlane.ActiveInHierarchy);
        // This compares references, so MatchArt.Result has to hand out the same texture object for
        // the same picture.
        Assert.Same(MatchArt.Result(picture), ggm.statusTextureObject.GetComponent<Renderer>()!.Material.MainTexture);
        Assert.Equal(p1.ToString(), TurnCycleTests.Label(host, "PlayerGoalsText"));
        Assert.Equal(p2.ToString(), TurnCycleTests.Label(host, "OpponentGoalsText"));
        Assert.Equal(p1.ToString(), TurnCycleTests.Label(host, "P1Value0"));
        Assert.Equal(GlobalGameManager.opponentShoots.ToString(), TurnCycleTests.Label(host, "P2Value1"));
        Assert.Equal(GlobalGameManager.playerShootToGate.ToString(), TurnCycleTests.Label(host, "P1Value3"));
        Assert.Equal(saved, ((SettingsStoreBase)host.Store).Values);
        Assert.Single(host.Log.Lines, l => l == "GAME IS FINISHED.");
        Assert.True(host.NothingThrew(out var first), first);
    }

    [Fact]
    public void A_second_match_in_the_same_run_starts_clean_even_when_the_first_was_left_during_a_goal()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.5f);
        host.Flick("PlayerUnit-4", new Vector2(-3f, 0));
        GoalTests.RollBallInto(host, 1);
        Assert.True(host.RunUntil(() => GlobalGameManager.goalHappened, 1f));
        host.Run(1f);
        // Set by hand so that this counter is certain to hold something for the new match to
        // clear.
        GlobalGameManager.playerShootToGate = 3;

        host.Runtime.Scenes.LoadScene("Game");
        host.Step(2);
        Assert.Equal((0, 0), (GlobalGameManager.playerGoals, GlobalGameManager.opponentGoals));
        Assert.Equal(1, GlobalGameManager.round);
        Assert.False(GlobalGameManager.goalHappened || GlobalGameManager.shootHappened || GlobalGameManager.gameIsFinished);
        Assert.Equal(0, GlobalGameManager.playerShoots + GlobalGameManager.playerPasses + GlobalGameManager.playerShootToGate
            + GlobalGameManager.opponentShoots + GlobalGameManager.opponentPasses + GlobalGameManager.opponentShootToGate);
        Assert.True(GlobalGameManager.playersTurn && playerController.canShoot);
        Assert.False(GlobalGameManager.instance!.GameStartingHit);
        Assert.Equal("03 : 00", TurnCycleTests.Label(host, "TimeText"));
        Assert.Equal("0", TurnCycleTests.Label(host, "PlayerGoalsText"));
        Assert.Null(host.Runtime.Objects.Find("GoalBanner"));

        host.Run(1.2f);
        // The fresh match has to be able to score as well. Rolled in with -1 the ball counts for
        // the opponent, and a total of exactly 1 shows that nothing was carried over.
        GoalTests.RollBallInto(host, -1);
        Assert.True(host.RunUntil(() => GlobalGameManager.goalHappened, 1f));
        Assert.Equal(1, GlobalGameManager.opponentGoals);
    }
}
