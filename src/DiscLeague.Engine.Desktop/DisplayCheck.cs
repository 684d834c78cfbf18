using System.Runtime.InteropServices;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// Whether a window can be opened at all. The windowing library crashes the process when it finds
/// no display, so the game asks the X server itself first and explains instead. The connection it
/// asks on stays open until the window has its own: an X server with no other client (Xvfb, as
/// tests, benchmarks and CI run the game) resets itself when its last client leaves, and the
/// window's connection would wait out the reset, some 15 ms of the first frame.
/// </summary>
internal static partial class DisplayCheck
{
    private const string Hint = "to play without a screen, run it under Xvfb: xvfb-run -a -s \"-screen 0 1280x800x24\" ./play";

    // The connection the check was made on, held until Release.
    private static nint held;

    /// <summary>Null when a display answers; otherwise one sentence saying what is wrong and what to do.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>Closes the connection the check was made on, once the window has opened its own (or failed to).</summary>
    public static void Release()
    {
        if (held == 0) return;
        XCloseDisplay(held);
        held = 0;
    }

    internal static string? Problem(string? display)
    {
        if (string.IsNullOrEmpty(display))
            return $"DiscLeague found no display to open its window on (DISPLAY is not set); {Hint}";
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0)
                return $"DiscLeague could not reach the display \"{display}\" named by DISPLAY (is its X server running?); {Hint}";
            Release();
            held = connection;
            return null;
        }
        catch (DllNotFoundException)
        {
            return "DiscLeague could not load the X11 library (libX11.so.6, Debian package libx11-6) that its window needs; ./play installs it";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
