using System.Diagnostics;
using Raylib_cs;

// The baseline for the app's start-up: a bare 1024 × 600 window, one cleared frame, then quit.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(1024, 600, "EmptyWindow");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
Console.WriteLine($"First frame drawn {SinceProcessStart().TotalMilliseconds:F0} ms after process start");
Raylib.CloseWindow();

static TimeSpan SinceProcessStart()
{
#pragma warning disable RS0030 // the process start is stamped in wall-clock time, so only the wall clock can measure from it
    return DateTime.Now - Process.GetCurrentProcess().StartTime;
#pragma warning restore RS0030
}
