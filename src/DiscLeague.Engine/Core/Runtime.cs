using System.Numerics;

namespace DiscLeague.Engine;

/// <summary>What a runtime is given from outside: storage, clock, randomness, log and browser.</summary>
public sealed class RuntimeServices
{
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();
    public IDeviceClock Clock { get; init; } = new SystemDeviceClock();
    public IRandomSource Random { get; init; } = new SeededRandomSource(Environment.TickCount);
    public ILog Log { get; init; } = new ConsoleLog();
    public IUrlOpener Browser { get; init; } = new NoBrowser();
}

/// <summary>
/// The engine: objects, scenes, time, input, physics, render and audio models, run frame by frame on
/// one thread. A frame samples input, runs the fixed physics steps and their events, the pointer
/// events, every per-frame step, the routines, the after-update steps, a pending scene load, and
/// last flushes the saved settings if they changed. Drawing is the backend's business.
/// </summary>
public sealed class Runtime
{
    public Runtime(RuntimeServices? services = null)
    {
        services ??= new RuntimeServices();
        Settings = services.Settings;
        Clock = services.Clock;
        Random = services.Random;
        Log = services.Log;
        Browser = services.Browser;
        Time = new GameTime();
        Input = new Input();
        Objects = new ObjectRegistry(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        ScreenLayer = new ScreenLayer(this);
        Render = new RenderModel(this);
        Audio = new AudioModel(this);
    }

    /// <summary>The saved settings as the game reads them: the store, or a view a game laid over it.</summary>
    public ISettingsStore Settings { get; private set; }
    public IDeviceClock Clock { get; }
    public IRandomSource Random { get; }
    public ILog Log { get; }
    public IUrlOpener Browser { get; }
    public GameTime Time { get; }
    public Input Input { get; }
    public ObjectRegistry Objects { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Where presses land: the tap areas in depth order, in front of or behind the physics world's colliders.</summary>
    public ScreenLayer ScreenLayer { get; }
    public RenderModel Render { get; }
    public AudioModel Audio { get; }

    /// <summary>The game view in pixels; the desktop sets it from the letterboxed window.</summary>
    public Vector2 ScreenSize { get; set; } = new(1024, 600);

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Whether the game fills the screen: the game sets what the player chose, the window follows,
    /// and the window's own key for it (F11) sets it too. Headless, nothing follows.
    /// </summary>
    public bool FullScreen { get; set; }

    private GameObject? pointerTarget;
    private bool savingFails;

    public void Quit() => QuitRequested = true;

    internal void ReadSettingsThrough(Func<ISettingsStore, ILog, ISettingsStore> view) => Settings = view(Settings, Log);

    /// <summary>Builds the named scene at once; used to start the game and by tests.</summary>
    public void LoadSceneNow(string name) => Scenes.LoadNow(name);

    public GameObject CreateObject(string name, string tag = GameObject.Untagged, Vector3? position = null, GameObject? parent = null) =>
        Objects.Create(name, tag, position, parent);

    public void Frame(float deltaSeconds)
    {
        Input.BeginFrame();
        Time.BeginFrame(deltaSeconds);
        Objects.RunPendingStarts();

        while (Time.Accumulator >= GameTime.FixedStep - 1e-9)
        {
            Time.Accumulator -= GameTime.FixedStep;
            Physics.Step(GameTime.FixedStep);
        }

        DeliverPointer();
        Objects.RunPendingStarts();
        Objects.RunUpdates();
        Routines.ResumeAll();
        Objects.RunLateUpdates();
        Render.AfterFrame();
        Audio.AfterFrame();
        Scenes.ApplyPending();
        Objects.Compact();
        FlushSettings();
    }

    /// <summary>
    /// The left button's presses and releases of this frame in order, so a click that went down and
    /// up between two frames still presses and releases what it landed on; a button held down with
    /// nothing new this frame drags.
    /// </summary>
    private void DeliverPointer()
    {
        bool changed = false;
        foreach (var e in Input.Events)
        {
            if (!e.IsButton || e.Button != 0) continue;
            changed = true;
            if (e.Down) PointerDown(new Vector3(e.Position, 0f));
            else PointerUp();
        }
        if (changed || pointerTarget is null) return;
        if (pointerTarget.IsDestroyed) pointerTarget = null;
        else if (Input.GetMouseButton(0)) Objects.Send(pointerTarget, "OnMouseDrag", static c => c.OnMouseDrag());
        else PointerUp();
    }

    private void PointerDown(Vector3 at)
    {
        pointerTarget = null;
        if (!ScreenLayer.Pick(at, out var hit)) return;
        pointerTarget = hit.GameObject;
        Objects.Send(pointerTarget, "OnMouseDown", static c => c.OnMouseDown());
    }

    private void PointerUp()
    {
        var target = pointerTarget;
        pointerTarget = null;
        if (target is not null && !target.IsDestroyed) Objects.Send(target, "OnMouseUp", static c => c.OnMouseUp());
    }

    private void FlushSettings()
    {
        try
        {
            Settings.Flush();
            if (savingFails)
            {
                savingFails = false;
                Log.Write("Saving settings works again");
            }
        }
        catch (Exception e)
        {
            // The values stay in memory and are tried again every frame; said once, not every frame.
            if (savingFails) return;
            savingFails = true;
            Log.Write($"Saving settings failed: {e.GetType().Name}: {e.Message}", LogLevel.Error);
        }
    }
}
