/*
 * Checks how drawable things are split between the main pass and the overlay pass, and that quads
 * come out far to near within each. The scene is built once, and the render model's lists are then
 * compared by name.
 */
using System.Numerics;

namespace DiscLeague.Engine.Tests;

public class RenderModelTests
{
    [Fact]
    public void Overlay_items_leave_the_first_pass_and_are_ordered_far_to_near_in_their_own()
    {
        var host = TestWorld.With(rt =>
        {
            // Larger z is farther away. AdClose at −9.97 is created before AdPicture at −9.96, so
            // a list left in creation order would fail.
            Quad(rt, "AdClose", -9.97f, overlay: true);
            Quad(rt, "Pitch", 1f, overlay: false);
            Quad(rt, "AdPicture", -9.96f, overlay: true);
            Quad(rt, "Panel", -6f, overlay: false);
            Label(rt, "Score", overlay: false);
            Label(rt, "AdText", overlay: true);
        });
        host.Step();
        var render = host.Runtime.Render;

        Assert.Equal(["Pitch", "Panel"], render.WorldDrawList().Select(r => r.Name));
        Assert.Equal(["AdPicture", "AdClose"], render.WorldDrawList(overlay: true).Select(r => r.Name));
        Assert.Equal(["Score"], render.VisibleLabels().Select(l => l.Name));
        Assert.Equal(["AdText"], render.VisibleLabels(overlay: true).Select(l => l.Name));
    }

    private static void Quad(Runtime rt, string name, float z, bool overlay) =>
        rt.CreateObject(name, position: new Vector3(0, 0, z)).AddComponent<Renderer>().Overlay = overlay;

    private static void Label(Runtime rt, string name, bool overlay) => rt.CreateObject(name).AddComponent<UiLabel>().Overlay = overlay;
}
