/*
 * Covers routines, delayed calls, game time and scene changes, all driven frame by frame through a
 * headless host. Most tests start from OneProbe, hang an iterator or a callback on its probe, step
 * the host and compare a journal or a counter with the expected frame. Routines resume between
 * Update and LateUpdate, so a counter raised in Update already includes the frame in which a wait
 * ends.
 */
using System.Collections;
using DiscLeague.Engine.Testing;

namespace DiscLeague.Engine.Tests;

public class RoutineAndTimeTests
{
    /// <summary>
    /// Hands back a host whose scene has started. That takes one frame, so a journal passed in
    /// already holds the probe's first lines, and a test that compares it whole must clear it
    /// first.
    /// </summary>
    private static (HeadlessHost host, Probe probe) OneProbe(List<string>? journal = null)
    {
        Probe? p = null;
        var host = TestWorld.With(rt => p = rt.CreateObject("p").AddComponent(new Probe { Id = "p", Journal = journal ?? new() }));
        host.Step();
        return (host, p!);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_a_frame_wait_resumes_after_the_next_updates()
    {
        var journal = new List<string>();
        var (host, p) = OneProbe(journal);
        journal.Clear();

        IEnumerator Body()
        {
            journal.Add("step1");
            yield return null;
            journal.Add("step2");
            yield return null;
            journal.Add("step3");
        }

        p.Run(Body());
        Assert.Equal(new[] { "step1" }, journal);
        host.Step();
        Assert.Equal(new[] { "step1", "p.Update", "step2", "p.LateUpdate" }, journal);
        host.Step();
        // Second from the end, because the LateUpdate line of the same frame follows the routine's
        // step.
        Assert.Equal("step3", journal[^2]);
    }

    [Theory]
    [InlineData(1f / 60f, 3.5f, 210)] // the turn hand-over at 60 frames a second
    [InlineData(0.1f, 1f, 10)]
    [InlineData(0.1f, 0.25f, 3)]      // resumes in the first frame past the wait
    [InlineData(1f / 30f, 0f, 1)]     // a zero wait still yields one frame
    public void A_seconds_wait_resumes_in_the_first_frame_with_that_much_game_time_behind_it(float frame, float wait, int expectedFrames)
    {
        var (host, p) = OneProbe();
        host.FrameTime = frame;
        int resumedAfter = -1;
        int frames = 0;
        p.OnUpdate = _ => frames++;

        IEnumerator Body()
        {
            yield return new WaitForSeconds(wait);
            // Steps of 0.1 s pass 0.25 in the third frame, at 0.3, so this records 3.
            resumedAfter = frames;
        }

        p.Run(Body());
        // Five frames beyond the expected one let a late resume show its real number instead of
        // the initial −1.
        host.Step(expectedFrames + 5);
        Assert.Equal(expectedFrames, resumedAfter);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        var journal = new List<string>();
        var (host, p) = OneProbe();

        IEnumerator Inner()
        {
            journal.Add("inner1");
            yield return new WaitForSeconds(0.1f);
            journal.Add("inner2");
        }

        IEnumerator Outer()
        {
            journal.Add("outer1");
            yield return Inner();
            journal.Add("outer2");
        }

        var r = p.Run(Outer());
        // No frame has run yet: the inner routine's first step also belongs to the call that
        // started the outer one.
        Assert.Equal(new[] { "outer1", "inner1" }, journal);
        host.Run(0.2f);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, journal);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_and_physics_but_not_updates_or_input()
    {
        Rigidbody? body = null;
        var (host, p) = OneProbe();
        host.Runtime.Objects.Create("disc", position: new(0, 0, -0.5f)).AddComponent<CircleCollider>();
        body = host.Object("disc").AddComponent<Rigidbody>();
        body.Velocity = new(2, 0, 0);
        bool resumed = false;
        int updates = 0;
        int clicks = 0;
        // Counted inside Update, so a click registers only if input still reaches a running
        // component while time stands still.
        p.OnUpdate = c => { updates++; if (c.Runtime.Input.GetMouseButtonDown(0)) clicks++; };

        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.5f);
            resumed = true;
        }

        p.Run(Body());
        host.Runtime.Time.TimeScale = 0f;
        double before = host.Runtime.Time.SceneSeconds;
        var x0 = host.Object("disc").Transform.Position.X;
        // Two seconds of real frames at 60 a second give the 120 updates checked below, though
        // game time adds nothing.
        host.Run(2f);
        host.PressAt(new(5, 5, 0));
        host.Release();

        Assert.False(resumed);
        Assert.Equal(before, host.Runtime.Time.SceneSeconds);
        Assert.Equal(x0, host.Object("disc").Transform.Position.X);
        Assert.True(updates >= 120);
        Assert.Equal(1, clicks);
        Assert.Equal(0f, host.Runtime.Time.DeltaTime);

        host.Runtime.Time.TimeScale = 1f;
        // The wait still needs its full 0.5 s of game time, which the frozen stretch did not
        // shorten, so 0.6 s is enough to end it.
        host.Run(0.6f);
        Assert.True(resumed);
        Assert.True(host.Object("disc").Transform.Position.X > x0);
    }

    [Fact]
    public void A_scene_load_ends_the_old_scenes_routines_and_restarts_scene_time()
    {
        var (host, p) = OneProbe();
        bool resumed = false;

        IEnumerator Body()
        {
            yield return new WaitForSeconds(1f);
            resumed = true;
        }

        p.Run(Body());
        host.Run(0.5f);
        host.Runtime.Scenes.LoadScene("Other");
        Assert.Equal("Test", host.Runtime.Scenes.ActiveSceneName); // takes effect at the end of the frame
        host.Step();
        Assert.Equal("Other", host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(0, host.Runtime.Time.SceneSeconds);
        Assert.True(p.GameObject.IsDestroyed);
        host.Run(2f);
        // Half of the wait was over at the load, and two more seconds would have finished it had
        // the routine lived on.
        Assert.False(resumed);
        Assert.Equal(0, host.Runtime.Routines.Count);
        Assert.InRange(host.Runtime.Time.SceneSeconds, 1.99, 2.02);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_keep_running()
    {
        var (host, p) = OneProbe();
        host.Runtime.Objects.KeepAcrossLoads(p.GameObject);
        int updates = 0;
        p.OnUpdate = _ => updates++;
        host.Runtime.Scenes.LoadScene(1);
        host.Step(3);
        Assert.False(p.GameObject.IsDestroyed);
        Assert.Equal("Other", host.Runtime.Scenes.ActiveSceneName);
        // The frame that performs the load counts too: one update before the change and two in the
        // new scene.
        Assert.Equal(3, updates);
    }

    [Fact]
    public void Delayed_and_repeated_calls_follow_game_time_and_can_be_cancelled()
    {
        var (host, p) = OneProbe();
        host.FrameTime = 0.1f;
        int once = 0;
        int repeated = 0;
        // With frames of 0.1 s, the call due at 0.25 comes in the third frame, not the second.
        p.Invoke(() => once++, 0.25f);
        p.InvokeRepeating(() => repeated++, 0.1f, 0.2f);
        host.Step(2);
        Assert.Equal(0, once);
        host.Step(1);
        Assert.Equal(1, once);
        host.Step(7); // 1.0 s in: calls at 0.1, 0.3, 0.5, 0.7, 0.9
        Assert.Equal(5, repeated);
        p.CancelInvoke();
        // The next repeat was due at 1.1 s, inside these five frames, so an unchanged count proves
        // the cancelling.
        host.Step(5);
        Assert.Equal(5, repeated);
        Assert.Equal(1, once);
    }

    [Fact]
    public void Waits_until_a_condition_check_it_once_a_frame()
    {
        var (host, p) = OneProbe();
        bool flag = false;
        bool done = false;

        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            done = true;
        }

        p.Run(Body());
        host.Step(3);
        Assert.False(done);
        flag = true;
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void A_throwing_routine_is_ended_with_a_log_line()
    {
        var (host, p) = OneProbe();

        IEnumerator Body()
        {
            // Waiting a frame first moves the throw out of the Run call and into a host step,
            // which has to return normally.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var r = p.Run(Body());
        host.Step(2);
        Assert.True(r.IsDone);
        Assert.True(host.Log.Contains("routine broke"));
    }
}
