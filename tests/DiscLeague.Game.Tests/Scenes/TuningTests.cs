/*
 * Measures flicks on the match scene. Alone starts a match and switches off the other units, so
 * that they cannot get in the way; a test then places the pieces, flicks the unit and calls
 * RunToRest, which steps the host until the named body has stopped. The path or final position is
 * held against the pitch's own measurements, so a change of mass, damping or pull strength shows
 * up here.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Tests.Match;

namespace DiscLeague.Game.Tests.Scenes;

/// <summary>How far things go: the scene's masses and drags against what a match needs.</summary>
public class TuningTests
{
    private static HeadlessHost Alone(string keep, int flag = 0)
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1, ["PlayerFlag"] = flag });
        host.Run(1.2f);
        // ToArray fixes the list before the loop starts switching objects off. In the condition
        // the pattern takes in both tags before the name is compared, so units of either side go,
        // except the one to keep.
        foreach (var go in host.Runtime.Objects.All.ToArray())
            if (go.Tag is "Player" or "Player_2" && go.Name != keep) go.SetActive(false);
        return host;
    }

    /// <summary>
    /// Path adds up the distance of each frame, so the way back after a rebound counts as well,
    /// which the distance from start to end would miss. The return value is the highest speed seen
    /// after a step.
    /// </summary>
    private static float RunToRest(HeadlessHost host, string name, out float path)
    {
        var body = host.Object(name).GetComponent<Rigidbody>()!;
        var last = host.Pos(name);
        path = 0f;
        float top = 0f;
        // The first 30 frames run whatever the speed, so a body that has yet to get going is not
        // taken for one at rest. The cap is 1200 frames, 20 s at 60 a second; a body still moving
        // then fails the assert.
        for (int i = 0; i < 60 * 20 && (i < 30 || body.Speed > 0.01f); i++)
        {
            host.Step();
            var p = host.Pos(name);
            path += Vector3.Distance(p, last);
            last = p;
            top = MathF.Max(top, body.Speed);
        }
        Assert.True(body.Speed <= 0.01f, $"{name} comes to rest");
        return top;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]   // the strongest team, cut by the damping
    [InlineData(5)]   // a weak team, just under the damping
    public void A_full_flick_carries_a_lone_unit_half_to_two_thirds_of_the_pitch(int flag)
    {
        var host = Alone("PlayerUnit-1", flag);
        host.Object("Ball").SetActive(false);
        var start = new Vector3(-15f, MatchSceneKit.PitchCentreY, -0.5f);
        host.Object("PlayerUnit-1").Transform.Position = start;
        host.Step();
        host.Flick("PlayerUnit-1", new Vector2(-3f, 0));
        RunToRest(host, "PlayerUnit-1", out float path);
        float length = 2f * MatchSceneKit.Pitch.HalfLength;
        // Were the pitch 36 long, the path would have to lie between 18 and 24.
        Assert.InRange(path, length / 2f, length * 2f / 3f);
    }

    [Fact]
    public void A_unit_striking_the_ball_at_full_strength_sends_it_the_length_of_the_pitch_and_it_rebounds()
    {
        var host = Alone("PlayerUnit-1");
        host.Object("PlayerUnit-1").Transform.Position = new Vector3(-15f, 6f, -0.5f);
        var ball = host.Object("Ball");
        ball.Transform.Position = new Vector3(-11f, 6f, -0.5f);
        host.Step();
        host.Flick("PlayerUnit-1", new Vector2(-3f, 0));
        float xMax = float.MinValue;
        var body = ball.GetComponent<Rigidbody>()!;
        // The ball starts with zero velocity, which passes the >= 0 test, so the loop sits through
        // the unit's run-up and ends when the ball first heads back.
        for (int i = 0; i < 120 && body.Velocity.X >= 0f; i++)
        {
            host.Step();
            xMax = MathF.Max(xMax, ball.Transform.Position.X);
        }
        Assert.True(body.Velocity.X < 0f, "the ball comes back off the far end");
        Assert.True(xMax > MatchSceneKit.Pitch.HalfLength - 1f, $"reached x = {xMax}");
        RunToRest(host, "Ball", out _);
        Assert.InRange(ball.Transform.Position.X, -MatchSceneKit.Pitch.HalfLength, MatchSceneKit.Pitch.HalfLength);
    }

    [Fact]
    public void A_unit_flicked_into_the_touch_line_rebounds_and_stops_on_the_pitch()
    {
        var host = Alone("PlayerUnit-2");
        host.Flick("PlayerUnit-2", new Vector2(0, -3f));
        var body = host.Object("PlayerUnit-2").GetComponent<Rigidbody>()!;
        // The downward pull sends the unit up, so a negative Y velocity means it has bounced.
        Assert.True(host.RunUntil(() => body.Velocity.Y < 0f, 2f), "bounced off the far touch line");
        RunToRest(host, "PlayerUnit-2", out _);
        float top = MatchSceneKit.PitchCentreY + MatchSceneKit.Pitch.HalfWidth;
        // A unit touching the line has its centre half a diameter below it; 0.01 is tolerance.
        Assert.InRange(host.Pos("PlayerUnit-2").Y, top - 20f, top - MatchSceneKit.UnitDiameter / 2f + 0.01f);
    }
}
