/*
 * Runs the server and both phones as child processes and follows them only through the lines they
 * print. Control is a fixed sequence: start the server and read its port, start the creator and
 * wait until it has a room, start the joiner, then collect each phone's traffic line, result line
 * and exit code. Child gathers output on background threads and lets the main thread wait for a
 * line by its prefix; Traffic turns one such line into numbers and per-second rates. A wait that
 * runs out throws and ends the run. The exit code is 0 when both phones exit with 0, 1 when either
 * does not, and 2 for bad options.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

// One online match on this machine, as two players would play it: the real room server and two
// headless phones, at real-time speed, the match length the options pick. What each phone sent and
// heard is read from the "traffic" line it prints at the final whistle.
//   [--game-time 0|1|2] (3, 5 or 8 minutes; default 0)  [--speed X] (game seconds per wall second; default 1)
int gameTime = 0;
double speed = 1;
for (int i = 0; i < args.Length; i++)
{
    // An option given last gets an empty value, which fails to parse and so ends in the usage
    // message.
    string v = i + 1 < args.Length ? args[i + 1] : "";
    switch (args[i])
    {
        case "--game-time" when int.TryParse(v, CultureInfo.InvariantCulture, out gameTime) && gameTime is >= 0 and <= 2:
        case "--speed" when double.TryParse(v, CultureInfo.InvariantCulture, out speed) && speed >= 0.1:
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: DiscLeague.Online.Bench [--game-time 0|1|2] [--speed X]");
            return 2;
    }
}
// At the defaults the phones get 120 + 180 / 1 * 1.5 = 390 wall seconds; at speed 2 they get 255.
double matchSeconds = gameTime switch { 1 => 300, 2 => 480, _ => 180 };
// Matchmaking and the kick-off take seconds; the rest is the match at the chosen speed.
double timeout = 120 + matchSeconds / speed * 1.5;
string Number(double x) => x.ToString(CultureInfo.InvariantCulture);

Console.WriteLine($"online match: {Number(matchSeconds)} s of game time at {Number(speed)}x, the room server and two headless phones on this machine");
using var server = Child.Start("server", "ServerAssembly", ["--port", "0"]);
string listening = server.WaitForLine("room server listening on ", 30);
// Port 0 lets the system pick a free port, so the real one must be read back. It is the text
// between the line's first colon and the next space, so no colon may come before the address's
// own.
string port = listening.Split(':')[1].Split(' ')[0];
string[] PhoneArgs(string nick, int seed) =>
[
    "--server", "127.0.0.1:" + port, "--nick", nick, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--money", "5000", "--stake", "1",
    "--game-time", gameTime.ToString(CultureInfo.InvariantCulture), "--speed", Number(speed), "--timeout", Number(timeout),
];
using var creator = Child.Start("creator", "PhoneAssembly", PhoneArgs("Ann", 1));
// The second looks once the first has its room: two searches at the same instant would each open one.
creator.WaitForLine("room ", 60);
using var joiner = Child.Start("joiner", "PhoneAssembly", PhoneArgs("Bo", 2));
joiner.WaitForLine("room ", 60);

var phones = new[] { creator, joiner };
// ToArray makes both waits happen here, one after the other. Lines are kept, so the joiner's is
// still found if it came while the creator's was awaited.
var traffic = phones.Select(p => Traffic.Parse(p.WaitForLine("traffic ", timeout))).ToArray();
string[] results = [.. phones.Select(p => p.WaitForLine("result ", 10))];
int[] exits = [.. phones.Select(p => p.WaitForExit(60))];

for (int i = 0; i < phones.Length; i++)
{
    var t = traffic[i];
    Console.WriteLine($"{phones[i].Name}: {results[i]}");
    Console.WriteLine($"  {t.Line}");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  per second over {t["seconds"]:0.0} s: reliable calls sent {t.Rate("calls-sent"):0.00} (clock {t.Rate("clock-calls-sent"):0.00}), received {t.Rate("calls-received"):0.00}; " +
        $"stream updates sent {t.Rate("streams-sent"):0.0}, received {t.Rate("streams-received"):0.0}; bytes sent {t.Rate("bytes-sent"):0}, received {t.Rate("bytes-received"):0}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  round trip to the server ms: median {t["rtt-median"]}, p99 {t["rtt-p99"]}, max {t["rtt-max"]} ({t["rtt-samples"]} samples, one a second)"));
}
// Checked after the figures are printed, so a failed run still shows them, followed by both
// phones' full output.
if (exits.Any(e => e != 0))
{
    Console.WriteLine($"a phone did not end by the clock (exit codes {string.Join(", ", exits)})\n{creator.Output}\n{joiner.Output}");
    return 1;
}
return 0;

/// <summary>A phone's "traffic" line: key=value fields.</summary>
internal sealed record Traffic(string Line, Dictionary<string, double> Fields)
{
    /// <summary>
    /// Parse drops fields that are not numbers, so asking for one of those throws just as a missing
    /// key does.
    /// </summary>
    public double this[string key] => Fields.TryGetValue(key, out double v) ? v : throw new InvalidDataException($"no {key} in \"{Line}\"");

    public double Rate(string key) => this[key] / this["seconds"];

    /// <summary>
    /// The first word is the prefix and is skipped: "traffic seconds=180 calls-sent=240" gives two
    /// fields and a calls-sent rate of 240 / 180 = 1.33. A repeated key throws.
    /// </summary>
    public static Traffic Parse(string line) => new(line, line.Split(' ').Skip(1).Select(f => f.Split('=', 2))
        .Where(f => f.Length == 2 && double.TryParse(f[1], CultureInfo.InvariantCulture, out _))
        .ToDictionary(f => f[0], f => double.Parse(f[1], CultureInfo.InvariantCulture)));
}

/// <summary>A process the benchmark started: its output kept line by line, killed when the benchmark ends.</summary>
internal sealed class Child : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly StringBuilder errors = new();
    /// <summary>
    /// Guards lines and errors, which the output handlers fill on other threads, and carries the
    /// pulse that wakes WaitForLine.
    /// </summary>
    private readonly object gate = new();

    private Child(string name, string assemblyKey, IEnumerable<string> args)
    {
        Name = name;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The path comes from metadata built into this assembly; Single throws if the key is
        // missing or there twice.
        psi.ArgumentList.Add(Path.GetFullPath(typeof(Child).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == assemblyKey).Value!));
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
        // Both streams must be drained, or a child that fills one pipe would block on its next
        // write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }

    public string Output
    {
        get
        {
            lock (gate) return $"{Name} stdout:\n{string.Join('\n', lines)}\n{Name} stderr:\n{errors}";
        }
    }

    public static Child Start(string name, string assemblyKey, IEnumerable<string> args) => new(name, assemblyKey, args);

    /// <summary>The first line starting so, waited for while the process lives, at most this long.</summary>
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
                // Tested after the search, so a line already there is returned even when time is
                // up. An exit noticed below leads to one more wait and search before giving up,
                // since the last lines can arrive after the process has ended.
                if (clock.Elapsed.TotalSeconds > seconds || exited)
                    throw new TimeoutException($"{Name}: no line \"{prefix}...\" within {seconds:0} s{(exited ? " (it exited)" : "")}\n{OutputLocked()}");
                exited = process.HasExited;
                // Waiting releases the gate so the handler can add lines; the time limit brings
                // the loop back to check the clock and the process even when nothing is printed.
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(exited ? 500 : 200));
            }
        }
    }

    public int WaitForExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            throw new TimeoutException($"{Name} still running after {seconds:0} s\n{Output}");
        // The overload without a limit also waits for the redirected output to reach its end, so
        // Output is complete afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// The caller must hold the gate.
    /// </summary>
    private string OutputLocked() => $"{Name} stdout:\n{string.Join('\n', lines)}\n{Name} stderr:\n{errors}";

    public void Dispose()
    {
        try
        {
            // The process can end between the test and the kill, hence the ignored exception.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
