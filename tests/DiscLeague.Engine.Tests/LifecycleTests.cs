
/*
 * Pins down the order in which the engine calls a component's steps, from creation to destruction,
 * and how it carries on after errors. Most tests build a scene through TestWorld.With and let
 * Probe components write each call into a shared journal, then compare that journal with the
 * expected sequence after a known number of frames. While a scene is being built, Awake and
 * OnEnable are held back until the builder returns. On a running scene they happen inside the call
 * that activates or copies the object, and Start waits for the next frame.
 */
namespace DiscLeague.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Every_creation_step_of_a_scene_runs_before_any_start_and_start_before_the_first_update()
    {
        var journal = new List<string>();
        var host = TestWorld.With(rt =>
        {
            rt.CreateObject("a").AddComponent(new Probe { Id = "a", Journal = journal });
            rt.CreateObject("b").AddComponent(new Probe { Id = "b", Journal = journal });
            // Written last in the builder yet expected first in the journal, which proves that
            // AddComponent does not run Awake while the scene is being built. After that the steps
            // go phase by phase: both Starts come before either Update, and both Updates before
            // either LateUpdate.
            journal.Add("built");
        });
        host.Step();

        Assert.Equal(
            new[] { "built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" },
            journal);
    }

    /// <summary>Writes each step and event with the number of the frame it came in.</summary>
    private sealed class FrameJournal : Component
    {
        public List<string> Lines { get; } = new();
        /// <summary>
        /// The frame number comes first, as in "12 press", so the test can tell whether an event
        /// and an update share a frame.
        /// </summary>
        private void Note(string what) => Lines.Add($"{Time.FrameCount} {what}");
        protected internal override void Update() => Note("update");
        protected internal override void OnCollisionEnter(Collision c) => Note("collision");
        protected internal override void OnTriggerEnter(Collider other) => Note("trigger");
        protected internal override void OnMouseDown() => Note("press");
        protected internal override void OnMouseUp() => Note("release");
    }

    [Fact]
    public void Collisions_triggers_and_pointer_events_come_before_the_per_frame_steps_of_their_frame()
    {
        FrameJournal? disc = null;
        var host = TestWorld.With(rt =>
        {
            var go = rt.CreateObject("disc", position: new(0, 0, -0.5f));
            go.AddComponent<CircleCollider>().Radius = 0.5f;
            go.AddComponent<Rigidbody>();
            disc = go.AddComponent<FrameJournal>();
            // The wall's near face is at x = 1.75 and the disc's edge starts at 0.5, a gap of
            // 1.25: at 10 units a second it is crossed in about 0.125 s, well within the 0.3 s
            // run. The gate stands at the same distance on the other side, so the way back from
            // the wall is about 2.5 units, or 0.25 s of the 0.6 s run.
            rt.CreateObject("wall", position: new(2, 0, -0.5f)).AddComponent<BoxCollider>().Size = new(0.5f, 4);
            var gate = rt.CreateObject("gate", position: new(-2, 0, -0.5f)).AddComponent<BoxCollider>();
            gate.Size = new(0.5f, 4);
            // A trigger reports OnTriggerEnter instead of a collision, so one disc produces both
            // kinds of event.
            gate.IsTrigger = true;
        });
        host.Step();
        host.PressAt(new(0, 0, -0.5f));
        host.Release();
        var body = host.Object("disc").GetComponent<Rigidbody>()!;
        body.Velocity = new(10, 0, 0);
        host.Run(0.3f);
        body.Velocity = new(-10, 0, 0);
        host.Run(0.6f);

        foreach (string what in new[] { "press", "release", "collision", "trigger" })
        {
            // Takes the first entry of each kind. The line right after it must be the update of
            // the same frame: "12 press" has to be followed by "12 update". An event handled after
            // the update would be followed by the next frame's number instead.
            int at = disc!.Lines.FindIndex(l => l.EndsWith(" " + what, StringComparison.Ordinal));
            Assert.True(at >= 0, $"no {what}");
            string frame = disc.Lines[at].Split(' ')[0];
            Assert.Equal(frame + " update", disc.Lines[at + 1]);
        }
    }

    [Fact]
    public void An_object_inactive_at_scene_start_is_created_and_started_when_first_activated()
    {
        var journal = new List<string>();
        GameObject? late = null;
        var host = TestWorld.With(rt =>
        {
            late = rt.CreateObject("late");
            late.AddComponent(new Probe { Id = "late", Journal = journal });
            // Switched off before the builder returns, so the object misses the creation round and
            // none of its steps run in the three frames that follow.
            late.SetActive(false);
        });
        host.Step(3);
        Assert.Empty(journal);

        late!.SetActive(true);
        // Checked before any Step: activation runs Awake and OnEnable within the call, while Start
        // is left to the next frame, just ahead of the first Update.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, journal);
        host.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, journal);
    }

    [Fact]
    public void Switching_an_object_off_and_on_while_the_scene_is_built_still_waits_for_the_whole_scene()
    {
        var journal = new List<string>();
        TestWorld.With(rt =>
        {
            var a = rt.CreateObject("a");
            a.AddComponent(new Probe { Id = "a", Journal = journal });
            a.SetActive(false);
            // On a running scene this call would run Awake at once. During the build it must wait
            // for "built", and the off and on must not cause a second Awake or a stray OnDisable.
            a.SetActive(true);
            journal.Add("built");
        });
        Assert.Equal(new[] { "built", "a.Awake", "a.OnEnable" }, journal);
    }

    [Fact]
    public void A_copy_of_a_template_is_created_inside_the_copy_call_and_started_before_its_first_update()
    {
        var journal = new List<string>();
        // The callback fills in each copy, so the probe is added while Instantiate runs.
        var template = new Template("Copy", go => go.AddComponent(new Probe { Id = "copy", Journal = journal }));
        var host = TestWorld.With(_ => { });
        var copy = host.Runtime.Objects.Instantiate(template, new System.Numerics.Vector3(1, 2, -0.5f), new System.Numerics.Vector3(0, 0, 90));

        // No frame has run yet, so both entries come from inside Instantiate, and the caller gets
        // back a copy that is already awake.
        Assert.Equal(new[] { "copy.Awake", "copy.OnEnable" }, journal);
        Assert.Equal(new System.Numerics.Vector3(1, 2, -0.5f), copy.Transform.Position);
        host.Step();
        Assert.Equal("copy.Start", journal[2]);
        Assert.Equal("copy.Update", journal[3]);
    }

    [Fact]
    public void Deactivating_stops_steps_and_routines_and_destroying_ends_them_for_good()
    {
        var journal = new List<string>();
        Probe? p = null;
        var host = TestWorld.With(rt => p = rt.CreateObject("p").AddComponent(new Probe { Id = "p", Journal = journal }));
        host.Step();
        int ticks = 0;
        // Run takes the routine to its first yield straight away, so ticks is 1 before any frame
        // passes. Had the routine survived the deactivation, the frames below would raise it.
        p!.Run(Forever(() => ticks++));
        journal.Clear();
        p.GameObject.SetActive(false);
        host.Step(5);
        Assert.Equal(new[] { "p.OnDisable" }, journal.Take(1));
        Assert.Equal(1, ticks); // only the first step, inside StartCoroutine

        p.GameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(1, ticks); // the routine ended with the deactivation
        Assert.Contains("p.Update", journal);

        // Off and on again within one frame ends the routine all the same.
        ticks = 0;
        p.Run(Forever(() => ticks++));
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(1, ticks);

        host.Runtime.Objects.Destroy(p.GameObject);
        // OnDestroy is journaled within the Destroy call, before the next frame; after that the
        // probe must stay silent.
        Assert.Contains("p.OnDestroy", journal);
        journal.Clear();
        host.Step(2);
        Assert.Empty(journal);
    }

    /// <summary>
    /// Ticks once per resumption and never finishes by itself, so the count stops rising only when
    /// the engine has ended the routine.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void Find_by_tag_returns_active_objects_in_creation_order()
    {
        GameObject[] units = [];
        var host = TestWorld.With(rt =>
        {
            units = Enumerable.Range(1, 5).Select(i => rt.CreateObject($"u{i}", "Player")).ToArray();
            rt.CreateObject("other", "Opponent");
        });
        units[1].SetActive(false);
        // This is u4. If searches followed the order of tagging, giving the tag back would move it
        // behind u5. The inactive u2 is left out altogether.
        units[3].Tag = "Untagged";
        units[3].Tag = "Player"; // re-tagging keeps its place by creation order

        var found = host.Runtime.Objects.FindAllWithTag("Player");
        Assert.Equal(new[] { "u1", "u3", "u4", "u5" }, found.Select(g => g.Name));
        Assert.Equal("u1", host.Runtime.Objects.FindWithTag("Player")!.Name);
    }

    [Fact]
    public void A_throwing_step_is_logged_with_its_object_and_skipped_while_the_frame_goes_on()
    {
        var journal = new List<string>();
        int frames = 0;
        var host = TestWorld.With(rt =>
        {
            // The bad object is created before the good one, so the good one's count reaches 3
            // only if each frame goes on past the exception.
            rt.CreateObject("bad").AddComponent(new Probe { Id = "bad", Journal = journal, OnUpdate = _ => throw new InvalidOperationException("boom") });
            rt.CreateObject("good").AddComponent(new Probe { Id = "good", Journal = journal, OnUpdate = _ => frames++ });
        });
        host.Step(3);

        Assert.Equal(3, frames);
        Assert.Equal(3, host.Log.Lines.Count(l => l.Contains("'bad'") && l.Contains("boom")));
        // Only the throwing step is skipped: the same probe still gets its LateUpdate in all three
        // frames, and its Update is tried again, and logged, in each.
        Assert.Equal(3, journal.Count(j => j == "bad.LateUpdate"));
    }

    [Fact]
    public void Bad_references_are_logged_and_survived()
    {
        var host = TestWorld.With(rt => rt.CreateObject("doomed"));
        var doomed = host.Object("doomed");
        // From here on the variable refers to a destroyed object. Each later call on it must be
        // logged and ignored rather than throw, and the Step at the end shows that frames still
        // run.
        host.Runtime.Objects.Destroy(doomed);

        host.Runtime.Scenes.LoadScene("NoSuchScene");
        Assert.Empty(host.Runtime.Objects.FindAllWithTag("nobody"));
        Assert.Null(host.Runtime.Objects.FindWithTag("nobody"));
        doomed.SetActive(true);
        doomed.AddComponent<Probe>();
        host.Runtime.Objects.Destroy(doomed);
        host.Step();

        // The unknown scene name leaves the current scene in place, even after a frame has passed.
        Assert.Equal("Test", host.Runtime.Scenes.ActiveSceneName);
        Assert.True(host.Log.Contains("'NoSuchScene'"));
        Assert.Single(host.Log.Lines, l => l.Contains("'nobody'")); // once per tag, not per search
        Assert.True(host.Log.Contains("SetActive(True) on 'doomed' ignored"));
        Assert.True(host.Log.Contains("AddComponent<Probe> on 'doomed' ignored"));
        Assert.True(host.Log.Contains("Destroy of 'doomed' ignored"));
    }

    [Fact]
    public void Delayed_destruction_takes_effect_after_its_game_time()
    {
        var host = TestWorld.With(rt => rt.CreateObject("x"));
        var x = host.Object("x");
        host.Runtime.Objects.Destroy(x, 0.5f);
        // 0.45 s is just short of the delay and the next 0.1 s brings the total to 0.55 s, just
        // past it, so the object must go between the two checks.
        host.Run(0.45f);
        Assert.False(x.IsDestroyed);
        host.Run(0.1f);
        Assert.True(x.IsDestroyed);
        Assert.Null(host.Runtime.Objects.Find("x"));
    }
}
