using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace DiscLeague.Net.Bench;

/// <summary>
/// One worker of the load generator, in a process of its own: its share of the clients, stepped by
/// one thread. It says "ready" once every client is in its room with its partner's objects, keeps
/// them going until told "go", then warms up for 5 s, measures, lets what is in flight arrive for
/// 2 s, writes its latency samples and prints one "result" line.
/// </summary>
internal sealed class ClientWorker(BenchOptions options)
{
    public int Run()
    {
        var traffic = options.Traffic;
        var clients = new List<ILoadClient>();
        for (int i = options.First; i < options.First + options.Count; i++)
            clients.Add(options.ClientMode == "relay" ? new RelayClient(options.Port + i % options.Servers, traffic) : new EchoClient(i, options.Port, traffic));
        bool go = false;
        var listen = new Thread(() =>
        {
            // The parent's "go", or its end: an input closed before "go" ends the worker too.
            string? line = Console.In.ReadLine();
            Volatile.Write(ref go, true);
            if (line is null)
                Environment.Exit(1);
        })
        { IsBackground = true };
        listen.Start();
        if (!Settle(clients, c => c.Ready, 140))
        {
            Say($"setup failed: {clients.Count(c => c.Ready)} of {clients.Count} ready; "
                + string.Join(", ", clients.Where(c => !c.Ready).GroupBy(c => c.State).Select(g => $"{g.Count()} {g.Key}")));
            return 1;
        }
        Say("ready");
        Settle(clients, _ => Volatile.Read(ref go), double.MaxValue);

        long warmEnd = Timing.Now + Timing.Ticks(5);
        long end = warmEnd + Timing.Ticks(options.Seconds);
        foreach (var c in clients)
        {
            c.MeasureFrom = warmEnd;
            c.MeasureTo = end;
        }
        var pause = Drive(clients, warmEnd, end, traffic);
        Settle(clients, _ => false, 2);

        using (var file = new BinaryWriter(File.Create(options.Samples)))
        {
            foreach (var c in clients)
                foreach (int micros in c.LatencyMicros)
                    file.Write(micros);
        }
        Say(string.Create(CultureInfo.InvariantCulture,
            $"result sent={clients.Sum(c => c.ClockSent)} received={clients.Sum(c => c.ClockReceived)} gaps={clients.Sum(c => c.Gaps)} reordered={clients.Sum(c => c.Reordered)} streams={clients.Sum(c => c.StreamsReceived)} pause-ms={pause.TotalMilliseconds:F0}"));
        foreach (var c in clients)
            c.Dispose();
        return 0;
    }

    private static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>Steps every client until all are done, or for at most this long.</summary>
    private static bool Settle(List<ILoadClient> clients, Func<ILoadClient, bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        using var wait = new ManualResetEventSlim();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            bool all = true;
            foreach (var c in clients)
            {
                c.Step();
                all &= done(c);
            }
            if (all)
                return true;
            wait.Wait(1);
        }
        return false;
    }

    /// <summary>
    /// Sends on each client's schedule until the end; returns how long collections paused it in the
    /// measured window. A pass waits on every client's socket at once and steps the clients that
    /// received something or had something to send, and the rest every few milliseconds for their
    /// streams and their transport's timers. Stepping every client every pass made a pass of 1,100
    /// clients take 3.5 ms of one slow core, and a message waited that long in its receiver's socket:
    /// the latency measured was mostly the generator's.
    /// </summary>
    private static TimeSpan Drive(List<ILoadClient> clients, long measureFrom, long end, TrafficProfile traffic)
    {
        long clockPeriod = Timing.Ticks(1 / traffic.ClockRate);
        long shotPeriod = Timing.Ticks(traffic.ShotPeriod);
        long turnPeriod = traffic.HostTurnPeriod > 0 ? Timing.Ticks(traffic.HostTurnPeriod) : 0;
        long idleStep = Timing.Ticks(IdleStepSeconds);
        long start = Timing.Now;
        var sockets = new List<(Socket, int)>(clients.Count);
        var lastStep = new long[clients.Count];
        var arrived = new bool[clients.Count];
        var watched = new bool[clients.Count];
        for (int i = 0; i < clients.Count; i++)
        {
            // Spread the clients over the period so they do not all fire at once.
            var c = clients[i];
            c.NextClock = start + clockPeriod * i / clients.Count;
            c.NextShot = start + shotPeriod * i / clients.Count;
            c.NextTurn = turnPeriod > 0 && c.IsHost ? start + turnPeriod * i / clients.Count : long.MaxValue;
            if (c.Socket is { } socket)
            {
                sockets.Add((socket, i));
                watched[i] = true;
            }
            // Idle steps spread too, rather than every client's in the same pass.
            lastStep[i] = start - idleStep * i / clients.Count;
        }
        using var waiter = new SocketWaiter(sockets);
        TimeSpan? pausedBefore = null;
        while (Timing.Now < end)
        {
            // Returns at the first arrival, or after a millisecond, the schedule's resolution.
            waiter.Wait(arrived);
            for (int i = 0; i < clients.Count; i++)
            {
                var c = clients[i];
                long now = Timing.Now;
                bool step = arrived[i] || now - lastStep[i] >= idleStep || !watched[i];
                arrived[i] = false;
                if (now >= c.NextClock)
                {
                    c.SendClock(now);
                    c.NextClock += clockPeriod;
                    step = true;
                }
                if (now >= c.NextShot)
                {
                    c.SendShot();
                    c.NextShot += shotPeriod;
                    step = true;
                }
                if (now >= c.NextTurn)
                {
                    c.SendTurn();
                    c.NextTurn += turnPeriod;
                    step = true;
                }
                if (step)
                {
                    c.Step();
                    lastStep[i] = now;
                }
            }
            if (pausedBefore is null && Timing.Now >= measureFrom)
                pausedBefore = GC.GetTotalPauseDuration();
        }
        return GC.GetTotalPauseDuration() - (pausedBefore ?? GC.GetTotalPauseDuration());
    }

    /// <summary>How often a client with nothing arriving and nothing to send is stepped anyway.</summary>
    private const double IdleStepSeconds = 0.010;
}

/// <summary>A worker process as the parent sees it: its lines, its CPU, its samples.</summary>
internal sealed class WorkerProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _samples;
    private readonly Queue<string> _lines = new();
    private readonly object _gate = new();

    public WorkerProcess(BenchOptions options, int first, int count, string samples)
    {
        _samples = samples;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        // A large first generation: a collection stops every client of the worker, and a thousand
        // clients' garbage brought one every few hundred milliseconds, a few in each hundred
        // messages waiting out a pause that was the generator's, not the server's.
        psi.Environment["DOTNET_GCgen0size"] = "0x10000000";
        psi.ArgumentList.Add(typeof(WorkerProcess).Assembly.Location);
        foreach (string a in new[]
        {
            "clients", "--client-mode", options.Mode, "--first", first.ToString(CultureInfo.InvariantCulture), "--count", count.ToString(CultureInfo.InvariantCulture),
            "--samples", samples, "--port", options.Port.ToString(CultureInfo.InvariantCulture), "--seconds", options.Seconds.ToString(CultureInfo.InvariantCulture),
            "--traffic", options.Traffic.Name, "--servers", options.Servers.ToString(CultureInfo.InvariantCulture),
        })
            psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
                return;
            lock (_gate)
            {
                _lines.Enqueue(e.Data);
                Monitor.PulseAll(_gate);
            }
        };
        _process.BeginOutputReadLine();
    }

    public double CpuSeconds => ProcStat.CpuSeconds(_process.Id);

    /// <summary>The next line it prints; "exited" or "timed out" when none comes.</summary>
    public string WaitForLine(double seconds)
    {
        var clock = Stopwatch.StartNew();
        lock (_gate)
        {
            while (_lines.Count == 0)
            {
                if (_process.HasExited)
                    return $"worker exited with {_process.ExitCode}";
                if (clock.Elapsed.TotalSeconds > seconds)
                    return "worker timed out";
                Monitor.Wait(_gate, 200);
            }
            return _lines.Dequeue();
        }
    }

    public void Go()
    {
        _process.StandardInput.WriteLine("go");
        _process.StandardInput.Flush();
    }

    public IEnumerable<int> ReadSamples()
    {
        byte[] bytes = File.ReadAllBytes(_samples);
        for (int i = 0; i + 4 <= bytes.Length; i += 4)
            yield return BitConverter.ToInt32(bytes, i);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(5000))
                _process.Kill();
        }
        _process.Dispose();
    }
}

/// <summary>A worker's "result" line.</summary>
internal sealed record WorkerResult(long Sent, long Received, long Gaps, long Reordered, long Streams, double PauseMs)
{
    public static WorkerResult Parse(string line)
    {
        if (!line.StartsWith("result ", StringComparison.Ordinal))
            throw new InvalidOperationException($"a worker failed: {line}");
        var f = line.Split(' ').Skip(1).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        return new WorkerResult((long)f["sent"], (long)f["received"], (long)f["gaps"], (long)f["reordered"], (long)f["streams"], f["pause-ms"]);
    }
}
