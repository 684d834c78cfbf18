/*
 * Holds an object's identity, its own active switch and its list of components, and passes changes
 * on to the runtime's object registry, Runtime.Objects. Adding a component, changing the tag or
 * flipping the effective active state first settles or checks the local state, then calls the
 * registry. Effective activity is worked out on demand through the parent chain rather than
 * stored. Once the object is marked destroyed, adding components or switching it only logs a
 * warning.
 */
using System.Numerics;

namespace DiscLeague.Engine;

/// <summary>A named, tagged thing in a scene: a transform and the components that give it behaviour.</summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private string tag;
    private bool activeSelf = true;
    internal readonly List<Component> components = new();
    internal PhysicsBody? body;
    internal bool keptAcrossLoads;

    internal GameObject(Runtime runtime, string name, string tag, long order)
    {
        Runtime = runtime;
        Name = name;
        // Set through the field, not the property, so building an object does not call Retag.
        this.tag = tag;
        Order = order;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            if (value == tag) return;
            // Retag gets both the old and the new tag, so it must run before the field is
            // overwritten.
            Runtime.Objects.Retag(this, tag, value);
            tag = value;
        }
    }

    /// <summary>Picking can be limited to layers; everything is on layer 0 unless a scene says otherwise.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>Creation order; find by tag returns objects in this order.</summary>
    internal long Order { get; }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Recurses up to the root, where a missing parent counts as active. One inactive ancestor
    /// makes the whole branch below it inactive, whatever each ActiveSelf says.
    /// </summary>
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            Runtime.Log.Write($"AddComponent<{typeof(T).Name}> on '{Name}' ignored: the object was destroyed", LogLevel.Warning);
            // The component comes back unattached, so reading its GameObject throws.
            return component;
        }
        if (component.gameObject is not null) throw new InvalidOperationException("A component belongs to one object");
        // The owner is set before the registry is told, because the component reaches its Runtime
        // only through it.
        component.gameObject = this;
        components.Add(component);
        Runtime.Objects.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Returns the earliest added match; T may be an interface. Destroyed components still in the
    /// list are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Null despite the signature when the result is false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component, else the first found among its children, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Inactive children are searched too.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed)
        {
            Runtime.Log.Write($"SetActive({value}) on '{Name}' ignored: the object was destroyed", LogLevel.Warning);
            return;
        }
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        // Under an inactive parent both readings are false, so only the switch is stored and
        // nothing is announced.
        if (wasActive != ActiveInHierarchy) Runtime.Objects.OnHierarchyActiveChanged(this, !wasActive);
    }

    internal void OnParentChanged()
    {
        // Activation follows the parent; a change of parent can switch it.
        Runtime.Objects.RefreshActivation(this);
    }

    public override string ToString() => Name;
}
