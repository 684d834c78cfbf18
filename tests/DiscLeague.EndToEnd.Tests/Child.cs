using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace DiscLeague.EndToEnd.Tests;

/// <summary>A process of ours the test started: its output read line by line as it comes, killed if the test ends first.</summary>
internal sealed class Child : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly StringBuilder errors = new();
    private readonly object gate = new();

    private Child(string assemblyKey, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Assembly(assemblyKey));
        foreach (string a in args) psi.ArgumentList.Add(a);
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (gate)
            {
                lines.Add(e.Data);
                Monitor.PulseAll(gate);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (gate) errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The server's port, once it said it listens.</summary>
    public int Port { get; private set; }

    /// <summary>Everything it printed so far, for a failure's message.</summary>
    public string Output
    {
        get
        {
            lock (gate) return "stdout:\n" + string.Join('\n', lines) + "\nstderr:\n" + errors;
        }
    }

    /// <summary>The room server on a free port of this machine's loopback.</summary>
    public static Child Server()
    {
        var child = new Child("ServerAssembly", ["--port", "0"]);
        string first = child.WaitForLine("room server listening on ", 30);
        child.Port = int.Parse(first.Split(':')[1].Split(' ')[0], CultureInfo.InvariantCulture);
        return child;
    }

    /// <summary>The room server on this port of this machine's loopback, started again after the last one on it went.</summary>
    public static Child Server(int port)
    {
        var child = new Child("ServerAssembly", ["--port", port.ToString(CultureInfo.InvariantCulture)]);
        child.WaitForLine("room server listening on ", 30);
        child.Port = port;
        return child;
    }

    /// <summary>A headless player, the 180 s match played at four times the wall clock, with any further options.</summary>
    public static Child Player(int serverPort, string nick, int seed, params string[] more) => new("PhoneAssembly",
    [
        "--server", "127.0.0.1:" + serverPort.ToString(CultureInfo.InvariantCulture), "--nick", nick, "--seed", seed.ToString(CultureInfo.InvariantCulture),
        "--money", "5000", "--stake", "1", "--game-time", "0", "--speed", "4", "--think", "1", "--timeout", "170", "--verbose", .. more,
    ]);

    /// <summary>Stops the process where it is, as a player whose game froze; <see cref="Resume"/> lets it go on.</summary>
    public void Freeze() => Signal("STOP");

    public void Resume() => Signal("CONT");

    /// <summary>Asks the process to stop, as a service manager does; it says goodbye to its clients.</summary>
    public void Terminate() => Signal("TERM");

    private void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + name, process.Id.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>The first line starting so, waiting for it as long as the process lives, at most this long.</summary>
    public string WaitForLine(string prefix, double seconds)
    {
        var clock = Stopwatch.StartNew();
        bool exited = false;
        lock (gate)
        {
            while (true)
            {
                string? found = lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
                if (found is not null) return found;
                // Once it has exited, one more short wait lets its last lines in.
                if (clock.Elapsed.TotalSeconds > seconds || exited)
                    throw new TimeoutException($"no line \"{prefix}...\" within {seconds} s{(exited ? " (the process exited)" : "")}\n{OutputLocked()}");
                exited = process.HasExited;
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(exited ? 500 : 200));
            }
        }
    }

    public int WaitForExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"still running after {seconds} s\n{Output}");
        process.WaitForExit();
        return process.ExitCode;
    }

    private string OutputLocked() => "stdout:\n" + string.Join('\n', lines) + "\nstderr:\n" + errors;

    private static string Assembly(string key) =>
        Path.GetFullPath(typeof(Child).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value!);

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) Signal("CONT");
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
