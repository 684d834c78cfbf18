using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Frontend;

namespace DiscLeague.Game.Tests.Match;

/// <summary>What a press in a match costs and lands on: the pitch's bodies in the physics world, everything else on the screen layer.</summary>
public class PickingTests
{
    // What moves and collides on the pitch, by name: the discs, the ball, the boards and goal sides, the posts, the goal triggers.
    private static bool OnThePitch(GameObject go) =>
        go.Name is "Ball" or "PlayerGoalTrigger" or "OpponentGoalTrigger"
        || go.Name.StartsWith("PlayerUnit-", StringComparison.Ordinal)
        || go.Name.StartsWith("Player2Unit-", StringComparison.Ordinal)
        || go.Name.StartsWith("Opponent-Player-", StringComparison.Ordinal)
        || go.Name.StartsWith("Wall", StringComparison.Ordinal)
        || go.Name.StartsWith("Goal", StringComparison.Ordinal)
        || go.Name.StartsWith("GatePost", StringComparison.Ordinal);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_physics_world_holds_only_the_pitch_and_every_button_and_panel_is_on_the_screen_layer(int mode)
    {
        var host = MatchHost.Start(new() { ["GameMode"] = mode });
        host.Run(1.5f);
        var all = host.Runtime.Objects.All.Where(o => !o.IsDestroyed).ToList();
        var bodies = all.Where(o => o.ActiveInHierarchy && o.GetComponent<Collider>() is { Enabled: true }).ToList();
        Assert.All(bodies, o => Assert.True(OnThePitch(o), $"'{o.Name}' is in the physics world"));
        Assert.Equal(bodies.Count, host.Runtime.Physics.BodyCount);
        foreach (string name in new[] { "PauseBtn", "P1-newFormationButton", "PausePlane", "FormationPlane", "ResumeBtn" })
            Assert.NotNull(host.Runtime.Objects.FindIncludingInactive(name)!.GetComponent<TapArea>());
    }

    [Fact]
    public void A_still_pointer_is_picked_once_and_a_panel_opened_over_it_is_seen_without_a_move()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.5f);
        var button = host.Object("P1-newFormationButton");
        var look = button.GetComponent<ButtonLook>()!;
        var face = button.GetComponent<Renderer>()!.Material;
        var layer = host.Runtime.ScreenLayer;

        host.InputState.Pointer = host.ScreenPoint(button.Transform.Position);
        host.Step();
        Assert.Same(look.hover, face.MainTexture);
        long picks = layer.PickCount;
        host.Run(1f);
        Assert.Equal(picks, layer.PickCount);
        Assert.Same(look.hover, face.MainTexture);

        // The pause plane opens over the button under the still pointer, and comes off it again.
        host.PressKey(Key.P);
        Assert.Same(look.idle, face.MainTexture);
        host.PressKey(Key.P);
        Assert.Same(look.hover, face.MainTexture);

        host.InputState.Pointer += new Vector2(0, 200);
        host.Step();
        Assert.Same(look.idle, face.MainTexture);
        Assert.True(layer.PickCount > picks);
    }

    [Fact]
    public void The_pause_plane_takes_a_press_on_a_disc_under_it()
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.5f);
        host.PressKey(Key.P);
        var unit = host.Pos("PlayerUnit-4");
        Assert.True(host.Runtime.ScreenLayer.Pick(new Vector3(host.ScreenPoint(unit), 0f), out var hit));
        // The plane itself or a button on its panel.
        var on = hit.Transform;
        while (on.Parent is not null) on = on.Parent;
        Assert.Equal("PausePlane", on.GameObject.Name);
        host.PressKey(Key.P);
        Assert.True(host.Runtime.ScreenLayer.Pick(new Vector3(host.ScreenPoint(unit), 0f), out hit));
        Assert.Equal("PlayerUnit-4", hit.GameObject.Name);
    }
}
