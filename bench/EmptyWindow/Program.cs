using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The baseline for the app's start-up: a bare 1024 × 600 window, one cleared frame, then quit.
// It prints what the app logs with --verbose: the first-frame time and the peak memory.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(1024, 600, "EmptyWindow");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Console.WriteLine($"First frame drawn {SinceProcessStart().TotalMilliseconds:F0} ms after process start");
Raylib.CloseWindow();
Console.WriteLine($"Peak memory {PeakMiB():F0} MiB");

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
