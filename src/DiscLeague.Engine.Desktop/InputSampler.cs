using System.Numerics;
using Raylib_cs;

namespace DiscLeague.Engine.Desktop;

/// <summary>What the sampler asks of the mouse and keyboard; Raylib's in the game, scripted in tests.</summary>
public interface IInputDevice
{
    /// <summary>The pointer now, in window pixels.</summary>
    Vector2 MousePosition { get; }

    bool IsButtonDown(int button);

    /// <summary>The next button event since the last frame, when the device can tell them (window pixels).</summary>
    bool NextButtonEvent(out int button, out bool down, out Vector2 at);

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The next key pressed since the last frame, oldest first; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();

    /// <summary>The next character typed since the last frame; 0 when none is left.</summary>
    int NextCharPressed();

    /// <summary>The key repeated this frame by being held.</summary>
    bool IsKeyRepeated(KeyboardKey key);
}

/// <summary>
/// Writes the mouse and keyboard into the engine's input state before each frame: the states now,
/// and the presses since the last frame from the device's queues, so a key tapped or a button
/// clicked between two frames still counts. The mouse is the pointer; touches are left to devices
/// that have them.
/// </summary>
public static class InputSampler
{
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = BuildKeys();

    /// <summary>Fills the state for the coming frame; true when F11 (full screen) was pressed since the last.</summary>
    public static bool Sample(InputState state, GameView view, IInputDevice device)
    {
        while (device.NextButtonEvent(out int button, out bool down, out var at))
        {
            if (button is < 0 or > 2) continue;
            if (down) state.PressButton(button, view.ToGame(at));
            else state.ReleaseButton(button, view.ToGame(at));
        }
        // The states now have the last word: whatever the events missed still shows as a change.
        state.Pointer = view.ToGame(device.MousePosition);
        for (int b = 0; b < 3; b++) state.MouseButtons[b] = device.IsButtonDown(b);

        state.KeysHeld.Clear();
        foreach (var (raylib, key) in KeyOf)
            if (device.IsKeyDown(raylib)) state.KeysHeld.Add(key);

        // Typed text as a text field reads it: characters, then backspace and enter as control
        // characters, one for every press and every repeat while held, like any text box. The two
        // queues do not say how characters and presses of one frame interleave; characters go first.
        for (int c = device.NextCharPressed(); c > 0; c = device.NextCharPressed())
            if (c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) state.Typed.Append(char.ConvertFromUtf32(c));
        bool fullScreen = false;
        bool backspaceQueued = false;
        for (var k = device.NextKeyPressed(); k != KeyboardKey.Null; k = device.NextKeyPressed())
        {
            if (k == KeyboardKey.F11) fullScreen = true;
            if (k == KeyboardKey.Backspace)
            {
                state.Typed.Append('\b');
                backspaceQueued = true;
            }
            if (k is KeyboardKey.Enter or KeyboardKey.KpEnter) state.Typed.Append('\n');
            // The queue tells only of presses; a key no longer held was let go since.
            if (KeyOf.TryGetValue(k, out var key)) state.Events.Add(InputEvent.KeyDown(key));
        }
        if (!backspaceQueued && device.IsKeyRepeated(KeyboardKey.Backspace)) state.Typed.Append('\b');
        return fullScreen;
    }

    private static Dictionary<KeyboardKey, Key> BuildKeys()
    {
        var map = new Dictionary<KeyboardKey, Key>
        {
            [KeyboardKey.Escape] = Key.Escape,
            [KeyboardKey.Enter] = Key.Enter,
            [KeyboardKey.KpEnter] = Key.Enter,
            [KeyboardKey.Space] = Key.Space,
            [KeyboardKey.Backspace] = Key.Backspace,
            [KeyboardKey.Tab] = Key.Tab,
            [KeyboardKey.Up] = Key.Up,
            [KeyboardKey.Down] = Key.Down,
            [KeyboardKey.Left] = Key.Left,
            [KeyboardKey.Right] = Key.Right,
        };
        for (int i = 0; i < 26; i++) map[KeyboardKey.A + i] = Key.A + i;
        for (int i = 0; i < 10; i++)
        {
            map[KeyboardKey.Zero + i] = Key.D0 + i;
            map[KeyboardKey.Kp0 + i] = Key.D0 + i;
        }
        return map;
    }
}

/// <summary>Raylib's mouse and keyboard, with every button event when the window's callback could be set.</summary>
internal sealed class RaylibInput : IInputDevice
{
    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool IsButtonDown(int button) => Raylib.IsMouseButtonDown((MouseButton)button);

    public bool NextButtonEvent(out int button, out bool down, out Vector2 at) => ButtonEvents.Next(out button, out down, out at);

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();

    public int NextCharPressed() => Raylib.GetCharPressed();

    public bool IsKeyRepeated(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
}
