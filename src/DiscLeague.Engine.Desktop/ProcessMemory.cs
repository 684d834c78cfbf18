using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;

namespace DiscLeague.Engine.Desktop;

/// <summary>The process's own memory: its peak for the log and the start-up benchmark, and giving back what loading left over.</summary>
public static class ProcessMemory
{
    private static readonly unsafe delegate* unmanaged<nuint, int> MallocTrim = FindMallocTrim();

    /// <summary>The most resident memory the process has held so far, in MiB (Linux's high-water mark); 0 where unknown.</summary>
    public static double PeakMiB()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                string kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return 0;
    }

    /// <summary>
    /// After a scene is loaded: the painters' scratch memory and the driver's upload buffers go back
    /// to the system, so a match does not carry them. A few milliseconds, once per scene.
    /// </summary>
    public static unsafe void Settle()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // The C heap keeps freed pages for reuse unless asked; the graphics driver freed plenty.
        if (MallocTrim != null) MallocTrim(0);
    }

    private static unsafe delegate* unmanaged<nuint, int> FindMallocTrim()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libc.so.6", out nint libc)) return null;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out nint trim) ? (delegate* unmanaged<nuint, int>)trim : null;
    }
}
