using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// Sends what the native libraries would print on the console to the game's log instead: Raylib's
/// trace lines and ALSA's complaints when there is no sound card. The game reports what matters to
/// the player in its own words, once.
/// </summary>
internal static unsafe class LibraryLog
{
    private static ILog? target;

    /// <summary>Call before the first Raylib call, so nothing slips out before it.</summary>
    public static void Capture(ILog log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylib);
        if (OperatingSystem.IsLinux()) CaptureAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylib(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string message = Logging.GetLogMessage((nint)format, (nint)args);
            target?.Write("Raylib: " + message, level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Info);
        }
        catch (Exception)
        {
            // Nothing may unwind into the native caller.
        }
    }

    /// <summary>
    /// The sound library's error handler is process-wide, and the audio backend loads the same
    /// library by the same name, so setting it here covers the backend's own calls.
    /// </summary>
    private static void CaptureAlsa()
    {
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&OnAlsa);
    }

    // The handler is declared variadic; the fixed arguments arrive as for any call, and the format's
    // own arguments are left unread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            string where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} {Marshal.PtrToStringUTF8((nint)function)}";
            target?.Write($"ALSA: {where}: {Marshal.PtrToStringUTF8((nint)format)}" + (error != 0 ? $" (error {error})" : ""));
        }
        catch (Exception)
        {
        }
    }
}
