/*
 * Plays the sandbox scene headless and checks what real input does to it: flicks, a tap, a held
 * pull and two keys, plus a ball sent into the goal. Start gives each test a fresh host, so
 * nothing carries over. A test steps one frame, acts through the host, then reads back velocities,
 * positions, sounds or what is visible. Expected speeds and bounds come from SandboxTuning, so
 * they move with the tuning.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.scenes;

namespace DiscLeague.Game.Tests;

public sealed class SandboxTests
{
    private static HeadlessHost Start() => new HeadlessHost(SceneOrder.Register).LoadScene(SandboxScene.Name);

    /// <summary>
    /// Keeps the two axes a pull is given in; the Z at which pieces are placed would spoil
    /// comparisons of length.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Theory]
    [InlineData(-1.5f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.8f, -0.6f)]
    [InlineData(-4f, -3f)]  // beyond the longest pull that counts
    public void A_flick_sends_the_disc_opposite_to_the_pull_and_kicks(float dx, float dy)
    {
        var host = Start();
        host.Step();
        var pull = new Vector2(dx, dy);
        host.Flick("Disc-Red-4", pull, dragSeconds: 0.1f);

        var velocity = Flat(host.Object("Disc-Red-4").GetComponent<Rigidbody>()!.Velocity);
        // Impulse divided by mass, with the pull's length capped. The pull (-4, -3) has length 5
        // and direction (-0.8, -0.6), so the disc leaves along (0.8, 0.6) with the strength of
        // MaxDrag, not of 5.
        var expected = -Vector2.Normalize(pull) * MathF.Min(pull.Length(), SandboxTuning.MaxDrag) * SandboxTuning.FlickPower / SandboxTuning.DiscMass;
        // A frame of drag has already acted on it.
        Assert.True(Vector2.Distance(velocity, expected) < 0.08f * expected.Length(), $"velocity {velocity}, expected about {expected}");
        Assert.True(host.Runtime.Audio.Played("kick"));
    }

    [Fact]
    public void A_tap_on_a_disc_fires_nothing_and_shows_no_arrow()
    {
        var host = Start();
        host.Step();
        host.Flick("Disc-Blue-2", new Vector2(0.05f, 0f));
        // Compared exactly, since a pull of 0.05 must apply no impulse at all rather than a small
        // one.
        Assert.Equal(Vector3.Zero, host.Object("Disc-Blue-2").GetComponent<Rigidbody>()!.Velocity);
        Assert.Null(host.Runtime.Render.VisibleOn<Renderer>("AimArrow"));
    }

    [Fact]
    public void The_arrow_shows_only_while_the_pull_is_held()
    {
        var host = Start();
        host.Step();
        var at = host.Object("Disc-Red-1").Transform.Position;
        host.PressAt(at);
        host.DragTo(at + new Vector3(-1f, 0.5f, 0f));
        var arrow = host.Runtime.Render.VisibleOn<Renderer>("AimArrow");
        Assert.NotNull(arrow);
        // It points the way the shot will go, away from the pull.
        Assert.True(arrow.Transform.Position.X > at.X);
        host.Release();
        Assert.Null(host.Runtime.Render.VisibleOn<Renderer>("AimArrow"));
    }

    [Theory]
    [InlineData("Disc-Red-2", 3f, 3f)]
    [InlineData("Disc-Red-3", 0f, -3f)]
    [InlineData("Disc-Blue-1", -3f, 0.3f)]
    [InlineData("Disc-Blue-5", 2f, -2f)]
    public void Full_power_flicks_stay_inside_the_boards_and_come_to_rest(string disc, float dx, float dy)
    {
        var host = Start();
        host.Step();
        host.Flick(disc, new Vector2(dx, dy));
        host.Run(6f);

        var g = SandboxTuning.Pitch;
        // A piece may stop inside a goal, so the limit along X is the back of the goal; along Y it
        // is the run-off beyond the side line.
        float maxX = g.HalfLength + g.GoalDepth;
        float maxY = g.HalfWidth + SandboxTuning.RunOff;
        foreach (var go in host.Runtime.Objects.All)
        {
            // The limits hold for whatever has a body, not just the flicked disc, because that
            // disc may have knocked others away.
            if (go.GetComponent<Rigidbody>() is not { } body) continue;
            var p = go.Transform.Position;
            Assert.True(MathF.Abs(p.X) < maxX && MathF.Abs(p.Y) < maxY, $"{go.Name} got out to {p}");
            Assert.True(body.Speed < 0.05f, $"{go.Name} is still moving at {body.Speed}");
        }
    }

    [Fact]
    public void A_ball_over_the_line_is_cheered_and_put_back_on_the_centre_spot()
    {
        var host = Start();
        host.Step();
        // Past the keeper, rolling at the right-hand goal.
        var ball = host.Object("Ball");
        // Placing the ball and setting its velocity directly keeps the outcome independent of
        // flick strength and of the discs in between.
        ball.Transform.Position = new Vector3(6.8f, 0.7f, SandboxTuning.PieceZ);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(5f, 0f, 0f);

        Assert.True(host.RunUntil(() => host.Runtime.Render.VisibleOn<UiLabel>("GoalBanner") is not null, 3f));
        Assert.Contains("Red scores", host.Runtime.Render.VisibleOn<UiLabel>("GoalBanner")!.Text);
        Assert.True(host.Runtime.Audio.Played("cheer"));

        // The banner and the reset are tied to GoalPause; the extra 0.1 s gives the scene a few
        // frames past it to act.
        host.Run(SandboxTuning.GoalPause + 0.1f);
        Assert.Null(host.Runtime.Render.VisibleOn<UiLabel>("GoalBanner"));
        Assert.True(Flat(ball.Transform.Position).Length() < 0.01f);
        Assert.Equal(Vector3.Zero, ball.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void R_sets_the_pieces_out_again_and_Escape_quits()
    {
        var host = Start();
        host.Step();
        var start = host.Object("Disc-Red-4").Transform.Position;
        host.Flick("Disc-Red-4", new Vector2(-2f, 0f));
        host.Run(1f);
        // Shows that the disc really moved, without which the check after the reset would prove
        // nothing.
        Assert.NotEqual(start, host.Object("Disc-Red-4").Transform.Position);

        host.PressKey(Key.R);
        Assert.Equal(start, host.Object("Disc-Red-4").Transform.Position);
        Assert.False(host.Runtime.QuitRequested);

        host.PressKey(Key.Escape);
        Assert.True(host.Runtime.QuitRequested);
    }
}
