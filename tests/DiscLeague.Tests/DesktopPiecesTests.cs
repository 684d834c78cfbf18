/*
 * Tests the engine's desktop layer: fitting the view into a window, parsing the command line,
 * building smaller texture copies, configuring the C heap, converting sound samples and sampling
 * input. The test classes do not depend on one another and check results against values worked out
 * by hand. Two go through a helper: `DesktopCommandLineTests.Run` captures what a parse hands to
 * the game, and `InputSamplerTests.Frame` samples a scripted device before advancing the runtime,
 * so assertions after it see that frame. xUnit builds a new instance for each test case, so the
 * runtime and device kept in fields carry nothing over.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using DiscLeague.Engine;
using DiscLeague.Engine.Desktop;
using Raylib_cs;

namespace DiscLeague.Tests;

public sealed class GameViewTests
{
    /// <summary>
    /// A row gives the window's width and height, then the expected x, y, width and height. The
    /// scale is the smaller of w/1024 and h/600; sizes round to the nearest pixel, while the offset
    /// drops its half. For 1920 by 1080 the scale is min(1.875, 1.8) = 1.8, so the width 1843.2
    /// becomes 1843 and the left bar (1920 - 1843) / 2 = 38.5 becomes 38.
    /// </summary>
    [Theory]
    [InlineData(1024, 600, 0, 0, 1024, 600)]
    [InlineData(2048, 600, 512, 0, 1024, 600)]   // bars left and right
    [InlineData(1024, 1200, 0, 300, 1024, 600)]  // bars above and below
    [InlineData(1920, 1080, 38, 0, 1843, 1080)]
    [InlineData(800, 800, 0, 165, 800, 469)]
    [InlineData(0, 0, 0, 0, 1, 1)]               // minimised
    public void The_view_is_the_largest_centred_1024_by_600_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new GameView(x, y, vw, vh), GameView.Fit(w, h));
    }

    [Fact]
    public void The_pointer_is_read_from_the_views_bottom_left_with_y_up()
    {
        // The scale is 1 with bars of 512 pixels, so window point (512, 0) is the view's top left,
        // (0, 600) in game terms, and (1536, 600) is its bottom right, (1024, 0).
        var view = GameView.Fit(2048, 600);
        Assert.Equal(new Vector2(0f, 600f), view.ToGame(new Vector2(512f, 0f)));
        Assert.Equal(new Vector2(1024f, 0f), view.ToGame(new Vector2(1536f, 600f)));
        // The two conversions must undo each other; at scale 1 with whole coordinates this can be
        // compared without a tolerance.
        var p = new Vector2(321f, 123f);
        Assert.Equal(p, view.ToGame(view.ToWindow(p)));
        // The reference view scales with the window: its centre stays the window's centre.
        Assert.Equal(new Vector2(960f, 540f), GameView.Fit(1920, 1080).ReferenceToWindow(new Vector2(512f, 300f)), new Vector2Comparer(1f));
    }

    /// <summary>
    /// Needed because whole-pixel rounding shifts the centre a little: for 1920 by 1080 the view's
    /// middle is 38 + 1843 / 2 = 959.5, not 960.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Points within the tolerance count as equal, and equal values must share a hash code; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

public sealed class DesktopCommandLineTests
{
    private static (int exit, DesktopOptions? options, string output, string error) Run(params string[] args)
    {
        DesktopOptions? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = new DesktopCommandLine().Run(args, (o, _) =>
        {
            seen = o;
            return 7;
        }, output, error);
        return (exit, seen, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The expected options follow the arguments. Order does not matter, a value may follow a space
    /// or an equals sign, and the .png ending is matched whatever its case.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null, false)]
    [InlineData(new[] { "--frames", "90" }, 90, null, false)]
    [InlineData(new[] { "--screenshot", "out/a.png", "--frames", "1", "--verbose" }, 1, "out/a.png", true)]
    [InlineData(new[] { "--verbose", "--screenshot=shot.PNG" }, null, "shot.PNG", true)]
    public void Well_formed_options_reach_the_game_which_gives_the_exit_code(string[] args, int? frames, string? shot, bool verbose)
    {
        var (exit, options, _, error) = Run(args);
        Assert.Equal(7, exit);
        Assert.Equal(new DesktopOptions(frames, shot, verbose), options);
        Assert.Equal("", error);
    }

    /// <summary>
    /// The first string is the text the error must contain, and the rest are the arguments. In
    /// `--screenshot --frames 3` the second option must not be swallowed as the file name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("at least 1, not '0'", "--frames", "0")]
    [InlineData("at least 1, not '-3'", "--frames", "-3")]
    [InlineData("at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--screenshot", "--screenshot", "--frames", "3")]
    [InlineData("(ending in .png), not 'shot.jpg'", "--screenshot", "shot.jpg")]
    [InlineData("'--fullscreen'", "--fullscreen")]
    [InlineData("'extra'", "--verbose", "extra")]
    public void Malformed_options_are_refused_with_the_reason_and_exit_2(string reason, params string[] args)
    {
        var (exit, options, _, error) = Run(args);
        Assert.Equal(2, exit);
        Assert.Null(options);
        Assert.Contains(reason, error);
        Assert.Contains("--help", error);
    }

    // Each line, and whether the quick reading may take it: when it does it must read it as the full parser does.
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--frames", "1", "--verbose")]
    [InlineData(true, "--verbose", "--screenshot", "out/a.PNG", "--frames", "240")]
    [InlineData(false, "--screenshot=shot.png")]
    [InlineData(false, "--frames", "0")]
    [InlineData(false, "--frames", "ten")]
    [InlineData(false, "--frames", "+5")]
    [InlineData(false, "--frames")]
    [InlineData(false, "--frames", "2", "--frames", "3")]
    [InlineData(false, "--screenshot", "shot.jpg")]
    [InlineData(false, "--screenshot", "--frames", "3")]
    [InlineData(false, "--scene", "Game")]
    [InlineData(false, "--help")]
    [InlineData(false, "--verbose", "extra")]
    public void A_plain_line_is_read_quickly_and_the_same_as_the_full_parser_reads_it(bool quick, params string[] args)
    {
        // The quick reading may decline a valid line, such as one with `--screenshot=shot.png`,
        // but must never accept one it would read differently. Declined lines stop here, since
        // `fast` means nothing for them.
        Assert.Equal(quick, DesktopCommandLine.TryQuick(args, out var fast));
        if (!quick) return;
        var (exit, full, _, _) = Run(args);
        Assert.Equal(7, exit);
        Assert.Equal(full, fast);
    }

    [Fact]
    public void Help_lists_every_option_and_does_not_start_the_game()
    {
        // Help ends with 0 and leaves the options null, so the callback that would start the game
        // did not run.
        var (exit, options, output, _) = Run("--help");
        Assert.Equal(0, exit);
        Assert.Null(options);
        foreach (var option in new[] { "--frames <N>", "--screenshot <FILE.png>", "--verbose", "--help" }) Assert.Contains(option, output);
    }

    [Fact]
    public void An_option_the_app_adds_is_parsed_beside_the_desktops_own()
    {
        var line = new DesktopCommandLine();
        var server = new System.CommandLine.Option<string>("--server");
        // The option has to be added before `Run`, and the callback reads its value from the parse
        // result through the same `Option` object.
        line.Add(server);
        string? seen = null;
        int exit = line.Run(["--server", "example.test:5055", "--frames", "2"], (o, parsed) =>
        {
            seen = parsed.GetValue(server);
            return o.FrameLimit ?? -1;
        });
        // This 2 is the frame limit handed back by the callback, not the code for refused options;
        // `seen` being set confirms that the callback ran.
        Assert.Equal(2, exit);
        Assert.Equal("example.test:5055", seen);
    }
}

public sealed class MipChainTests
{
    [Fact]
    public void Every_level_halves_down_to_one_pixel_even_for_odd_sizes()
    {
        // Each side halves rounding down but not below 1: 5x3, 2x1, 1x1. That is 15 + 2 + 1 = 18
        // pixels of 4 bytes, 72 bytes in all.
        var chain = MipChain.Build(new byte[5 * 3 * 4], 5, 3, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal((5 * 3 + 2 * 1 + 1 * 1) * 4, chain.Length);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    public void Transparent_neighbours_do_not_darken_a_colour(int channels)
    {
        // One opaque white pixel beside three clear black ones: the smaller copy stays white, a quarter covered.
        var pixels = new byte[4 * channels];
        // Filling one pixel's channels with 255 makes it white and opaque; the other three stay
        // zero in colour and alpha.
        pixels.AsSpan(0, channels).Fill(255);
        var chain = MipChain.Build(pixels, 2, 2, out int levels, channels);
        Assert.Equal(2, levels);
        Assert.Equal(5 * channels, chain.Length);
        // Colour is averaged by alpha, so the clear pixels add nothing and it stays 255. Alpha,
        // the last channel, is a plain average: 255 / 4 = 63.75, rounded to 64. An unweighted
        // colour would also fall to 64 and show as a dark fringe.
        var expected = Enumerable.Repeat((byte)255, channels - 1).Append((byte)64).ToArray();
        Assert.Equal(expected, chain[(4 * channels)..]);
    }
}

public sealed class TextureChainTests
{
    /// <summary>
    /// Both flags are needed for a chain. A 64 by 64 picture then has 7 levels: 64, 32, 16, 8, 4, 2
    /// and 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, 7)]
    // Painted at the size it is shown: it says so only as it is painted, after the picture was asked for.
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    public void A_painted_picture_goes_up_with_smaller_copies_only_when_it_asks_for_them(bool smooth, bool mipmapped, int levels)
    {
        var picture = DiscLeague.Engine.Texture2D.Painted(() => new DiscLeague.Engine.Texture2D(64, 64, "made") { Smooth = smooth, Mipmapped = mipmapped });
        // The flags are set inside the painting function, so `ChainFor` must have the picture
        // painted before it reads them. With a single level it returns null rather than a chain of
        // one.
        var chain = TextureCache.ChainFor(picture, out int made);
        Assert.Equal(levels, made);
        Assert.Equal(levels > 1, chain is not null);
    }
}

public sealed class ProcessMemoryTests
{
    [SkippableFact]
    public void A_block_of_a_pictures_size_gets_pages_of_its_own_even_after_a_larger_one_was_freed()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the C heap's settings as glibc has them");
        // Has to run before the allocations below, whose outcome depends on the heap's settings.
        ProcessMemory.Configure();
        // Freeing a large block would otherwise raise the size from which blocks get their own pages above this one's.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(4 << 20));
        // 200 KiB is above glibc's default limit of 128 KiB for separate pages, but below the
        // limit that freeing the 4 MiB block would set if it were still allowed to move.
        nint block = Marshal.AllocHGlobal(200 << 10);
        try
        {
            // The C heap marks a block with pages of its own in the size word just before it (its
            // second bit). Looking for a mapping of its own in the process's maps was not enough:
            // the kernel merges a new mapping with a neighbour of the same kind.
            long size = Marshal.ReadInt64(block - IntPtr.Size);
            Assert.True((size & 2) != 0, $"a block of 200 KiB from the shared heap (size word {size:x})");
        }
        finally
        {
            Marshal.FreeHGlobal(block);
        }
    }
}

public sealed class PcmTests
{
    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not -32768. 0.5 gives 16383.5,
    /// which rounds to 16384. Clamping alone would leave NaN as it is, so it needs its own rule:
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-4f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Samples_are_clipped_into_sixteen_bits(float sample, short expected)
    {
        Assert.Equal(expected, Pcm.ToInt16([sample])[0]);
    }
}

public sealed class InputSamplerTests
{
    /// <summary>A mouse and keyboard whose queues and states the test sets before each frame.</summary>
    private sealed class ScriptedDevice : IInputDevice
    {
        /// <summary>
        /// Events are handed out oldest first, each with the pointer's place at that moment, apart
        /// from the held states below, which only say how things stand when the frame is sampled.
        /// </summary>
        public readonly Queue<(int button, bool down, Vector2 at)> Buttons = new();
        public readonly Queue<KeyboardKey> Keys = new();
        public readonly Queue<int> Chars = new();
        public readonly HashSet<KeyboardKey> Held = new();
        public readonly HashSet<int> ButtonsHeld = new();
        public KeyboardKey? Repeating;

        public Vector2 MousePosition { get; set; }

        public bool IsButtonDown(int button) => ButtonsHeld.Contains(button);

        /// <summary>
        /// On an empty queue the outputs are defaults and the result is false, which tells the
        /// sampler to stop asking.
        /// </summary>
        public bool NextButtonEvent(out int button, out bool down, out Vector2 at)
        {
            bool any = Buttons.TryDequeue(out var e);
            (button, down, at) = e;
            return any;
        }

        public bool IsKeyDown(KeyboardKey key) => Held.Contains(key);

        /// <summary>
        /// `Null` marks the end of the queue, as 0 does for characters, so a loop draining either
        /// one ends.
        /// </summary>
        public KeyboardKey NextKeyPressed() => Keys.TryDequeue(out var k) ? k : KeyboardKey.Null;

        public int NextCharPressed() => Chars.TryDequeue(out int c) ? c : 0;

        public bool IsKeyRepeated(KeyboardKey key) => Repeating == key;
    }

    private readonly Runtime runtime = new(new RuntimeServices());
    private readonly ScriptedDevice device = new();
    // Bars of 100 pixels left and right of the view.
    private readonly GameView view = GameView.Fit(1224, 600);

    /// <summary>
    /// Sampling comes first, since it fills the state that the runtime's frame then works from. The
    /// result says whether F11 asked for a change of full screen.
    /// </summary>
    private bool Frame()
    {
        bool fullScreen = InputSampler.Sample(runtime.Input.State, view, device);
        runtime.Frame(1 / 60f);
        return fullScreen;
    }

    [Fact]
    public void A_click_whose_press_and_release_both_came_between_two_frames_is_one_frame_with_both_where_the_button_came_up()
    {
        var input = runtime.Input;
        // `ButtonsHeld` stays empty, so the click can only be learnt from the queue. With the bar
        // of 100 pixels, (300, 100) becomes (200, 600 - 100) = (200, 500).
        device.Buttons.Enqueue((0, true, new Vector2(300, 100)));
        device.Buttons.Enqueue((0, false, new Vector2(310, 120)));
        device.MousePosition = new Vector2(310, 120);
        Frame();
        Assert.True(input.GetMouseButtonDown(0) && input.GetMouseButtonUp(0) && !input.GetMouseButton(0));
        // Window pixels become the view's, origin bottom left.
        Assert.Equal([new Vector2(200, 500), new Vector2(210, 480)], input.Events.Select(e => e.Position));

        // A device with no events still gives presses and releases from its states.
        device.ButtonsHeld.Add(1);
        Frame();
        Assert.True(input.GetMouseButtonDown(1) && input.GetMouseButton(1));
        // Nothing is queued here either: the release follows from the button being held in the
        // last frame and not in this one.
        device.ButtonsHeld.Clear();
        Frame();
        Assert.True(input.GetMouseButtonUp(1) && !input.GetMouseButtonDown(1));
    }

    [Fact]
    public void Keys_come_from_the_press_queue_so_a_tap_between_frames_and_every_quick_backspace_count()
    {
        var input = runtime.Input;
        // `Held` never contains P, so the queued press alone must give both the key's down and its
        // up in one frame.
        device.Keys.Enqueue(KeyboardKey.P);
        Assert.False(Frame());
        Assert.True(input.GetKeyDown(Key.P) && input.GetKeyUp(Key.P));

        // Typed characters come before the editing keys in the input string. Sixteen presses must
        // give sixteen backspaces, keypad Enter counts as Enter and adds a newline, and F11 adds
        // no text but makes `Frame` return true.
        foreach (char c in "Sam") device.Chars.Enqueue(c);
        for (int i = 0; i < 16; i++) device.Keys.Enqueue(KeyboardKey.Backspace);
        device.Keys.Enqueue(KeyboardKey.KpEnter);
        device.Keys.Enqueue(KeyboardKey.F11);
        Assert.True(Frame());
        Assert.Equal("Sam" + new string('\b', 16) + "\n", input.InputString);
        Assert.True(input.GetKeyDown(Key.Enter));

        // Held down, backspace repeats once a frame; a press in the queue is not counted twice.
        device.Held.Add(KeyboardKey.Backspace);
        device.Repeating = KeyboardKey.Backspace;
        Frame();
        Assert.Equal("\b", input.InputString);
        Assert.True(input.GetKey(Key.Backspace));
        // The repeat flag is still set, so this frame has both a queued press and a repeat, yet
        // must give one backspace and not two.
        device.Keys.Enqueue(KeyboardKey.Backspace);
        Frame();
        Assert.Equal("\b", input.InputString);
    }
}
