/*
 * Checks what the ball does by itself during a two-sided match: counting shots to goal, staying
 * quiet during a celebration, and changing its drag with speed. Each test starts a match, waits
 * 1.2 s for the kick-off, then puts the ball or its velocity where the rule applies and reads the
 * static match counters or the rigid body.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Tests.Match;

public class BallTests
{
    private static void PlaceBall(HeadlessHost host, Vector3 at)
    {
        var ball = host.Object("Ball");
        ball.Transform.Position = at;
        ball.GetComponent<Rigidbody>()!.Halt();
    }

    [Fact]
    public void A_ball_near_the_other_goal_counts_a_shot_to_goal_for_the_side_on_turn_once_every_five_seconds()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.2f);
        // 7.3 from the trigger in the goal at positive x.
        PlaceBall(host, new Vector3(12f, 3f, -0.5f));
        host.Step(2);
        Assert.Equal(1, GlobalGameManager.playerShootToGate);
        host.Run(4.8f);
        Assert.Equal(1, GlobalGameManager.playerShootToGate);
        // Now about 5.1 s after the first count, so a ball that never moved counts again.
        host.Run(0.3f);
        Assert.Equal(2, GlobalGameManager.playerShootToGate);
        Assert.True(host.Log.Contains("[LEFT] Shoot to goal happened!"));

        // On the other side's turn the same ball counts nothing: it is near that side's own target.
        host.Flick("PlayerUnit-1", new Vector2(0, 0.9f));
        host.Run(3.6f);
        Assert.True(GlobalGameManager.opponentsTurn);
        PlaceBall(host, new Vector3(12f, 3f, -0.5f));
        // Six seconds outlasts the five-second interval, so a zero here can't be a count that was
        // merely held back.
        host.Run(6f);
        Assert.Equal(0, GlobalGameManager.opponentShootToGate);
        PlaceBall(host, new Vector3(-12f, 3f, -0.5f));
        host.Step(2);
        Assert.Equal(1, GlobalGameManager.opponentShootToGate);
    }

    [Fact]
    public void No_shot_to_goal_is_counted_while_a_goal_is_celebrated()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.2f);
        GoalTests.RollBallInto(host, 1);
        Assert.True(host.RunUntil(() => GlobalGameManager.goalHappened, 1f));
        // The ball may have counted a shot on its way in, so the baseline is taken only once the
        // goal has happened.
        int counted = GlobalGameManager.playerShootToGate;
        host.Run(5f);
        Assert.Equal(counted, GlobalGameManager.playerShootToGate);
        Assert.Equal(-0.5f, host.Pos("Ball").Z);
    }

    [Fact]
    public void The_ball_brakes_hard_once_it_is_nearly_still()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.2f);
        var body = host.Object("Ball").GetComponent<Rigidbody>()!;
        PlaceBall(host, new Vector3(0, -6f, -0.5f));
        body.Velocity = new Vector3(3f, 0, 0);
        host.Step();
        Assert.Equal(0.9f, body.Drag);
        host.RunUntil(() => body.Speed < 0.45f, 10f);
        // The run stops on the first frame below 0.45; one more step lets the ball react to that
        // speed.
        host.Step();
        Assert.Equal(2.0f, body.Drag);
    }
}
