using System.Diagnostics;
using System.Numerics;

namespace DiscLeague.Engine.Testing;

/// <summary>How a headless game starts: frame time, saved values, clock and seed.</summary>
public sealed class HeadlessOptions
{
    public float FrameTime { get; init; } = 1f / 60f;
    public int Seed { get; init; } = 1;
    public IReadOnlyDictionary<string, object>? Settings { get; init; }
    public ISettingsStore? Store { get; init; }
    public DateTime ClockStart { get; init; } = new(2026, 6, 15, 12, 0, 0);
    public ILog? EchoLog { get; init; }
}

/// <summary>
/// The game with no window: fixed frame time, in-memory settings, a clock the test sets, seeded
/// randomness. Input is scripted as a person would use the game: press on a point, drag, release,
/// tap an object by name, press keys.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Action<SceneManager> registerScenes, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        FrameTime = options.FrameTime;
        Log = new MemoryLog(options.EchoLog);
        Clock = new ManualDeviceClock(options.ClockStart);
        Random = new ScriptedRandomSource(new SeededRandomSource(options.Seed));
        Store = options.Store ?? new MemorySettingsStore(options.Settings);
        Browser = new NoBrowser();
        Runtime = new Runtime(new RuntimeServices { Settings = Store, Clock = Clock, Random = Random, Log = Log, Browser = Browser });
        registerScenes(Runtime.Scenes);
    }

    public Runtime Runtime { get; }
    public MemoryLog Log { get; }
    public ManualDeviceClock Clock { get; }
    public ScriptedRandomSource Random { get; }
    public ISettingsStore Store { get; }
    public NoBrowser Browser { get; }
    public float FrameTime { get; set; }

    public InputState InputState => Runtime.Input.State;

    public Camera Camera => Runtime.Render.MainCamera ?? throw new InvalidOperationException("the scene has no camera");

    public HeadlessHost LoadScene(string name)
    {
        Runtime.LoadSceneNow(name);
        return this;
    }

    /// <summary>Told how long each frame took on the wall clock; benchmarks use it, tests have no need.</summary>
    public event Action<TimeSpan>? FrameTimed;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (FrameTimed is null)
            {
                Runtime.Frame(FrameTime);
                continue;
            }
            long start = Stopwatch.GetTimestamp();
            Runtime.Frame(FrameTime);
            FrameTimed(Stopwatch.GetElapsedTime(start));
        }
    }

    /// <summary>Runs whole frames until at least this much frame time has passed.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Runs until the condition holds (checked after each frame); false if it never did in time.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 60f)
    {
        int limit = (int)MathF.Ceiling(timeoutSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public GameObject Object(string name) =>
        Runtime.Objects.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}'");

    public Vector2 ScreenPoint(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Puts the pointer at a world point and presses; the press is seen in the next frame.</summary>
    public void PressAt(Vector3 world)
    {
        InputState.Pointer = ScreenPoint(world);
        InputState.MouseButtons[0] = true;
        Step();
    }

    /// <summary>Moves the held pointer to a world point over the given time, a frame at a time.</summary>
    public void DragTo(Vector3 world, float seconds = 0.1f)
    {
        var from = InputState.Pointer;
        var to = ScreenPoint(world);
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime));
        for (int i = 1; i <= frames; i++)
        {
            InputState.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            Step();
        }
    }

    public void Release()
    {
        InputState.MouseButtons[0] = false;
        Step();
    }

    /// <summary>
    /// Presses on the named object and drags by <paramref name="drag"/> world units, then holds still
    /// for a frame, as a hand does: whatever follows the pointer in the frame's steps catches up with
    /// it, and the next drag step sees the whole drag. The pointer stays down.
    /// </summary>
    public void PressAndDrag(string objectName, Vector2 drag, float dragSeconds = 0.1f)
    {
        var start = Object(objectName).Transform.Position;
        PressAt(start);
        DragTo(start + new Vector3(drag, 0f), dragSeconds);
        Step();
    }

    /// <summary>A flick as a person makes it: press on the object, drag by <paramref name="drag"/>, hold still a moment, let go.</summary>
    public void Flick(string objectName, Vector2 drag, float dragSeconds = 0.1f)
    {
        PressAndDrag(objectName, drag, dragSeconds);
        Release();
    }

    /// <summary>Taps the named object: press and release over it, a frame each.</summary>
    public void Tap(string objectName)
    {
        var at = Object(objectName).Transform.Position;
        PressAt(at);
        Release();
    }

    /// <summary>
    /// A click quicker than a frame: the press and the release over the named object both come
    /// before the next frame, which sees them together.
    /// </summary>
    public void QuickTap(string objectName)
    {
        var at = ScreenPoint(Object(objectName).Transform.Position);
        InputState.PressButton(0, at);
        InputState.ReleaseButton(0, at);
        Step();
    }

    /// <summary>A key tapped quicker than a frame: down and up before the next frame.</summary>
    public void QuickKey(Key key)
    {
        InputState.PressKey(key);
        InputState.ReleaseKey(key);
        Step();
    }

    /// <summary>Holds the key for one frame and lets it go in the next.</summary>
    public void PressKey(Key key)
    {
        InputState.KeysHeld.Add(key);
        Step();
        InputState.KeysHeld.Remove(key);
        Step();
    }

    public void Type(string text)
    {
        InputState.Typed.Append(text);
        Step();
    }

    /// <summary>A finger going down, moving and lifting, in screen pixels.</summary>
    public void TouchDown(int finger, Vector3 world)
    {
        InputState.Fingers[finger] = ScreenPoint(world);
        Step();
    }

    public void TouchUp(int finger)
    {
        InputState.Fingers.Remove(finger);
        Step();
    }
}
