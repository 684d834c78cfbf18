/*
 * Feeds pointer, key and touch input into a headless host and checks what the game sees of it.
 * Each test builds a small world, changes the input either through the host's helpers or directly
 * in InputState, and lets a frame run. It then reads the Input queries, or the journal that the
 * Probe components on the discs write. A press, release or key edge is expected to last exactly
 * one frame, so the tests step once more to see it gone. Two tests look at the geometry beneath
 * this: camera conversion and the pick ray.
 */
using System.Numerics;

namespace DiscLeague.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Screen_and_world_points_convert_both_ways_through_the_main_camera()
    {
        var host = TestWorld.With(_ => { });
        var cam = host.Camera; // size 5, aspect 1024/600, at (0, 0, -10)
        // The z of a screen point is its distance from the camera: 10 in front of a camera at z =
        // -10 lands on the plane z = 0.
        Assert.Equal(new Vector3(0, 0, 0), cam.ScreenToWorldPoint(new Vector3(512, 300, 10)));
        var corner = cam.ScreenToWorldPoint(new Vector3(1024, 600, 10));
        // Size 5 is half the height seen, so the right edge is 5 × 1024 / 600, about 8.53, from
        // the middle.
        Assert.Equal(5f * 1024f / 600f, corner.X, 4);
        Assert.Equal(5f, corner.Y, 4);
        var back = cam.WorldToScreenPoint(new Vector3(-3, 2, 0));
        // The round trip goes through floats, so it is compared by distance rather than exactly.
        Assert.Equal(new Vector3(-3, 2, 0), cam.ScreenToWorldPoint(back), new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void The_pick_ray_returns_the_nearest_collider_under_the_point_and_nothing_elsewhere()
    {
        var host = TestWorld.With(rt =>
        {
            // The depths are chosen so that each wrong rule would give a wrong name. The camera
            // sits at z = -10, so "near" at -2 comes before "hidden" at -1 and "far" at 1. The
            // switched-off box at -3 would win if disabled colliders counted, and the one at -20
            // would be hit if the ray reached backwards.
            rt.CreateObject("far", position: new(0, 0, 1)).AddComponent<BoxCollider>().Size = new(4, 4);
            rt.CreateObject("near", position: new(0, 0, -2)).AddComponent<CircleCollider>().Radius = 1;
            rt.CreateObject("hidden", position: new(0, 0, -1)).AddComponent<BoxCollider>().Size = new(1, 1);
            var off = rt.CreateObject("switchedOff", position: new(0, 0, -3)).AddComponent<BoxCollider>();
            off.Size = new(1, 1);
            off.Enabled = false;
            var behind = rt.CreateObject("behindCamera", position: new(0, 0, -20)).AddComponent<BoxCollider>();
            behind.Size = new(9, 9);
        });
        var cam = host.Camera;

        string? Pick(float x, float y) =>
            host.Runtime.Physics.Raycast(cam.ScreenPointToRay(cam.WorldToScreenPoint(new(x, y, 0))), out var hit) ? hit.GameObject.Name : null;

        Assert.Equal("near", Pick(0, 0));
        // (1.5, 1.5) is about 2.12 from the middle, outside the circle of radius 1 but inside the
        // 4 by 4 box.
        Assert.Equal("far", Pick(1.5f, 1.5f));
        Assert.Null(Pick(4, 0));
        // With its object inactive the circle no longer counts, and the next in depth is "hidden",
        // still not the disabled box.
        host.Object("near").SetActive(false);
        Assert.Equal("hidden", Pick(0, 0));
    }

    /// <summary>Two discs that note their pointer events: "a" at x = −2, "b" at x = 2.</summary>
    private static Testing.HeadlessHost TwoDiscs(List<string> journal) => TestWorld.With(rt =>
    {
        foreach (var (id, x) in new[] { ("a", -2f), ("b", 2f) })
        {
            var disc = rt.CreateObject(id, position: new(x, 0, -0.5f));
            disc.AddComponent<CircleCollider>();
            disc.AddComponent(new Probe { Id = id, Journal = journal });
        }
    });

    [Fact]
    public void Press_drag_and_release_go_to_the_object_pressed_on_wherever_the_pointer_goes()
    {
        var journal = new List<string>();
        var host = TwoDiscs(journal);
        host.Step();
        // The first frame's creation, start and update entries are dropped, leaving only what the
        // pointer causes.
        journal.Clear();

        host.PressAt(new(-2, 0, 0));
        // Three sixtieths of a second make three frames, hence three drags, all sent to "a"
        // although the pointer ends over "b".
        host.DragTo(new(2, 0, 0), seconds: 3 / 60f);
        host.Release();
        var events = journal.Where(j => j.EndsWith("Down") || j.EndsWith("Drag") || j.EndsWith("Up")).ToList();
        Assert.Equal(new[] { "a.Down", "a.Drag", "a.Drag", "a.Drag", "a.Up" }, events);

        journal.Clear();
        host.PressAt(new(0, 3, 0)); // empty grass
        host.Release();
        Assert.DoesNotContain(journal, j => j.EndsWith("Down") || j.EndsWith("Up"));
    }

    [Fact]
    public void A_click_that_went_down_and_up_between_two_frames_presses_and_releases_what_it_landed_on()
    {
        var journal = new List<string>();
        var host = TwoDiscs(journal);
        host.Step();
        var input = host.Runtime.Input;
        // Filters the journal afresh at each call, leaving out the update entries that every frame
        // adds.
        string[] Pointer() => journal.Where(j => j.EndsWith("Down") || j.EndsWith("Drag") || j.EndsWith("Up")).ToArray();

        journal.Clear();
        host.QuickTap("a");
        // There is no Step between the tap and this check: QuickTap runs the frame that handles
        // both edges.
        Assert.Equal(["a.Down", "a.Up"], Pointer());
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButtonUp(0) && !input.GetMouseButton(0));
        host.Step();
        Assert.False(input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0));

        // Pressed on a, let go on b and pressed again on b, all before the next frame: a is released
        // where the pointer came up, and b is held and drags in the frames after.
        journal.Clear();
        var atA = host.ScreenPoint(new(-2, 0, 0));
        var atB = host.ScreenPoint(new(2, 0, 0));
        // The three events queue up in this order and one Step plays them all. The release goes to
        // "a", which holds the press, though it happens over "b".
        host.InputState.PressButton(0, atA);
        host.InputState.ReleaseButton(0, atB);
        host.InputState.PressButton(0, atB);
        host.Step();
        Assert.Equal(["a.Down", "a.Up", "b.Down"], Pointer());
        Assert.True(input.GetMouseButton(0));
        host.Step();
        Assert.Equal("b.Drag", Pointer()[^1]);

        // A second press with its release missed in between: the first press ends, the second begins.
        journal.Clear();
        // The button is still held on "b" from the steps above, so this press arrives with no
        // release before it. The input has to supply the missing one first, which the Down flags
        // false, true show.
        host.InputState.PressButton(0, atA);
        host.Step();
        Assert.Equal(["b.Up", "a.Down"], Pointer());
        Assert.Equal([false, true], input.Events.Select(e => e.Down));
        host.Release();
        Assert.Equal("a.Up", Pointer()[^1]);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_is_pressed_and_released_in_one_and_a_queued_press_alone_is_let_go()
    {
        var host = TestWorld.With(_ => { });
        var input = host.Runtime.Input;
        host.QuickKey(Key.P);
        Assert.True(input.GetKeyDown(Key.P) && input.GetKeyUp(Key.P) && !input.GetKey(Key.P));
        host.Step();
        Assert.False(input.GetKeyDown(Key.P) || input.GetKeyUp(Key.P));

        // A key queue tells of presses only: a press of a key not held now was let go since.
        host.InputState.Events.Add(InputEvent.KeyDown(Key.R));
        // KeysHeld is left without R, so the same frame must report both edges.
        host.Step();
        Assert.True(input.GetKeyDown(Key.R) && input.GetKeyUp(Key.R));
        // Pressed and still held: down, and up only when it is let go.
        host.InputState.Events.Add(InputEvent.KeyDown(Key.R));
        // The queued press and the held key describe one press: it must give a single down edge,
        // with no second one in the next frame.
        host.InputState.KeysHeld.Add(Key.R);
        host.Step();
        Assert.True(input.GetKeyDown(Key.R) && !input.GetKeyUp(Key.R) && input.GetKey(Key.R));
        host.Step();
        Assert.False(input.GetKeyDown(Key.R) || input.GetKeyUp(Key.R));
        host.InputState.KeysHeld.Remove(Key.R);
        host.Step();
        Assert.True(input.GetKeyUp(Key.R) && !input.GetKeyDown(Key.R));
    }

    [Fact]
    public void Keys_and_touches_report_their_edges_once()
    {
        var host = TestWorld.With(_ => { });
        var input = host.Runtime.Input;
        // No event is queued here, so the edges come only from the held set changing between
        // frames.
        host.InputState.KeysHeld.Add(Key.Escape);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Escape) && input.GetKey(Key.Escape));
        host.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
        host.InputState.KeysHeld.Remove(Key.Escape);
        host.Step();
        Assert.True(input.GetKeyUp(Key.Escape));

        host.TouchDown(3, new(1, 1, 0));
        // The touch was put down as 3 but is read by its place in the list, 0.
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        host.TouchUp(3);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        host.Step();
        // An ended touch stays readable for the one frame that reports its end, then leaves the
        // list.
        Assert.Equal(0, input.TouchCount);
    }
}

internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Two points within the tolerance count as equal and must share a hash, which no hash of the
    /// coordinates can promise; a constant does.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
