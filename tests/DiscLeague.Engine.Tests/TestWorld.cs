/*
 * Gives engine tests a running world in one call, and a component that records the callbacks it
 * receives. The host comes back with the test's scene loaded, and the test steps it from there and
 * compares the journal with the order it expects.
 */
using System.Numerics;
using DiscLeague.Engine.Testing;

namespace DiscLeague.Engine.Tests;

/// <summary>A headless host with one scene made of whatever the test puts in it.</summary>
internal static class TestWorld
{
    public static HeadlessHost With(Action<Runtime> build, string scene = "Test", HeadlessOptions? options = null)
    {
        var host = new HeadlessHost(s =>
        {
            s.Register(scene, rt =>
            {
                // Made before the test's own objects, so the build callback can already count on a
                // tagged main camera, 10 units back along z.
                var cam = rt.CreateObject("Main Camera", Camera.MainCameraTag, new Vector3(0, 0, -10));
                cam.AddComponent<Camera>();
                build(rt);
            });
            // A second scene to change to, recognisable by its one object.
            s.Register("Other", rt => rt.CreateObject("other-scene-marker"));
        }, options);
        host.LoadScene(scene);
        return host;
    }
}

/// <summary>Writes what happens to it into a shared journal, in order.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Each probe starts with its own list; give several probes the same list to check their order
    /// against each other.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Id { get; set; } = "";
    public Action<Probe>? OnUpdate { get; set; }

    protected internal override void Awake() => Journal.Add($"{Id}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Id}.Start");
    protected internal override void Update()
    {
        Journal.Add($"{Id}.Update");
        // Runs after the entry is written, so whatever the callback sets off is journaled behind
        // this probe's Update.
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
    protected internal override void OnCollisionEnter(Collision c) => Journal.Add($"{Id}.Collision:{c.Tag}");
    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{Id}.Trigger:{other.Tag}");
    protected internal override void OnMouseDown() => Journal.Add($"{Id}.Down");
    protected internal override void OnMouseDrag() => Journal.Add($"{Id}.Drag");
    protected internal override void OnMouseUp() => Journal.Add($"{Id}.Up");

    public Routine Run(System.Collections.IEnumerator r) => StartCoroutine(r);
}
