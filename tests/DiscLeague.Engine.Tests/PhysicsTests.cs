/*
 * Runs the physics through whole frames of a headless host and checks what bodies do: impulses,
 * fixed steps, drag, contacts, triggers, depth and teleports. Most tests build a scene in a
 * TestWorld callback, step once so that the scene has started, then set velocities and run on.
 * Contacts are read from a journal that Probe components write to, and passing through is judged
 * by how far the disc got.
 */
using System.Numerics;
using DiscLeague.Engine.Testing;

namespace DiscLeague.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Puts a body with a round collider at the given place. The tests use z = −0.5 for the things
    /// that should meet, because colliders whose depths do not overlap ignore each other.
    /// </summary>
    private static Rigidbody Disc(Runtime rt, string name, Vector3 at, float mass = 1f, float radius = 0.5f, string tag = "Untagged")
    {
        var go = rt.CreateObject(name, tag, at);
        go.AddComponent<CircleCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    [Theory]
    [InlineData(1f, 10f, 10f)]
    [InlineData(2.5f, 10f, 4f)]
    [InlineData(0.2f, 3f, 15f)]
    public void An_impulse_changes_velocity_at_once_by_force_over_mass(float mass, float force, float expectedDv)
    {
        Rigidbody? rb = null;
        var host = TestWorld.With(rt => rb = Disc(rt, "d", new(0, 0, -0.5f), mass));
        host.Step();
        rb!.AddForce(new Vector3(force, 0, 0), ForceMode.Impulse);
        // No step runs between the push and this read, so the change must come from AddForce
        // itself: 10 / 2.5 = 4.
        Assert.Equal(expectedDv, rb.Velocity.X, 4);
    }

    // Fixed steps of 0.02 s: a frame runs as many as its game time holds, the rest carried to the next.
    [Theory]
    [InlineData(new[] { 0.1f }, 5)]
    [InlineData(new[] { 0.05f, 0.05f }, 5)]
    [InlineData(new[] { 0.03f }, 1)]
    [InlineData(new[] { 0.03f, 0.01f }, 2)]
    [InlineData(new[] { 1f / 60f, 1f / 60f, 1f / 60f }, 2)]
    // A frame longer than a third of a second counts as a third: a stall runs 16 steps, not hundreds.
    [InlineData(new[] { 2f }, 16)]
    [InlineData(new[] { 2f, 2f }, 33)]
    public void Physics_catches_up_on_long_frames_in_fixed_steps_up_to_a_cap(float[] frames, int steps)
    {
        Rigidbody? rb = null;
        var host = TestWorld.With(rt => rb = Disc(rt, "d", new(0, 0, -0.5f)));
        // A frame of no time starts the scene and leaves no time over for the frames under test.
        host.FrameTime = 0f;
        host.Step();
        // Without drag the distance covered counts the steps: each moves the disc 0.02 × 10 = 0.2,
        // so five steps make 1. Two frames of 0.05 s run 2 and then 3 steps, as the 0.01 s left by
        // the first is carried over. Two stalls hold 2/3 s together, which is 33 steps and not 2 ×
        // 16.
        rb!.Drag = 0f;
        rb.Velocity = new(10, 0, 0);
        float x0 = rb.Transform.Position.X;
        foreach (float f in frames)
        {
            host.FrameTime = f;
            host.Step();
        }
        Assert.Equal(steps * GameTime.FixedStep * 10f, rb.Transform.Position.X - x0, 3);
    }

    [Fact]
    public void Drag_slows_a_body_and_more_drag_slows_it_sooner()
    {
        Rigidbody? slow = null, fast = null, free = null;
        var host = TestWorld.With(rt =>
        {
            // The lanes are 6 apart and the discs 1 wide, so they cannot touch and drag alone sets
            // their speeds apart.
            free = Disc(rt, "free", new(0, -6, -0.5f));
            slow = Disc(rt, "slow", new(0, 0, -0.5f));
            fast = Disc(rt, "fast", new(0, 6, -0.5f));
        });
        host.Step();
        free!.Drag = 0f;
        slow!.Drag = 0.5f;
        fast!.Drag = 3f;
        foreach (var rb in new[] { free, slow, fast }) rb.Velocity = new(5, 0, 0);
        host.Run(1f);

        Assert.Equal(5f, free.Velocity.X, 3);
        // Damped by (1 − 0.02 × drag) per step, 50 steps a second.
        Assert.Equal(5f * MathF.Pow(1f - 0.02f * 0.5f, 50), slow.Velocity.X, 3);
        Assert.True(fast.Velocity.X < slow.Velocity.X);
        Assert.Equal(-0.5f, slow.Transform.Position.Z); // planar: z stays put
    }

    [Fact]
    public void Switching_a_collider_off_and_on_keeps_the_motion_the_body_has_now()
    {
        Rigidbody? rb = null;
        var host = TestWorld.With(rt => rb = Disc(rt, "d", new(0, 0, -0.5f)));
        host.Step();
        rb!.Drag = 3f;
        rb.Velocity = new(10, 0, 0);
        host.Run(1f);
        float slowed = rb.Velocity.X;
        // Drag 3 leaves 0.94 of the speed per step, about 0.45 after fifty. That is far enough
        // from 10 to show whether switching the collider brings back an old velocity.
        Assert.InRange(slowed, 0.1f, 2f);

        var shape = rb.GameObject.GetComponent<CircleCollider>()!;
        shape.Enabled = false;
        Assert.Equal(slowed, rb.Velocity.X, 4);
        shape.Enabled = true;
        Assert.Equal(slowed, rb.Velocity.X, 4);
    }

    [Fact]
    public void Drag_changed_every_frame_takes_effect_the_same_step()
    {
        Rigidbody? rb = null;
        var host = TestWorld.With(rt => rb = Disc(rt, "d", new(0, 0, -0.5f)));
        host.Step();
        rb!.Velocity = new(4, 0, 0);
        // The plain factor would be 1 − 0.02 × 1000 = −19, which would throw the body backwards
        // ever faster. Speed is checked rather than Velocity.X, so a reversed motion fails as
        // well.
        rb.Drag = 1000f;
        host.Step(3);
        Assert.True(rb.Speed < 0.01f);
    }

    [Fact]
    public void Collisions_and_trigger_entries_tell_both_sides_the_other_objects_tag()
    {
        var journal = new List<string>();
        Rigidbody? ball = null;
        var host = TestWorld.With(rt =>
        {
            ball = Disc(rt, "ball", new(0, 0, -0.5f), tag: "ball");
            ball.GameObject.GetComponent<CircleCollider>()!.Bounciness = 0.8f;
            // All three probes share one journal and sign their lines with their Id, followed by
            // the event and the tag of the other object. Each contact should therefore leave two
            // lines, one from either side.
            ball.GameObject.AddComponent(new Probe { Id = "ball", Journal = journal });
            var post = rt.CreateObject("post", "gatePost", new(3, 0, -0.5f));
            post.AddComponent<BoxCollider>().Size = new(0.5f, 0.5f);
            post.AddComponent(new Probe { Id = "post", Journal = journal });
            var goal = rt.CreateObject("goal", "playerGoalTrigger", new(-3, 0, -0.5f));
            var box = goal.AddComponent<BoxCollider>();
            box.Size = new(1, 2);
            box.IsTrigger = true;
            goal.AddComponent(new Probe { Id = "goal", Journal = journal });
        });
        host.Step();
        ball!.Velocity = new(10, 0, 0);
        host.Run(1f);
        Assert.Contains("ball.Collision:gatePost", journal);
        Assert.Contains("post.Collision:ball", journal);
        Assert.True(ball.Velocity.X < 0, "the ball bounces back off the post");

        // The bounce has changed both place and speed, so both are set anew before the run to the
        // goal on the other side.
        ball.Transform.Position = new(0, 0, -0.5f);
        ball.Velocity = new(-10, 0, 0);
        host.Run(0.5f);
        Assert.Contains("ball.Trigger:playerGoalTrigger", journal);
        Assert.Contains("goal.Trigger:ball", journal);
        Assert.True(ball.Transform.Position.X < -3.5f, "a trigger does not stop the ball");
    }

    [Fact]
    public void A_collider_switched_off_neither_collides_nor_triggers_until_switched_on()
    {
        var journal = new List<string>();
        Rigidbody? ball = null;
        BoxCollider? guard = null;
        var host = TestWorld.With(rt =>
        {
            ball = Disc(rt, "ball", new(0, 0, -0.5f), tag: "ball");
            var wall = rt.CreateObject("guard", "wall", new(2, 0, -0.5f));
            guard = wall.AddComponent<BoxCollider>();
            guard.Size = new(0.5f, 4);
            wall.AddComponent(new Probe { Id = "guard", Journal = journal });
        });
        host.Step();
        // Switched off before the ball moves, so the first run has to leave no contact at all and
        // end beyond the guard at x = 2.
        guard!.Enabled = false;
        ball!.Velocity = new(10, 0, 0);
        host.Run(0.5f);
        Assert.DoesNotContain(journal, j => j.Contains("Collision"));
        Assert.True(ball.Transform.Position.X > 2.5f);

        guard.Enabled = true;
        // The ball is past the guard by now and must start again from the near side to meet it.
        ball.Transform.Position = new(0, 0, -0.5f);
        ball.Velocity = new(10, 0, 0);
        host.Run(0.5f);
        Assert.Contains("guard.Collision:ball", journal);
    }

    // How the wall goes: with the scene it stood in, destroyed on its own, or its collider taken off.
    [Theory]
    [InlineData("scene load")]
    [InlineData("destroyed")]
    [InlineData("collider removed")]
    public void A_wall_that_is_gone_stops_nothing(string how)
    {
        // Assigned by whichever scene builds the disc. In the scene load case only Open makes one,
        // so it stays null until that scene has been built.
        Rigidbody? disc = null;
        GameObject? wall = null;
        var host = new HeadlessHost(s =>
        {
            s.Register("Walled", rt =>
            {
                wall = rt.CreateObject("wall", position: new(2, 0, -0.5f));
                wall.AddComponent<BoxCollider>().Size = new(0.5f, 4);
                if (how != "scene load") disc = Disc(rt, "disc", new(0, 0, -0.5f));
            });
            s.Register("Open", rt => disc = Disc(rt, "disc", new(0, 0, -0.5f)));
        });
        host.LoadScene("Walled");
        host.Step();
        switch (how)
        {
            case "scene load": host.LoadScene("Open"); break;
            case "destroyed": host.Runtime.Objects.Destroy(wall); break;
            default: host.Runtime.Objects.DestroyComponent(wall!.GetComponent<BoxCollider>()!); break;
        }
        // A frame passes before the disc is set moving, so a removal that waits for the end of the
        // frame is done by then.
        host.Step();
        disc!.Velocity = new(10, 0, 0);
        host.Run(0.5f);
        Assert.True(disc.Transform.Position.X > 3f, $"the disc stopped at x = {disc.Transform.Position.X}");
    }

    [Fact]
    public void Colliders_at_depths_that_do_not_overlap_pass_through_each_other()
    {
        Rigidbody? disc = null;
        var host = TestWorld.With(rt =>
        {
            disc = Disc(rt, "disc", new(0, 0, -0.5f));
            // The button lies straight in the disc's path and differs only in depth, −5 against
            // −0.5, so nothing but the depth can let the disc by.
            var button = rt.CreateObject("Btn", position: new(2, 0, -5f));
            button.AddComponent<BoxCollider>().Size = new(1, 4);
        });
        host.Step();
        disc!.Velocity = new(10, 0, 0);
        host.Run(0.5f);
        Assert.True(disc.Transform.Position.X > 3f);
    }

    [Fact]
    public void Moving_an_object_by_code_teleports_its_body()
    {
        Rigidbody? disc = null;
        var host = TestWorld.With(rt => disc = Disc(rt, "disc", new(0, 0, -0.5f)));
        host.Step();
        disc!.Transform.Position = new(4, 3, -0.5f);
        host.Step(2);
        // Compared without tolerance after two frames: a body that kept its old place would pull
        // the object back towards the origin.
        Assert.Equal(new Vector3(4, 3, -0.5f), disc.Transform.Position);
        disc.Velocity = new(1, 0, 0);
        host.Run(1f);
        // One second at speed 1 leads from 4 to about 5. Had the body itself stayed at the origin,
        // the disc would turn up near 1.
        Assert.InRange(disc.Transform.Position.X, 4.9f, 5.1f);
    }
}
