using System.Globalization;

namespace DiscLeague.Engine.Desktop;

/// <summary>The process's own memory figures, for the log and the start-up benchmark.</summary>
public static class ProcessMemory
{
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
}
