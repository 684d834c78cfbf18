using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// The game in a native window: one runtime with the player's saved settings, the real clock and a
/// seeded random source, run a frame at a time at 60 frames a second and drawn after each frame.
/// Closes on the window's close button or when the game quits; the settings are flushed on the way out.
/// A watcher, when given, is told of every frame drawn (a benchmark scripting the game in a real window).
/// </summary>
public sealed class DesktopHost(DesktopOptions options, IFrameWatcher? watcher = null)
{
    public const string Title = "DiscLeague";
    public const string FontFile = "assets/fonts/Quicksand-Bold.ttf";

    // A button's worth of pixels, or a short sound's samples: less than this goes back with the next burst.
    private const long SettleAfterMadeBytes = 256 * 1024;

    // The sizes window systems show a window's icon at: title bars, task bars, switchers.
    private static readonly int[] IconSizes = [16, 32, 48, 256];

    /// <summary>Paints the window's icon at a size in pixels; the window has the system's own icon when this is null.</summary>
    public Func<int, Texture2D>? Icon { get; init; }

    /// <summary>Parses the command line and runs; the exit code for the process.</summary>
    public static int Main(string[] args, Action<SceneManager> registerScenes, Func<ISettingsStore, string> startScene) =>
        new DesktopCommandLine().Run(args, (options, _) => new DesktopHost(options).Run(registerScenes, startScene));

    /// <summary>Plays until the window closes or the game quits; the exit code for the process.</summary>
    public int Run(Action<SceneManager> registerScenes, Func<ISettingsStore, string> startScene)
    {
        var (log, file) = OpenLog(options.Verbose);
        try
        {
            LibraryLog.Capture(log);
            log.Write($"{Title} {BuildInfo.Version} starting ({Environment.CommandLine})");
            if (DisplayCheck.Problem() is { } noDisplay)
            {
                log.Write(noDisplay, LogLevel.Error);
                return 1;
            }
            int code = Play(log, registerScenes, startScene);
            log.Write($"Peak memory {ProcessMemory.PeakMiB():F0} MiB");
            return code;
        }
        catch (Exception e)
        {
            log.Write($"{Title} stopped on an unexpected error: {e}", LogLevel.Error);
            return 1;
        }
        finally
        {
            DisplayCheck.Release();
            file?.Dispose();
        }
    }

    /// <summary>
    /// Every line goes to the log file; the console shows warnings and errors, each once, unless
    /// asked to be verbose.
    /// </summary>
    private static (ILog log, FileLog? file) OpenLog(bool verbose)
    {
        var console = new ConsoleLog(verbose ? LogLevel.Info : LogLevel.Warning, repeats: verbose);
        string? path = null;
        try
        {
            path = FileLog.DefaultPath();
            var file = new FileLog(path, new SystemDeviceClock());
            return (new TeeLog(file, console), file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Write($"Log: cannot write {path ?? "a log file"} ({e.Message}); this session keeps no log file", LogLevel.Warning);
            return (console, null);
        }
    }

    private int Play(ILog log, Action<SceneManager> registerScenes, Func<ISettingsStore, string> startScene)
    {
        var textures = new TextureCache();
        // The sound device, the font and the first scene are made ready while the window opens;
        // none of them needs the others until the first frame. The scene's pictures are painted on
        // half the cores, the window and its driver starting up on the rest.
        var audioReady = Task.Run(() => new AudioPlayer(log));
        var fontReady = Task.Run(() => TextDrawer.Prepare(Path.Combine(AppContext.BaseDirectory, FontFile), log));
        var starting = Task.Run(() =>
        {
            var game = StartGame(log, registerScenes, startScene);
            textures.Prepare(textures.NewlyShown(game), Environment.ProcessorCount / 2);
            // Painting leaves its scratch memory behind: it goes back before the driver takes its
            // copies of the pictures, here, while the window is still opening rather than after.
            ProcessMemory.Settle();
            return game;
        });

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(GameView.ReferenceWidth, GameView.ReferenceHeight, Title);
        DisplayCheck.Release();
        // After the window, not before: the driver's start-up makes and frees hundreds of blocks of
        // that size, and each would have been a mapping of its own, made and unmade, on the way to
        // the first frame. What is painted before it is in the managed heap.
        ProcessMemory.Configure();
        if (!Raylib.IsWindowReady())
        {
            log.Write("Could not open a window: the display refused it (see the log file for the reason)", LogLevel.Error);
            return 1;
        }
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(GameView.ReferenceWidth / 4, GameView.ReferenceHeight / 4);
        var device = new RaylibInput();
        if (ButtonEvents.Install(out string noEvents)) log.Write("Input: every mouse button event is read");
        else log.Write($"Input: mouse buttons are read once a frame ({noEvents})");
        var runtime = starting.GetAwaiter().GetResult();
        // The start steps have run, so the panels that hide themselves have: what is shown goes up
        // now, and the copies that went up go back before the first frame rather than being held
        // through the driver's first draw, its heaviest. A start that uploaded nothing (the splash
        // fades its pictures in) has nothing to give back and does not wait for it.
        bool uploaded = textures.UploadReady(runtime);
        var text = new TextDrawer(fontReady.GetAwaiter().GetResult());
        if (uploaded) ProcessMemory.Settle();
        var audio = audioReady.GetAwaiter().GetResult();
        // Without a sound device no clip is ever played: none keeps its samples.
        runtime.Audio.Silent = !audio.Ready;
        var drawer = new SceneDrawer(textures, text);
        // The first draw builds the driver's shaders; their scratch goes back after it.
        bool settle = true;

        long drawn = 0;
        Task<Texture2D[]>? iconReady = null;
        // How long a scene takes from the frame that opens it to being on screen: the wait a player sees.
        string? opened = null;
        runtime.Scenes.SceneLoaded += name => opened = name;
        var frames = new SceneStarts(runtime);
        try
        {
            bool closing = false;
            while (true)
            {
                long frameStart = Stopwatch.GetTimestamp();
                closing |= Raylib.WindowShouldClose();
                // Painted once the first frame is up, not beside the window's opening, where it would
                // take a core from the window on a busy machine; it goes up a few frames later.
                if (drawn == 1 && Icon is { } paintIcon) iconReady = Task.Run(() => IconSizes.Select(paintIcon).ToArray());
                if (iconReady is { IsCompleted: true })
                {
                    SetIcon(iconReady, log);
                    iconReady = null;
                }
                var view = GameView.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                float dt = Raylib.GetFrameTime();
                if (!closing)
                {
                    runtime.ScreenSize = view.Size;
                    // F11 switches full screen as the game's own setting does.
                    if (InputSampler.Sample(runtime.Input.State, view, device)) runtime.FullScreen = !runtime.FullScreen;
                    frames.Frame(dt);
                    audio.Update(runtime.Audio);
                }
                // The screen before gives back its pictures before the new one paints its own, and
                // the driver's memory for them goes back after the frame, as the new one's would.
                if (opened is not null) settle |= textures.DropUnheld(TextureCache.HeldBy(runtime));
                // Whatever went up leaves the driver's upload buffers: they go back after the frame.
                settle |= textures.UploadReady(runtime);
                settle |= textures.UploadAhead(runtime, drawn);
                if (textures.NewlyShown(runtime) is { Count: > 0 } shown)
                {
                    // A new scene's pictures, or a panel's just opened, are painted on every core
                    // before they are first drawn, not one by one as they are drawn.
                    long paintStart = Stopwatch.GetTimestamp();
                    int count = shown.Count;
                    textures.Prepare(shown, Environment.ProcessorCount);
                    ProcessMemory.Settle();
                    textures.UploadReady(runtime);
                    settle = true;
                    log.Write($"{count} pictures painted and uploaded in {Stopwatch.GetElapsedTime(paintStart).TotalMilliseconds:F0} ms");
                }
                // Full screen fills the monitor at its own resolution; the letterboxing keeps the game's shape.
                if (runtime.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    Raylib.ToggleBorderlessWindowed();
                    view = GameView.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                }
                bool last = closing || runtime.QuitRequested || (options.FrameLimit is int limit && drawn + 1 >= limit);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                drawer.Draw(runtime, view, drawn);
                if (last && options.ScreenshotPath is { } shot) SaveScreenshot(shot, log);
                Raylib.EndDrawing();

                watcher?.Drawn(runtime, drawn, drawer.DrawCalls);
                if (++drawn == 1)
                {
                    log.Write($"First frame drawn {SinceProcessStart().TotalMilliseconds:F0} ms after process start");
                    // From the second frame on: the first would otherwise be held back until a
                    // sixtieth of a second after the window opened, when it is ready sooner.
                    Raylib.SetTargetFPS(60);
                }
                if (opened is { } scene)
                {
                    log.Write($"Scene '{scene}' on screen {Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds:F0} ms after the frame that opened it began");
                    opened = null;
                }
                if (last) break;
                // Pictures painted and sounds made on other threads (ahead of a screen, or an advert's)
                // leave their makers' scratch behind until the heap next settles: after a burst, it settles now.
                if (settle | Texture2D.TakePaintedBytes() + AudioClip.TakeMadeBytes() >= SettleAfterMadeBytes)
                {
                    settle = false;
                    ProcessMemory.Settle();
                }
            }
        }
        finally
        {
            try
            {
                runtime.Settings.Flush();
            }
            catch (Exception e)
            {
                log.Write($"Saving settings on exit failed: {e.GetType().Name}: {e.Message}", LogLevel.Error);
            }
            // GPU and audio resources go before the window that owns their context.
            audio.Dispose();
            drawer.Dispose();
            textures.Dispose();
            text.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>The runtime on the player's saved settings; what the store has to tell the player, the game shows.</summary>
    private static Runtime StartGame(ILog log, Action<SceneManager> registerScenes, Func<ISettingsStore, string> startScene)
    {
        ISettingsStore store;
        string? path = null;
        try
        {
            path = FileSettingsStore.DefaultPath();
            store = new FileSettingsStore(path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Playing on beats refusing to start; the player is told their progress will not keep.
            log.Write($"Settings: cannot use {path ?? "a settings file"}: {e.Message}; nothing will be saved this session", LogLevel.Warning);
            store = new MemorySettingsStore(recoveryNotice: "Your progress cannot be saved on this computer right now.");
        }

        var runtime = new Runtime(new RuntimeServices
        {
            Settings = store,
            Clock = new SystemDeviceClock(),
            Random = new SeededRandomSource(Environment.TickCount),
            Log = log,
            Browser = new DesktopBrowser(log),
        });
        registerScenes(runtime.Scenes);
        runtime.LoadSceneNow(startScene(store));
        // The start scene's start steps run now, with no time passing, while the window opens: a
        // start scene that moves straight on (a question already answered) hands over to the next
        // one here, and that one is built and painted off the window's path rather than in its first frame.
        runtime.Frame(0f);
        return runtime;
    }

    private static unsafe void SetIcon(Task<Texture2D[]> painted, ILog log)
    {
        if (painted.IsFaulted)
        {
            log.Write($"The window's icon could not be painted: {painted.Exception!.GetBaseException().Message}", LogLevel.Warning);
            return;
        }
        var icons = painted.GetAwaiter().GetResult();
        var pinned = icons.Select(i => GCHandle.Alloc(i.Pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[icons.Length];
            for (int i = 0; i < icons.Length; i++)
                images[i] = new Image { Data = (void*)pinned[i].AddrOfPinnedObject(), Width = icons[i].Width, Height = icons[i].Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The window system takes its own copy of every size.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var handle in pinned) handle.Free();
        }
    }

    private static void SaveScreenshot(string path, ILog log)
    {
        // Read the frame before it is swapped away; everything batched so far must reach it first.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full)) log.Write($"Could not save the screenshot to {full}", LogLevel.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Write($"Could not save the screenshot to {path}: {e.Message}", LogLevel.Error);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static TimeSpan SinceProcessStart()
    {
#pragma warning disable RS0030 // the process start is stamped in wall-clock time, so only the wall clock can measure from it
        return DateTime.Now - Process.GetCurrentProcess().StartTime;
#pragma warning restore RS0030
    }
}

/// <summary>Told of every frame the desktop draws; for benchmarks that script the game in a real window.</summary>
public interface IFrameWatcher
{
    /// <summary>After frame <paramref name="frame"/> (from 0) was drawn, with the driver draws it cost.</summary>
    void Drawn(Runtime runtime, long frame, int drawCalls);
}
