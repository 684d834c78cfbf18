using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The baseline for the app's start-up: a bare 1024 × 600 window, one cleared frame, then quit.
// It prints what the app logs with --verbose: the first-frame time and the peak memory.
// With "--textured N" it is the baseline of a frame's cost instead: at 60 frames a second, as the game
// runs, it draws one full-screen picture a frame, and after a second to settle prints the CPU time per
// frame over the next N frames as the frame-cost benchmark reads it.
if (args.Length == 2 && args[0] == "--textured")
    return Textured(int.Parse(args[1], CultureInfo.InvariantCulture));

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(1024, 600, "EmptyWindow");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Console.WriteLine($"First frame drawn {SinceProcessStart().TotalMilliseconds:F0} ms after process start");
Raylib.CloseWindow();
Console.WriteLine($"Peak memory {PeakMiB():F0} MiB");
return 0;

static int Textured(int frames)
{
    const int Settle = 60;
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
    Raylib.InitWindow(1024, 600, "EmptyWindow");
    Raylib.SetTargetFPS(60);
    var image = Raylib.GenImageGradientLinear(1024, 600, 45, Color.DarkBlue, Color.SkyBlue);
    var picture = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
    TimeSpan cpu = default;
    long wall = 0;
    for (int i = 0; i < Settle + frames; i++)
    {
        if (i == Settle)
        {
            cpu = Cpu();
            wall = Stopwatch.GetTimestamp();
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, 1024, 600), new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), default, 0f, Color.White);
        Raylib.EndDrawing();
    }
    double perFrame = (Cpu() - cpu).TotalMilliseconds / frames;
    double wallPerFrame = Stopwatch.GetElapsedTime(wall).TotalMilliseconds / frames;
    Raylib.UnloadTexture(picture);
    Raylib.CloseWindow();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame cost: bare window: CPU {perFrame:F2} ms, 1.0 draws, {wallPerFrame:F2} ms wall"));
    return 0;
}

static TimeSpan Cpu()
{
    using var self = Process.GetCurrentProcess();
    return self.TotalProcessorTime;
}

static TimeSpan SinceProcessStart()
{
#pragma warning disable RS0030 // the process start is stamped in wall-clock time, so only the wall clock can measure from it
    return DateTime.Now - Process.GetCurrentProcess().StartTime;
#pragma warning restore RS0030
}

// Linux's high-water mark of resident memory, as the app reads it.
static double PeakMiB()
{
    foreach (string line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
    return 0;
}
