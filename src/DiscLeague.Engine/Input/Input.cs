using System.Numerics;
using System.Text;

namespace DiscLeague.Engine;

public enum Key
{
    None,
    Escape, Enter, Space, Backspace, Tab, Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen in this frame; positions are screen pixels, origin bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>A mouse button or key going down or coming up; for a button, where the pointer was (screen pixels).</summary>
public readonly record struct InputEvent(bool Down, int Button, Key Key, Vector2 Position)
{
    public bool IsButton => Key == Key.None;

    public static InputEvent ButtonDown(int button, Vector2 at) => new(true, button, Key.None, at);

    public static InputEvent ButtonUp(int button, Vector2 at) => new(false, button, Key.None, at);

    public static InputEvent KeyDown(Key key) => new(true, -1, key, default);

    public static InputEvent KeyUp(Key key) => new(false, -1, key, default);
}

/// <summary>
/// What the device reports. The backend (or a test) writes it: the state now (pointer, buttons and
/// keys held) and, when the device can tell them, the presses and releases since the last frame in
/// the order they came. The engine turns both into the frame's presses and releases, so a press and
/// a release that both fell between two frames still count.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer in screen pixels, origin bottom left, y up.</summary>
    public Vector2 Pointer;

    public readonly bool[] MouseButtons = new bool[3];

    public readonly HashSet<Key> KeysHeld = new();

    /// <summary>Fingers down now, by id.</summary>
    public readonly Dictionary<int, Vector2> Fingers = new();

    /// <summary>Characters typed since the last frame.</summary>
    public readonly StringBuilder Typed = new();

    /// <summary>Presses and releases since the last frame, oldest first. A state change no event tells of counts too.</summary>
    public readonly List<InputEvent> Events = new();

    public void PressButton(int button, Vector2 at)
    {
        Pointer = at;
        MouseButtons[button] = true;
        Events.Add(InputEvent.ButtonDown(button, at));
    }

    public void ReleaseButton(int button, Vector2 at)
    {
        Pointer = at;
        MouseButtons[button] = false;
        Events.Add(InputEvent.ButtonUp(button, at));
    }

    public void PressKey(Key key)
    {
        KeysHeld.Add(key);
        Events.Add(InputEvent.KeyDown(key));
    }

    public void ReleaseKey(Key key)
    {
        KeysHeld.Remove(key);
        Events.Add(InputEvent.KeyUp(key));
    }
}

/// <summary>
/// Input as the game reads it in a frame. A button or key that went down and came up again since
/// the last frame is both pressed and released in this one, and not held.
/// </summary>
public sealed class Input
{
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] buttonsBefore = new bool[3];
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<Key> keysBefore = new();
    private readonly Dictionary<int, Vector2> fingersBefore = new();
    private readonly List<Touch> touches = new();
    private readonly List<InputEvent> events = new();
    private readonly HashSet<Key> keyLevels = new();
    private readonly bool[] buttonLevels = new bool[3];

    public InputState State { get; } = new();

    public Vector3 MousePosition { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string InputString { get; private set; } = "";

    /// <summary>This frame's presses and releases in order, each a real change: a button goes down only when it was up.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Held at the end of the frame.</summary>
    public bool GetMouseButton(int button) => Valid(button) && buttons[button];

    /// <summary>Went down in this frame.</summary>
    public bool GetMouseButtonDown(int button) => Valid(button) && Any(true, button, Key.None);

    /// <summary>Came up in this frame.</summary>
    public bool GetMouseButtonUp(int button) => Valid(button) && Any(false, button, Key.None);

    public bool GetKey(Key key) => keys.Contains(key);

    public bool GetKeyDown(Key key) => Any(true, -1, key);

    public bool GetKeyUp(Key key) => Any(false, -1, key);

    private static bool Valid(int button) => button is >= 0 and < 3;

    private bool Any(bool down, int button, Key key)
    {
        foreach (var e in events)
            if (e.Down == down && e.Button == button && e.Key == key) return true;
        return false;
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < 3; i++)
        {
            buttonsBefore[i] = buttons[i];
            buttons[i] = State.MouseButtons[i];
        }
        keysBefore.Clear();
        keysBefore.UnionWith(keys);
        keys.Clear();
        keys.UnionWith(State.KeysHeld);
        MousePosition = new Vector3(State.Pointer, 0f);
        InputString = State.Typed.ToString();
        State.Typed.Clear();
        ReadEvents();

        touches.Clear();
        foreach (var (id, pos) in State.Fingers)
        {
            TouchPhase phase = !fingersBefore.TryGetValue(id, out var before) ? TouchPhase.Began
                : Vector2.DistanceSquared(before, pos) > 1e-6f ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches.Add(new Touch(id, pos, phase));
        }
        foreach (var (id, pos) in fingersBefore)
            if (!State.Fingers.ContainsKey(id)) touches.Add(new Touch(id, pos, TouchPhase.Ended));
        touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        fingersBefore.Clear();
        foreach (var (id, pos) in State.Fingers) fingersBefore[id] = pos;
    }

    /// <summary>
    /// Replays the device's events on the levels of the last frame, then brings each level to the
    /// state now: a press the device reports without its release (a key queue tells only of presses)
    /// ends with a release, and a change no event told of becomes one.
    /// </summary>
    private void ReadEvents()
    {
        events.Clear();
        Array.Copy(buttonsBefore, buttonLevels, 3);
        keyLevels.Clear();
        keyLevels.UnionWith(keysBefore);
        foreach (var e in State.Events)
        {
            if (e.IsButton)
            {
                if (!Valid(e.Button)) continue;
                // A second press means the release between was missed.
                if (e.Down && buttonLevels[e.Button]) events.Add(InputEvent.ButtonUp(e.Button, e.Position));
                if (e.Down || buttonLevels[e.Button]) events.Add(e);
                buttonLevels[e.Button] = e.Down;
            }
            else
            {
                bool held = keyLevels.Contains(e.Key);
                if (e.Down && held) events.Add(InputEvent.KeyUp(e.Key));
                if (e.Down || held) events.Add(e);
                if (e.Down) keyLevels.Add(e.Key);
                else keyLevels.Remove(e.Key);
            }
        }
        State.Events.Clear();

        for (int b = 0; b < 3; b++)
            if (buttonLevels[b] != buttons[b]) events.Add(new InputEvent(buttons[b], b, Key.None, State.Pointer));
        foreach (var k in keyLevels)
            if (!keys.Contains(k)) events.Add(InputEvent.KeyUp(k));
        foreach (var k in keys)
            if (!keyLevels.Contains(k)) events.Add(InputEvent.KeyDown(k));
    }
}
