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

/// <summary>
/// What the device reports right now. The backend (or a test) writes it; the engine turns it into
/// presses, releases and touch phases once a frame.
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
}

/// <summary>Input as the game reads it in a frame.</summary>
public sealed class Input
{
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] buttonsBefore = new bool[3];
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<Key> keysBefore = new();
    private readonly Dictionary<int, Vector2> fingersBefore = new();
    private readonly List<Touch> touches = new();

    public InputState State { get; } = new();

    public Vector3 MousePosition { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string InputString { get; private set; } = "";

    public Touch GetTouch(int index) => touches[index];

    public bool GetMouseButton(int button) => Valid(button) && buttons[button];

    public bool GetMouseButtonDown(int button) => Valid(button) && buttons[button] && !buttonsBefore[button];

    public bool GetMouseButtonUp(int button) => Valid(button) && !buttons[button] && buttonsBefore[button];

    public bool GetKey(Key key) => keys.Contains(key);

    public bool GetKeyDown(Key key) => keys.Contains(key) && !keysBefore.Contains(key);

    public bool GetKeyUp(Key key) => !keys.Contains(key) && keysBefore.Contains(key);

    private static bool Valid(int button) => button is >= 0 and < 3;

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
}
