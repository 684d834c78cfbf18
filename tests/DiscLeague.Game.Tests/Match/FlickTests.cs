/*
 * Checks how a drag on a disc becomes a push: its direction and strength, whether it counts as a
 * shot or a pass, and how the arrow and ring show the aim meanwhile. Tests start from Settled,
 * then either Flick a unit in one go or use PressAndDrag and Release to look at the aim in
 * between. Results are read from the unit's Rigidbody and from GlobalGameManager's static turn
 * flags and counters. Other tests cover input that must shoot nothing: short drags, the wrong
 * side, a second shot in a turn and a plain tap.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Match;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Match;

public class FlickTests
{
    private const string Unit = "PlayerUnit-4";

    /// <summary>
    /// Units glide for about a second after the start with their colliders off. Waiting 1.2 s gives
    /// the tests units at rest in their places, with colliders back on.
    /// </summary>
    private static HeadlessHost Settled(Dictionary<string, object> settings)
    {
        var host = MatchHost.Start(settings);
        host.Run(1.2f);
        return host;
    }

    // Team 3 has power 3 (factor 1.06), team 4 power 9 (factor 1.18); a force of 40 or more is cut by 0.85.
    [Theory]
    [InlineData(3, 0.70f, 0f, false)]
    [InlineData(3, 0.76f, 9.6672f, false)]
    [InlineData(3, 1.85f, 23.532f, false)]
    [InlineData(3, 1.95f, 24.804f, true)]
    [InlineData(3, 3.00f, 38.16f, true)]
    [InlineData(3, 5.00f, 38.16f, true)]
    [InlineData(4, 0.76f, 10.7616f, false)]
    [InlineData(4, 2.00f, 28.32f, true)]
    [InlineData(4, 3.00f, 36.108f, true)]
    [InlineData(4, 5.00f, 36.108f, true)]
    public void A_release_pushes_the_unit_away_from_the_drag_with_the_strength_of_the_table(int flag, float drag, float strength, bool countsAsShot)
    {
        // The expected strengths follow min(drag, 3) × 12 × the team's factor. Team 3 at 0.76
        // gives 0.76 × 12 × 1.06 = 9.6672. Team 4 at 3 gives 42.48, which is over 40 and so
        // becomes 42.48 × 0.85 = 36.108. Drags of 3 and 5 give the same push because of the limit.
        var host = Settled(new() { ["GameMode"] = 1, ["PlayerFlag"] = flag });
        var body = host.Object(Unit).GetComponent<Rigidbody>()!;
        host.Flick(Unit, new Vector2(0, -drag));

        // The unit was at rest, so its velocity right after the release times its mass is the
        // impulse it was given.
        var impulse = body.Velocity * MatchSceneKit.UnitMass;
        Assert.Equal(strength, impulse.Length(), 2);
        if (strength > 0)
        {
            Assert.True(impulse.Y > 0 && MathF.Abs(impulse.X) < 1e-3f, "pushed straight away from the pointer");
            Assert.True(GlobalGameManager.shootHappened);
        }
        // A weak push is a pass and a strong one a shot: 23.532 still passes, 24.804 shoots. The
        // drag of 0.70 is below the minimum and moves neither counter.
        Assert.Equal(strength > 0 && countsAsShot ? 1 : 0, GlobalGameManager.playerShoots);
        Assert.Equal(strength > 0 && !countsAsShot ? 1 : 0, GlobalGameManager.playerPasses);
        Assert.False(ArrowShown(host));
    }

    [Theory]
    [InlineData(2.0f)]
    [InlineData(5.0f)]
    public void The_arrow_points_away_from_the_pointer_no_further_than_the_drag_limit(float drag)
    {
        var host = Settled(new() { ["GameMode"] = 1 });
        var at = host.Pos(Unit);
        host.PressAndDrag(Unit, new Vector2(-drag, 0));

        var arrow = host.Runtime.Objects.FindWithTag("helperArrow")!.Transform;
        var ring = host.Runtime.Objects.FindWithTag("shootCircle")!.Transform;
        Assert.True(ArrowShown(host));
        float reach = MathF.Min(drag, 3f);
        Assert.Equal(at.X + reach, arrow.Position.X, 3);
        Assert.Equal(at.Y, arrow.Position.Y, 3);
        Assert.Equal(-1.5f, arrow.Position.Z);
        Assert.Equal(180f, Degrees(arrow.EulerAngles.Z), 2);
        // Both pictures grow with the logarithm of the limited drag. At 2, log2(2) = 1 makes k
        // 2.2, so the arrow is 3.2 long and the ring 7.6 wide. At 5 the reach is 3 and k about
        // 2.908, giving about 3.908 and 9.725.
        float k = 2.2f * MathF.Log2(reach * 0.5f + 1f);
        Assert.Equal(k + 1f, arrow.LocalScale.X, 3);
        Assert.Equal(3f * k + 1f, ring.LocalScale.X, 3);
        Assert.Equal(at + new Vector3(0, 0, 0.05f), ring.Position);
        // This marker mirrors the pointer without the limit: a drag of 5 puts it 5 away while the
        // arrow stops at 3.
        var far = host.Runtime.Objects.FindWithTag("mouseHelperEnd")!.Transform.Position;
        Assert.Equal(at.X + drag, far.X, 3);

        host.Release();
        Assert.False(ArrowShown(host));
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(30f)]
    [InlineData(-135f)]
    public void The_arrow_turns_with_the_aim(float pointerAngle)
    {
        var host = Settled(new() { ["GameMode"] = 1 });
        float rad = pointerAngle * Mathx.Deg2Rad;
        host.PressAndDrag(Unit, new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 2f);
        // The picture points to −x at no turn; turned by the pointer's angle it points away from it.
        float turn = Degrees(host.Runtime.Objects.FindWithTag("helperArrow")!.Transform.EulerAngles.Z);
        // Brings a negative angle into the range from 0 to 360, so −135 is expected as 225.
        float expected = (pointerAngle + 360f) % 360f;
        Assert.True(MathF.Abs(turn - expected) < 0.05f || MathF.Abs(turn - expected) > 359.95f, $"turn {turn}, expected {expected}");
    }

    [Fact]
    public void Short_drags_wrong_sides_and_second_releases_shoot_nothing()
    {
        var host = Settled(new() { ["GameMode"] = 1 });
        var ggm = GlobalGameManager.instance!;

        // Too short: cancelled, and the bar keeps running.
        host.Flick(Unit, new Vector2(-0.5f, 0));
        // Taken after the cancelled drag; the bar must be shorter half a second later, which shows
        // that the drag did not use up the turn.
        float bar = ggm.p1TimeBarCurrentScale;
        Assert.Equal(Vector3.Zero, Body(host, Unit).Velocity);
        Assert.False(ArrowShown(host));
        host.Run(0.5f);
        Assert.True(ggm.p1TimeBarCurrentScale < bar);

        // Player 2's unit on player 1's turn: not aimed, the arrow hidden on release.
        host.Flick("Player2Unit-4", new Vector2(2f, 0));
        Assert.Equal(Vector3.Zero, Body(host, "Player2Unit-4").Velocity);
        Assert.False(ArrowShown(host));
        Assert.False(GlobalGameManager.shootHappened);

        // One shot a turn.
        host.Flick(Unit, new Vector2(-2f, 0));
        Assert.True(GlobalGameManager.shootHappened);
        // A different unit of the same side is tried, so the limit holds for the turn and not just
        // for the unit that shot.
        host.Flick("PlayerUnit-5", new Vector2(-2f, 0));
        Assert.Equal(Vector3.Zero, Body(host, "PlayerUnit-5").Velocity);
        Assert.Equal(1, GlobalGameManager.playerShoots + GlobalGameManager.playerPasses);
    }

    [Fact]
    public void A_tap_on_a_unit_that_shot_before_does_not_repeat_the_shot()
    {
        var host = Settled(new() { ["GameMode"] = 1 });
        host.Flick(Unit, new Vector2(-2.5f, 0));
        host.Run(3.6f);
        // About 0.28 long and so too short to shoot. Player 2 keeps the turn until its time runs
        // out, which the 21 s below wait for.
        host.Flick("Player2Unit-1", new Vector2(0.2f, 0.2f));
        host.Run(16f + 5f);
        Assert.True(GlobalGameManager.playersTurn);
        // Removes any speed the unit still has, so that movement after the tap could come from the
        // tap alone.
        Body(host, Unit).Halt();

        host.Tap(Unit);
        Assert.Equal(Vector3.Zero, Body(host, Unit).Velocity);
        Assert.False(GlobalGameManager.shootHappened);
    }

    [Fact]
    public void Against_the_cpu_player_one_cannot_aim_on_the_cpu_turn()
    {
        var host = Settled(new() { ["GameMode"] = 0 });
        host.Flick(Unit, new Vector2(-2f, 0));
        host.Run(4f);
        Body(host, Unit).Halt();
        Assert.True(GlobalGameManager.opponentsTurn);
        Assert.False(playerController.canShoot);

        // Another unit than the one that shot is tried, and the total must stay at the 1 from
        // player 1's own turn.
        host.PressAndDrag("PlayerUnit-2", new Vector2(-2f, 0));
        Assert.False(ArrowShown(host));
        host.Release();
        Assert.Equal(Vector3.Zero, Body(host, "PlayerUnit-2").Velocity);
        Assert.Equal(1, GlobalGameManager.playerShoots + GlobalGameManager.playerPasses);
    }

    [Fact]
    public void Player_two_shots_count_for_the_other_side()
    {
        var host = Settled(new() { ["GameMode"] = 1 });
        host.Flick(Unit, new Vector2(0, -1f));
        host.Run(3.6f);
        host.Flick("Player2Unit-3", new Vector2(0, 3f));
        // Dragging up sends the unit down, the same rule as for player 1.
        Assert.Equal(-1, MathF.Sign(Body(host, "Player2Unit-3").Velocity.Y));
        host.Run(3.6f);
        host.Flick("PlayerUnit-2", new Vector2(0, 3f));
        // Player 1 made a drag of 1, a pass, and one of 3, a shot; player 2's single drag of 3
        // must not appear here.
        Assert.Equal((1, 1), (GlobalGameManager.playerShoots, GlobalGameManager.playerPasses));
        Assert.Equal((1, 0), (GlobalGameManager.opponentShoots, GlobalGameManager.opponentPasses));
    }

    /// <summary>
    /// C#'s remainder keeps the sign of its left side, so 360 is added before the second one: −90
    /// becomes 270.
    /// </summary>
    private static float Degrees(float a) => ((a % 360f) + 360f) % 360f;

    private static Rigidbody Body(HeadlessHost host, string unit) => host.Object(unit).GetComponent<Rigidbody>()!;

    /// <summary>
    /// True when either picture is visible, so a test that expects false demands that both are
    /// hidden.
    /// </summary>
    private static bool ArrowShown(HeadlessHost host) =>
        host.Runtime.Objects.FindWithTag("helperArrow")!.GetComponent<Renderer>()!.Enabled
        || host.Runtime.Objects.FindWithTag("shootCircle")!.GetComponent<Renderer>()!.Enabled;
}
