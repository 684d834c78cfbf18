using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace DiscLeague.Engine;

/// <summary>
/// Every live object and component of the runtime, in creation order, with the lifecycle that
/// moves them through creation, start, activation and destruction.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly Runtime runtime;
    /// <summary>
    /// Destroyed objects stay here until Compact, so the name searches test IsDestroyed themselves.
    /// </summary>
    private readonly List<GameObject> objects = new();
    /// <summary>
    /// Each list is kept in creation order, and a destroyed object leaves its list at once rather
    /// than at Compact.
    /// </summary>
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    private readonly List<Component> components = new();
    private readonly List<Component> pendingAwake = new();
    /// <summary>
    /// Holds a component at most once, guarded by its startQueued flag.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    private readonly HashSet<string> loggedMissingTags = new(StringComparer.Ordinal);
    private long nextObjectOrder;
    private long nextComponentOrder;
    /// <summary>
    /// How many Build calls are nested right now; above zero, Awake is held back.
    /// </summary>
    private int buildDepth;
    private bool needsCompaction;

    internal ObjectRegistry(Runtime runtime) => this.runtime = runtime;

    public IReadOnlyList<GameObject> All => objects;

    internal IReadOnlyList<Component> Components => components;

    /// <summary>
    /// The new object has the highest order so far, so appending keeps both the main list and the
    /// tag list sorted. The parent is set before the position, so the position is applied to an
    /// object already in its place in the tree.
    /// </summary>
    public GameObject Create(string name, string tag = GameObject.Untagged, Vector3? position = null, GameObject? parent = null)
    {
        var go = new GameObject(runtime, name, tag, nextObjectOrder++);
        objects.Add(go);
        TagList(tag).Add(go);
        if (parent is not null) go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        if (position is { } p) go.Transform.Position = p;
        return go;
    }

    /// <summary>Runs <paramref name="build"/> with creation steps held back until it returns.</summary>
    internal void Build(Action build)
    {
        buildDepth++;
        try
        {
            build();
        }
        finally
        {
            // The count drops even when the build throws, otherwise no later component would wake.
            // With two nested builds the inner one goes from 2 to 1 and leaves the queue alone;
            // the outer one reaches 0 and flushes it.
            buildDepth--;
            if (buildDepth == 0) FlushAwake();
        }
    }

    public GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles, GameObject? parent = null)
    {
        GameObject? root = null;
        // Held back as a build so that Awake sees the placed root and everything the template
        // added. Inside an outer build, those Awakes wait for that one to end too.
        Build(() =>
        {
            root = Create(template.Name, parent: parent);
            root.Transform.Position = position;
            root.Transform.EulerAngles = eulerAngles;
            template.Build(root);
        });
        return root!;
    }

    internal void OnComponentAdded(Component c)
    {
        c.order = nextComponentOrder++;
        c.hasUpdate = StepInfo.HasUpdate(c);
        c.hasLateUpdate = StepInfo.HasLateUpdate(c);
        components.Add(c);
        c.EngineAttach();
        if (buildDepth > 0) pendingAwake.Add(c);
        else if (c.GameObject.ActiveInHierarchy) AwakeAndEnable(c);
    }

    private void FlushAwake()
    {
        // Awake may build more objects; those join the end of the list.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            // An Awake that itself calls Build flushes this same queue from the start and clears
            // it. The awoken test makes that inner pass skip what has already run, and the outer
            // loop then ends because the count is 0.
            if (!c.destroyed && !c.awoken && c.GameObject.ActiveInHierarchy) AwakeAndEnable(c);
        }
        pendingAwake.Clear();
    }

    private void AwakeAndEnable(Component c)
    {
        // Set before the call, so an Awake that throws or toggles its object is not run a second
        // time.
        c.awoken = true;
        Call(c, "Awake", static x => x.Awake());
        // Awake may have destroyed the component or switched its object off, in which case it must
        // not be enabled.
        if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) EnableSteps(c);
    }

    private void EnableSteps(Component c)
    {
        Call(c, "EngineEnable", static x => x.EngineEnable());
        Call(c, "OnEnable", static x => x.OnEnable());
        // Switching a component off and on again before its Start leaves one queue entry, not two.
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            pendingStart.Add(c);
        }
    }

    /// <summary>
    /// Mirrors EnableSteps in reverse: the component's own handler runs while the engine side is
    /// still enabled.
    /// </summary>
    private void DisableSteps(Component c)
    {
        Call(c, "OnDisable", static x => x.OnDisable());
        Call(c, "EngineDisable", static x => x.EngineDisable());
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (enabled) EnableSteps(c);
        else DisableSteps(c);
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool nowActive)
    {
        // Parents first on the way up, children first on the way down, as the player would see it.
        var affected = new List<GameObject>();
        Collect(root, affected);
        if (nowActive)
        {
            foreach (var go in affected)
            {
                if (!go.ActiveInHierarchy) continue;
                foreach (var c in go.components.ToArray())
                {
                    if (c.destroyed) continue;
                    // While a scene is being built, creation steps wait for the whole scene.
                    if (!c.awoken) { if (buildDepth == 0) AwakeAndEnable(c); }
                    else if (c.Enabled) EnableSteps(c);
                }
            }
        }
        else
        {
            for (int i = affected.Count - 1; i >= 0; i--)
                foreach (var c in affected[i].components.ToArray())
                {
                    // Routines end now, not at the next resume: an object switched off and on
                    // again within one frame would otherwise keep them.
                    if (!c.destroyed) runtime.Routines.StopAll(c);
                    if (c.awoken && c.Enabled && !c.destroyed) DisableSteps(c);
                }
        }
    }

    /// <summary>
    /// Only wakes components that have not been awake yet; ones already awoken are not enabled
    /// again. During a build it does nothing, as the flush will wake them.
    /// </summary>
    internal void RefreshActivation(GameObject go)
    {
        bool active = go.ActiveInHierarchy;
        foreach (var c in go.components.ToArray())
        {
            if (c.destroyed) continue;
            if (active && !c.awoken && buildDepth == 0) AwakeAndEnable(c);
        }
    }

    /// <summary>
    /// Parent before children: A with children B and C, where B has child D, gives A, B, D, C. Read
    /// backwards, that is C, D, B, A, so each child comes before its parent.
    /// </summary>
    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
    }

    internal void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Order of creation; components added by a Start wait for the next pass.
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        // The queue is in order of enabling, which can differ from creation: orders 7, 3, 5 run as
        // 3, 5, 7.
        Array.Sort(batch, static (a, b) => a.order.CompareTo(b.order));
        foreach (var c in batch)
        {
            // Cleared before the checks, so a component that is disabled now can be queued again
            // by EnableSteps.
            c.startQueued = false;
            if (c.destroyed || c.started) continue;
            if (!c.IsActiveAndEnabled)
            {
                continue; // queued again when it is enabled
            }
            // Set before the call, so a Start that throws is not retried and the component still
            // gets its updates.
            c.started = true;
            Call(c, "Start", static x => x.Start());
        }
    }

    internal void RunUpdates()
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.hasUpdate && c.started && c.IsActiveAndEnabled) Call(c, "Update", static x => x.Update());
        }
    }

    internal void RunLateUpdates()
    {
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.hasLateUpdate && c.started && c.IsActiveAndEnabled) Call(c, "LateUpdate", static x => x.LateUpdate());
        }
    }

    /// <summary>Delivers an event to every enabled component of a live, active object.</summary>
    internal void Send(GameObject go, string step, Action<Component> call)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        // A handler may add components; those wait for the next event.
        var list = go.components;
        int count = list.Count;
        // The count is checked again each turn because DestroyComponent takes a component out of
        // this list at once.
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.awoken && c.IsActiveAndEnabled) Call(c, step, call);
        }
    }

    /// <summary>Runs one step of one component; a throw is logged with the object's name and skipped.</summary>
    internal void Call(Component c, string step, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            runtime.Log.Write($"{step} of {c.GetType().Name} on '{c.gameObject?.Name}' threw and was skipped: {e.GetType().Name}: {e.Message}", LogLevel.Error);
        }
    }

    /// <summary>
    /// A null or already destroyed target only logs a warning. A delay of zero or less destroys
    /// before this returns.
    /// </summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null)
        {
            runtime.Log.Write("Destroy called with no object; ignored", LogLevel.Warning);
            return;
        }
        if (target.IsDestroyed)
        {
            runtime.Log.Write($"Destroy of '{target.Name}' ignored: it was destroyed already", LogLevel.Warning);
            return;
        }
        if (delay > 0f)
        {
            // The routine runs to its first yield at once, so the delay counts from now, in game
            // seconds. It has no owner and is not kept, so EndForSceneLoad ends it if it is still
            // waiting.
            runtime.Routines.Start(null, DestroyLater(target, delay));
            return;
        }
        DestroyNow(target);
    }

    private IEnumerator DestroyLater(GameObject target, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!target.IsDestroyed) DestroyNow(target);
    }

    private void DestroyNow(GameObject go)
    {
        // A copy is needed because each child detaches itself from this object as it is destroyed.
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        bool wasActive = go.ActiveInHierarchy;
        foreach (var c in go.components.ToArray())
        {
            if (c.destroyed) continue;
            if (wasActive && c.awoken && c.Enabled) DisableSteps(c);
            // OnDestroy pairs with Awake, so a component that was never awake gets none.
            // EngineDetach pairs with the attach made when it was added, so it runs either way.
            if (c.awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
            Call(c, "EngineDetach", static x => x.EngineDetach());
            c.destroyed = true;
        }
        go.IsDestroyed = true;
        // Its colliders were still live while each one came off, so the body is taken out now: a
        // destroyed object (a whole old scene of them after a load) must not stand in the way.
        if (go.body is not null) runtime.Physics.Remove(go.body);
        go.Transform.SetParent(null, worldPositionStays: true);
        TagList(go.Tag).Remove(go);
        needsCompaction = true;
    }

    public void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.awoken && c.IsActiveAndEnabled) DisableSteps(c);
        if (c.awoken) Call(c, "OnDestroy", static x => x.OnDestroy());
        Call(c, "EngineDetach", static x => x.EngineDetach());
        c.destroyed = true;
        // Unlike in DestroyNow, the owner lives on, so its own list must lose the component now.
        // Physics is refreshed only after that, when the list no longer holds it.
        c.gameObject?.components.Remove(c);
        if (c.gameObject is { } owner && (c is Collider or Rigidbody)) runtime.Physics.Refresh(owner);
        needsCompaction = true;
    }

    internal void DestroySceneObjects()
    {
        // Works on a copy; destroying a parent also destroys children later in that copy, hence
        // the IsDestroyed test. Objects below a kept ancestor are spared.
        foreach (var go in objects.ToArray())
            if (!go.IsDestroyed && !go.keptAcrossLoads && KeptRoot(go) is null) DestroyNow(go);
        // Lets the next scene report its own missing tags.
        loggedMissingTags.Clear();
        Compact();
    }

    private static GameObject? KeptRoot(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.keptAcrossLoads) return t.GameObject;
        return null;
    }

    internal void Compact()
    {
        if (!needsCompaction) return;
        needsCompaction = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.destroyed);
    }

    internal void Retag(GameObject go, string oldTag, string newTag)
    {
        // A destroyed object has already left its tag list, and adding it again would bring it
        // back into tag searches.
        if (go.IsDestroyed) return;
        TagList(oldTag).Remove(go);
        var list = TagList(newTag);
        // Keep creation order within the tag.
        int i = list.FindIndex(o => o.Order > go.Order);
        // With orders 2, 5 and 9 in the list, an object of order 7 goes in at index 2, before the
        // 9; one of order 12 finds no later object and is appended.
        if (i < 0) list.Add(go);
        else list.Insert(i, go);
    }

    private List<GameObject> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            list = new List<GameObject>();
            byTag[tag] = list;
        }
        return list;
    }

    /// <summary>Active objects with the tag, in creation order.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        if (byTag.TryGetValue(tag, out var list))
        {
            // Counting first gives an array of the exact size. The caller gets its own array, so
            // it can destroy or retag the results while looping over them.
            int n = 0;
            foreach (var go in list) if (go.ActiveInHierarchy) n++;
            if (n > 0)
            {
                var result = new GameObject[n];
                int k = 0;
                foreach (var go in list) if (go.ActiveInHierarchy) result[k++] = go;
                return result;
            }
        }
        NoteMissingTag(tag);
        return Array.Empty<GameObject>();
    }

    public GameObject? FindWithTag(string tag)
    {
        if (byTag.TryGetValue(tag, out var list))
            foreach (var go in list)
                if (go.ActiveInHierarchy) return go;
        NoteMissingTag(tag);
        return null;
    }

    private void NoteMissingTag(string tag)
    {
        // Once per tag and scene: searches run every frame and must not flood the log.
        if (loggedMissingTags.Add(tag)) runtime.Log.Write($"No active object has the tag '{tag}'");
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but inactive objects count too.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.Name == name) return go;
        return null;
    }

    /// <summary>
    /// T may be an interface, since the match is a type test on each component. The oldest active,
    /// enabled match wins, and finding none is not logged.
    /// </summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && c.IsActiveAndEnabled) list.Add(t);
        return list;
    }

    /// <summary>
    /// The mark goes on the topmost parent, so the whole tree survives, siblings included. KeptRoot
    /// looks for it at load time, so a child moved out of the tree before then is no longer covered
    /// by it.
    /// </summary>
    public void KeepAcrossLoads(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        root.keptAcrossLoads = true;
    }
}

/// <summary>Which components override which steps, found once per type so empty steps cost nothing.</summary>
internal static class StepInfo
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool update, bool late)> cache = new();

    public static bool HasUpdate(Component c) => Get(c.GetType()).update;

    public static bool HasLateUpdate(Component c) => Get(c.GetType()).late;

    private static (bool update, bool late) Get([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (cache.TryGetValue(type, out var found)) return found;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        bool Overrides(string name) => type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return cache[type] = (Overrides("Update"), Overrides("LateUpdate"));
    }
}
