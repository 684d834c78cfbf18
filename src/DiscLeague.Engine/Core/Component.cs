using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace DiscLeague.Engine;

/// <summary>
/// Behaviour attached to an object. The engine calls the steps in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active: for a scene, after the whole scene
/// is built; for a copy of a template, inside the copy call; then <see cref="OnEnable"/>.</item>
/// <item><see cref="Start"/> once, before the first <see cref="Update"/>.</item>
/// <item>Each frame: collision and trigger entries after each physics step, pointer press, drag and
/// release, then <see cref="Update"/> for every component in creation order, then routines whose
/// waits ended, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when switched off or deactivated, <see cref="OnDestroy"/> when destroyed.</item>
/// </list>
/// A step that throws is logged with its object's name and skipped for that frame. Deactivating the
/// object stops its steps, events and routines; switching one component off stops only its steps.
/// </summary>
// Which steps a kind of component overrides, and the game's remote-call handlers, are read from its
// methods: a trimmed build keeps every method of every component.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    internal GameObject? gameObject;
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool startQueued;
    internal long order;
    // Whether its type has these steps at all, found once when it is added: most components have neither.
    internal bool hasUpdate;
    internal bool hasLateUpdate;
    private bool enabled = true;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public Runtime Runtime => GameObject.Runtime;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is not null && awoken && !destroyed && gameObject.ActiveInHierarchy)
                Runtime.Objects.OnComponentEnabledChanged(this, value);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && gameObject is not null && gameObject.ActiveInHierarchy;

    // The services a component reaches, all from its object's runtime.
    protected GameTime Time => Runtime.Time;
    protected Input Input => Runtime.Input;
    protected ISettingsStore Prefs => Runtime.Settings;
    protected SceneManager Scenes => Runtime.Scenes;
    protected IRandomSource Random => Runtime.Random;
    protected IDeviceClock Clock => Runtime.Clock;
    protected PhysicsWorld Physics => Runtime.Physics;
    protected AudioModel Audio => Runtime.Audio;
    protected RenderModel Render => Runtime.Render;

    protected void Log(string line, LogLevel level = LogLevel.Info) => Runtime.Log.Write(line, level);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseDrag() { }
    protected internal virtual void OnMouseUp() { }

    // Engine-owned components (colliders, bodies, renderers) hook in here, apart from the game's steps.
    internal virtual void EngineAttach() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDetach() { }

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time.</summary>
    public Routine Invoke(Action action, float delay) => StartCoroutine(Routines.Delayed(action, delay));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> s, then every <paramref name="rate"/> s.</summary>
    public Routine InvokeRepeating(Action action, float delay, float rate) => StartCoroutine(Routines.Repeating(action, delay, rate));

    public void CancelInvoke() => Runtime.Routines.StopInvokes(this);

    public GameObject? FindWithTag(string tag) => Runtime.Objects.FindWithTag(tag);

    public GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Objects.FindAllWithTag(tag);

    public GameObject? Find(string name) => Runtime.Objects.Find(name);

    public T? FindObjectOfType<T>() where T : class => Runtime.Objects.FindObjectOfType<T>();

    public GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles) =>
        Runtime.Objects.Instantiate(template, position, eulerAngles);

    public void Destroy(GameObject? target, float delay = 0f) => Runtime.Objects.Destroy(target, delay);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on '{gameObject?.Name}'";
}
