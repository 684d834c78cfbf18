using DiscLeague.Engine.Testing;

namespace DiscLeague.Engine.Tests;

public class ScreenLayerTests
{
    /// <summary>
    /// Buttons and a panel in front of a disc on the pitch, as a match lays them out: near to far,
    /// a switched-off button, a button behind the camera, a turned button, a small panel in front of
    /// the disc, and a wide panel behind everything.
    /// </summary>
    private static HeadlessHost Layout(List<string>? journal = null) => TestWorld.With(rt =>
    {
        var off = rt.CreateObject("off", position: new(0, 0, -4)).AddComponent<TapBox>();
        off.Size = new(9, 9);
        off.Enabled = false;
        rt.CreateObject("behindCamera", position: new(0, 0, -20)).AddComponent<TapBox>().Size = new(30, 30);
        var turned = rt.CreateObject("turned", position: new(4, 0, -3));
        turned.Transform.EulerAngles = new(0, 0, 90);
        turned.AddComponent<TapBox>().Size = new(4, 1);
        rt.CreateObject("panel", position: new(0, 2, -2)).AddComponent<TapCircle>().Radius = 1;
        // Made after the panel at its depth: the panel, made first, wins where both hold the point.
        rt.CreateObject("twin", position: new(0.5f, 2, -2)).AddComponent<TapCircle>().Radius = 1;
        var disc = rt.CreateObject("disc", position: new(0, 0, -0.5f));
        disc.AddComponent<CircleCollider>();
        disc.AddComponent<Rigidbody>();
        disc.AddComponent(new Probe { Id = "disc", Journal = journal ?? new() });
        rt.CreateObject("backdrop", position: new(0, 0, 5)).AddComponent<TapBox>().Size = new(12, 8);
    });

    private static string? Pick(HeadlessHost host, float x, float y) =>
        host.Runtime.ScreenLayer.Pick(host.Camera.WorldToScreenPoint(new(x, y, 0)), out var hit) ? hit.GameObject.Name : null;

    [Theory]
    [InlineData(0f, 0f, "disc")]         // a collider nearer than the backdrop
    [InlineData(0f, 2.5f, "panel")]      // nearer than the disc would be; the first made of two at one depth
    [InlineData(1.3f, 2f, "twin")]       // only the twin reaches there
    [InlineData(4f, 1.8f, "turned")]     // the turned button stands 4 high
    [InlineData(5.8f, 0f, "backdrop")]   // ...and 1 wide, so beside it the backdrop shows
    [InlineData(7f, 0f, null)]           // past the backdrop, nothing
    public void A_press_lands_on_the_nearest_area_or_collider_under_it(float x, float y, string? expected)
    {
        var host = Layout();
        host.Step();
        Assert.Equal(expected, Pick(host, x, y));
    }

    [Fact]
    public void What_comes_or_goes_under_a_still_point_changes_the_pick_and_the_version()
    {
        var host = Layout();
        host.Step();
        var layer = host.Runtime.ScreenLayer;
        int before = layer.Version;
        var panel = host.Object("panel");

        panel.SetActive(false);
        Assert.NotEqual(before, layer.Version);
        Assert.Equal("twin", Pick(host, 0f, 2.5f));

        int hidden = layer.Version;
        panel.SetActive(true);
        Assert.NotEqual(hidden, layer.Version);
        Assert.Equal("panel", Pick(host, 0f, 2.5f));

        // Moved behind the disc, it is sorted again: the disc is nearer.
        panel.Transform.Position = new(0, 0, 1);
        Assert.Equal("disc", Pick(host, 0f, 0f));
        panel.Transform.Position = new(0, 0, -1);
        Assert.Equal("panel", Pick(host, 0f, 0f));

        int shown = layer.Version;
        host.Runtime.Objects.Destroy(panel);
        Assert.NotEqual(shown, layer.Version);
        Assert.Equal("disc", Pick(host, 0f, 0f));
        int count = layer.AreaCount;
        host.Object("twin").GetComponent<TapArea>()!.Enabled = false;
        Assert.Equal(count - 1, layer.AreaCount);
    }

    [Fact]
    public void An_area_over_a_disc_takes_its_press_and_a_switched_off_one_lets_it_through()
    {
        var journal = new List<string>();
        var host = Layout(journal);
        host.Step();
        var cover = host.Runtime.CreateObject("cover", position: new(0, 0, -1)).AddComponent<TapBox>();
        cover.Size = new(2, 2);

        host.PressAt(new(0, 0, 0));
        host.Release();
        Assert.DoesNotContain("disc.Down", journal);

        cover.Enabled = false;
        host.PressAt(new(0, 0, 0));
        host.Release();
        Assert.Contains("disc.Down", journal);
        Assert.Contains("disc.Up", journal);
    }

    [Fact]
    public void Areas_stay_out_of_the_physics_world_so_a_disc_slides_through_one_at_its_own_depth()
    {
        Rigidbody? disc = null;
        var host = TestWorld.With(rt =>
        {
            var go = rt.CreateObject("disc", position: new(0, 0, -0.5f));
            go.AddComponent<CircleCollider>();
            disc = go.AddComponent<Rigidbody>();
            rt.CreateObject("panel", position: new(2, 0, -0.5f)).AddComponent<TapBox>().Size = new(1, 4);
        });
        host.Step();
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
        Assert.False(host.Runtime.Physics.Raycast(host.Camera.ScreenPointToRay(host.Camera.WorldToScreenPoint(new(2, 0, 0))), out _));
        disc!.Velocity = new(10, 0, 0);
        host.Run(0.5f);
        Assert.True(disc.Transform.Position.X > 3f, $"the disc stopped at x = {disc.Transform.Position.X}");
    }
}
