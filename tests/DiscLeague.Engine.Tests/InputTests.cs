/*
 * Checks how the engine turns screen points, the pointer, keys and touches into world points,
 * collider hits, component events and input queries. A test builds its scene in the callback given
 * to TestWorld.With, then drives the returned host and reads the camera, the physics, the input or
 * a journal shared by the Probe components. Key edges depend on frames, so a change to the held
 * keys shows only after a Step.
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
        // The z given here is the distance in front of the camera: 10 from a camera at z -10 lands
        // on the plane z = 0.
        Assert.Equal(new Vector3(0, 0, 0), cam.ScreenToWorldPoint(new Vector3(512, 300, 10)));
        var corner = cam.ScreenToWorldPoint(new Vector3(1024, 600, 10));
        // Size 5 is half the view's height, so the right edge lies at 5 × 1024 / 600, about 8.53.
        Assert.Equal(5f * 1024f / 600f, corner.X, 4);
        Assert.Equal(5f, corner.Y, 4);
        var back = cam.WorldToScreenPoint(new Vector3(-3, 2, 0));
        Assert.Equal(new Vector3(-3, 2, 0), cam.ScreenToWorldPoint(back), new Vec3Tolerance(1e-4f));
    }

    [Fact]
    public void The_pick_ray_returns_the_nearest_collider_under_the_point_and_nothing_elsewhere()
    {
        var host = TestWorld.With(rt =>
        {
            // The 4 × 4 box reaches 2 each way, so (1.5, 1.5) is on it but about 2.12 from the
            // centre, outside the circle of radius 1.
            rt.CreateObject("far", position: new(0, 0, 1)).AddComponent<BoxCollider>().Size = new(4, 4);
            rt.CreateObject("near", position: new(0, 0, -2)).AddComponent<CircleCollider>().Radius = 1;
            rt.CreateObject("hidden", position: new(0, 0, -1)).AddComponent<BoxCollider>().Size = new(1, 1);
            // Nearer to the camera than "near", so it would win the first pick if a disabled
            // collider still counted.
            var off = rt.CreateObject("switchedOff", position: new(0, 0, -3)).AddComponent<BoxCollider>();
            off.Size = new(1, 1);
            off.Enabled = false;
            // Its 4.5 half-width also covers x = 4, so the empty pick there shows that the ray
            // doesn't hit things behind the camera.
            var behind = rt.CreateObject("behindCamera", position: new(0, 0, -20)).AddComponent<BoxCollider>();
            behind.Size = new(9, 9);
        });
        var cam = host.Camera;

        string? Pick(float x, float y) =>
            host.Runtime.Physics.Raycast(cam.ScreenPointToRay(cam.WorldToScreenPoint(new(x, y, 0))), out var hit) ? hit.GameObject.Name : null;

        Assert.Equal("near", Pick(0, 0));
        Assert.Equal("far", Pick(1.5f, 1.5f));
        Assert.Null(Pick(4, 0));
        host.Object("near").SetActive(false);
        Assert.Equal("hidden", Pick(0, 0));
    }

    [Fact]
    public void Press_drag_and_release_go_to_the_object_pressed_on_wherever_the_pointer_goes()
    {
        var journal = new List<string>();
        var host = TestWorld.With(rt =>
        {
            var a = rt.CreateObject("a", position: new(-2, 0, -0.5f));
            a.AddComponent<CircleCollider>();
            a.AddComponent(new Probe { Id = "a", Journal = journal });
            var b = rt.CreateObject("b", position: new(2, 0, -0.5f));
            b.AddComponent<CircleCollider>();
            b.AddComponent(new Probe { Id = "b", Journal = journal });
        });
        host.Step();
        journal.Clear();

        host.PressAt(new(-2, 0, 0));
        // Three frames of 1/60 s give three Drag entries, still sent to "a" though the pointer
        // ends over "b".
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
    public void Keys_and_touches_report_their_edges_once()
    {
        var host = TestWorld.With(_ => { });
        var input = host.Runtime.Input;
        host.InputState.KeysHeld.Add(Key.Escape);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Escape) && input.GetKey(Key.Escape));
        host.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
        host.InputState.KeysHeld.Remove(Key.Escape);
        host.Step();
        Assert.True(input.GetKeyUp(Key.Escape));

        host.TouchDown(3, new(1, 1, 0));
        // The argument is an index among the current touches, not the finger's id, which is 3
        // here.
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        host.TouchUp(3);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, input.TouchCount);
    }
}

internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Points within the tolerance must share a hash, and no hash of the coordinates could promise
    /// that, so the value is constant.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
