using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;

namespace DiscLeague.Engine.Desktop;

/// <summary>The process's own memory: its peak for the log and the start-up benchmark, and giving back what loading left over.</summary>
public static class ProcessMemory
{
    // glibc's mallopt parameter for the size from which a block gets pages of its own.
    private const int MmapThreshold = -3;

    // Pictures, the driver's copies of them and its buffers are this large or larger.
    private const int OwnPagesFrom = 64 * 1024;

    private static readonly nint Libc = FindLibc();
    private static readonly unsafe delegate* unmanaged<nuint, int> MallocTrim = (delegate* unmanaged<nuint, int>)Export("malloc_trim");
    private static readonly unsafe delegate* unmanaged<int, int, int> Mallopt = (delegate* unmanaged<int, int, int>)Export("mallopt");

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

    /// <summary>
    /// Before the first picture goes to the driver: every block of a picture's size or more gets pages of its own,
    /// which go back to the system the moment it is freed. The C heap otherwise raises that size to
    /// the largest block freed so far, and from then on keeps such blocks among the small ones, where
    /// a freed screen's pictures stay held and the next screen's are laid beside them.
    /// </summary>
    public static unsafe void Configure()
    {
        if (Mallopt != null) Mallopt(MmapThreshold, OwnPagesFrom);
    }

    private static nint FindLibc() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out nint libc) ? libc : 0;

    private static nint Export(string name) =>
        Libc != 0 && NativeLibrary.TryGetExport(Libc, name, out nint symbol) ? symbol : 0;
}
