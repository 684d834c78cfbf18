using System.Diagnostics;

namespace DiscLeague.Tests;

/// <summary>
/// A display for a windowed test: the person's own when DISPLAY is set, else a fresh Xvfb on a free
/// display number, stopped again on dispose. Null when neither can be had.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        xvfb = server;
    }

    public string Name { get; }

    /// <summary>True when the display is a plain Xvfb of ours.</summary>
    public bool IsOwn => xvfb is not null;

    /// <param name="reason">Why there is none, when null is returned.</param>
    /// <param name="fresh">An Xvfb of ours even when DISPLAY is set: a server no other client uses.</param>
    public static VirtualDisplay? Acquire(out string reason, bool fresh = false)
    {
        reason = "";
        string? own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!fresh && !string.IsNullOrEmpty(own)) return new VirtualDisplay(own, null);

        string? server = FindOnPath("Xvfb");
        if (server is null)
        {
            reason = "no DISPLAY is set and Xvfb is not installed (Debian package xvfb)";
            return null;
        }
        // Xvfb picks a free display number itself (stale locks of dead servers included) and
        // writes it to standard output once it accepts connections.
        var psi = new ProcessStartInfo(server) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out int n)) return new VirtualDisplay($":{n}", p);
        Stop(p);
        reason = "Xvfb did not start";
        return null;
    }

    public void Dispose()
    {
        if (xvfb is not null) Stop(xvfb);
    }

    /// <summary>Asks the server to stop, so it removes its lock and socket, and kills it only if it will not.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                _ = SendSignal(p.Id, Terminate);
                if (!p.WaitForExit(5000)) p.Kill(entireProcessTree: true);
            }
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    private const int Terminate = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    internal static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
