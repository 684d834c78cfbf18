using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;

namespace DiscLeague.Game.Tests.Match;

/// <summary>How the pieces look on the pitch: a soft shadow under each, and a disc's picture spinning while it slides.</summary>
public class DiscLookTests
{
    private const string Unit = "PlayerUnit-4";

    private static Renderer Look(Engine.Testing.HeadlessHost host, string name) => host.Object(name).GetComponent<Renderer>()!;

    // Pulled back to the left it is struck to the right and turns clockwise; the other way, anticlockwise.
    [Theory]
    [InlineData(-2f, -1f)]
    [InlineData(2f, 1f)]
    public void A_flicked_discs_picture_spins_while_it_slides_and_comes_back_upright_at_rest_while_its_body_never_turns(float drag, float way)
    {
        var host = MatchHost.Start(new() { ["GameMode"] = 1 });
        host.Run(1.2f);
        Assert.Equal(0f, Look(host, Unit).Turn);
        host.Flick(Unit, new Vector2(drag, 0f));
        float turned = Turning(host, 0.3f);
        Assert.True(turned * way > 20f, $"the picture turned {turned} degrees");
        Assert.Equal(0f, host.Object(Unit).Transform.EulerAngles.Z);

        // At rest the flag stands the right way up again.
        Assert.True(host.RunUntil(() => host.Object(Unit).GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, 15f));
        host.Run(1.5f);
        Assert.Equal(0f, Look(host, Unit).Turn);
    }

    /// <summary>Degrees the unit's picture turns over the next seconds, anticlockwise positive, frame by frame.</summary>
    private static float Turning(Engine.Testing.HeadlessHost host, float seconds)
    {
        float total = 0f, before = Look(host, Unit).Turn;
        for (float t = 0f; t < seconds; t += host.FrameTime)
        {
            host.Step();
            float now = Look(host, Unit).Turn;
            float step = (now - before + 540f) % 360f - 180f;
            // A frame never turns it half way round.
            Assert.InRange(step, -90f, 90f);
            total += step;
            before = now;
        }
        return total;
    }

    [Theory]
    [InlineData("PlayerUnit-1")]
    [InlineData("Opponent-Player-3")]
    [InlineData("Ball")]
    public void Every_piece_casts_a_soft_shadow_below_and_to_the_right_that_goes_where_it_goes(string piece)
    {
        var host = MatchHost.Start();
        host.Step();
        var go = host.Object(piece);
        var shadow = go.Transform.Find("Shadow")!.GameObject.GetComponent<Renderer>()!;
        Assert.True(shadow.IsVisible);
        Assert.Same(MatchArt.DiscShadow, shadow.Material.MainTexture);
        var offset = shadow.Transform.Position - go.Transform.Position;
        // Further from the viewer than the piece, so it is drawn under it; wider, so its edge shows.
        Assert.True(offset.Z > 0f && offset.X > 0f && offset.Y < 0f, $"the shadow stands at {offset} from the piece");
        Assert.True(shadow.Transform.LossyScale.X > go.Transform.LossyScale.X);

        go.Transform.Position += new Vector3(3f, 1f, 0f);
        Assert.Equal(offset, shadow.Transform.Position - go.Transform.Position, new Vec3Tolerance(1e-4f));
    }

    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
