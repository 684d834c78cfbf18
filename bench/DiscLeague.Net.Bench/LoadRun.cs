/*
 * Starts a server in its own process, puts load on it with many clients and prints latency, loss
 * and server cost with a verdict. Run goes through fixed stages: wait until the clients are ready,
 * warm up, measure, drain, report. Under load each client belongs to one Drive thread while Run
 * sleeps and samples CPU time; before and after that, Run steps the clients itself. A clock call
 * carries its sequence number and send time as text, from which the receiver's ClockAccounting
 * derives latency, gaps and reordering.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Net.Bench;

/// <summary>
/// N rooms of two. Each client sends the clock call 60 times a second (carrying its sequence number
/// and send time), a shot (impulse and post-shot call) every 3 s, and three streams at 10 a second.
/// </summary>
internal sealed class LoadRun(BenchOptions options)
{
    private const double ClockRate = 60;
    private const double ShotPeriod = 3;

    /// <summary>
    /// The exit code tells whether the run took place: 1 when the clients did not get ready in
    /// time, 0 after a report, whatever its verdict.
    /// </summary>
    public int Run()
    {
        using var server = StartServer();
        Console.WriteLine($"{options.Mode}: {options.Rooms} rooms, {options.Rooms * 2} clients, {options.Seconds} s, {options.Workers} workers, port {options.Port}, server send tick {options.SendTickMs} ms, server cores {options.ServerCpus ?? "any"}");
        var clients = new List<ILoadClient>();
        for (int i = 0; i < options.Rooms * 2; i++)
            clients.Add(options.Mode == "relay" ? new RelayClient(i, options.Port) : new EchoClient(i, options.Port));

        var setup = Stopwatch.StartNew();
        if (!Settle(clients, c => c.Ready, 120, c => c.Step()))
        {
            Console.WriteLine($"setup failed: {clients.Count(c => c.Ready)} of {clients.Count} ready after {setup.Elapsed.TotalSeconds:F0} s");
            return 1;
        }
        Console.WriteLine($"ready in {setup.Elapsed.TotalSeconds:F1} s");

        // Warm up for 5 s, then measure.
        var slices = Enumerable.Range(0, options.Workers).Select(w => clients.Where((_, i) => i % options.Workers == w).ToArray()).ToArray();
        long warmEnd = Timing.Now + Timing.Ticks(5);
        long end = warmEnd + Timing.Ticks(options.Seconds);
        // Set before the threads start, because the receiving code reads the window on those
        // threads.
        foreach (var c in clients)
        {
            c.MeasureFrom = warmEnd;
            c.MeasureTo = end;
        }
        double cpuStart = 0, cpuEnd = 0;
        long rssEnd = 0;
        // Client i belongs to slice i % Workers, so with 4 workers client 6 is driven by thread 2
        // only and its state needs no lock.
        var threads = slices.Select(slice => new Thread(() => Drive(slice, end)) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        var self = Process.GetCurrentProcess();
        TimeSpan benchCpuStart, benchCpuEnd;
        // Nothing sets this event, so each Wait is a plain pause: first the warm-up, then the
        // measured time.
        using (var wait = new ManualResetEventSlim())
        {
            wait.Wait(TimeSpan.FromSeconds(5));
            cpuStart = server.CpuSeconds;
            // Process caches its figures; without Refresh the second reading would repeat the
            // first.
            self.Refresh();
            benchCpuStart = self.TotalProcessorTime;
            wait.Wait(TimeSpan.FromSeconds(options.Seconds));
            cpuEnd = server.CpuSeconds;
            rssEnd = server.RssBytes;
            self.Refresh();
            benchCpuEnd = self.TotalProcessorTime;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load generator: CPU {(benchCpuEnd - benchCpuStart).TotalSeconds / options.Seconds * 100:F0}% of one core"));
        // The clients may be stepped on this thread again only after the Drive threads have ended.
        threads.ForEach(t => t.Join());

        // Let what is in flight arrive, then count.
        Settle(clients, _ => false, 2, c => c.Step());
        Report(clients, cpuEnd - cpuStart, rssEnd);
        foreach (var c in clients)
            c.Dispose();
        return 0;
    }

    /// <summary>
    /// Steps the clients round by round, 1 ms apart, until a full round finds all of them done, and
    /// returns false when time is up. A condition that never holds turns it into stepping for a
    /// fixed time, which is how Run drains the last messages.
    /// </summary>
    private static bool Settle(List<ILoadClient> clients, Func<ILoadClient, bool> done, double seconds, Action<ILoadClient> step)
    {
        var clock = Stopwatch.StartNew();
        using var wait = new ManualResetEventSlim();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            bool all = true;
            foreach (var c in clients)
            {
                step(c);
                // Without short-circuiting, so a client that is not ready does not keep the later
                // ones from being stepped.
                all &= done(c);
            }
            if (all)
                return true;
            wait.Wait(1);
        }
        return false;
    }

    private static void Drive(ILoadClient[] slice, long end)
    {
        long clockPeriod = Timing.Ticks(1 / ClockRate);
        long shotPeriod = Timing.Ticks(ShotPeriod);
        long start = Timing.Now;
        for (int i = 0; i < slice.Length; i++)
        {
            // Spread the clients over the frame so they do not all fire at once.
            slice[i].NextClock = start + clockPeriod * i / slice.Length;
            // Shots are spread over their own longer period: 30 clients in a slice first shoot 0.1
            // s apart.
            slice[i].NextShot = start + shotPeriod * i / slice.Length;
        }
        using var wait = new ManualResetEventSlim();
        while (Timing.Now < end)
        {
            foreach (var c in slice)
            {
                // Read anew for each client, so the time spent on the clients before it does not
                // count as latency in the stamp.
                long now = Timing.Now;
                if (now >= c.NextClock)
                {
                    c.SendClock(now);
                    // Counts from the due time and not from now: after a delay the client sends
                    // one overdue call per pass until it is back on schedule, which keeps the rate
                    // at 60 a second.
                    c.NextClock += clockPeriod;
                }
                if (now >= c.NextShot)
                {
                    c.SendShot();
                    c.NextShot += shotPeriod;
                }
                c.Step();
            }
            wait.Wait(1);
        }
    }

    private void Report(List<ILoadClient> clients, double serverCpu, long serverRss)
    {
        var latencies = clients.SelectMany(c => c.LatencyMicros).ToArray();
        Array.Sort(latencies);
        // Takes the sample at rank q and turns microseconds into milliseconds: with 1000 samples
        // P(0.99) reads index 990. Without samples it gives NaN.
        double P(double q) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))] / 1000.0;
        // These counts cover the whole run with its warm-up, while the latency samples and stream
        // counts are limited to the measured window.
        long sent = clients.Sum(c => c.ClockSent);
        long received = clients.Sum(c => c.ClockReceived);
        long gaps = clients.Sum(c => c.Gaps);
        long reordered = clients.Sum(c => c.Reordered);
        long missing = clients.Sum(c => c.Missing);
        long streams = clients.Sum(c => c.StreamsReceived);
        double seconds = options.Seconds;
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"clock calls: sent {sent}, received {received}, missing {missing}, gaps {gaps}, reordered {reordered}"));
        Console.WriteLine(string.Create(ci, $"streams received: {streams} ({streams / seconds:F0}/s)"));
        Console.WriteLine(string.Create(ci, $"clock-call latency ms (measured window, {latencies.Length} samples): p50 {P(0.5):F2} p90 {P(0.9):F2} p99 {P(0.99):F2} p99.9 {P(0.999):F2} max {(latencies.Length > 0 ? latencies[^1] / 1000.0 : double.NaN):F2}"));
        Console.WriteLine(string.Create(ci, $"delivered messages/s in the window (clock calls and streams): {(latencies.Length + streams) / seconds:F0}"));
        // For example, 30 s of CPU in a 60 s window with 100 rooms is 50% of one core, or 5 ms per
        // room-second.
        Console.WriteLine(string.Create(ci, $"server: CPU {serverCpu / seconds * 100:F0}% of one core ({serverCpu / seconds * 1000 / options.Rooms:F3} ms CPU per room-second), RSS {serverRss / 1048576.0:F0} MiB ({serverRss / 1024.0 / options.Rooms:F0} KiB per room)"));
        // With no samples P returns NaN, and NaN < 5 is false, so a run that measured nothing is
        // not reported as held.
        bool ok = P(0.99) < 5 && missing == 0 && gaps == 0 && reordered == 0;
        Console.WriteLine($"verdict: {(ok ? "HELD" : "NOT HELD")} (p99 < 5 ms, no reliable loss or reordering)");
    }

    /// <summary>
    /// Relay mode runs the server program's own DLL; otherwise this assembly is started again with
    /// the echo-server command. Both get the same port and send tick, so the two modes can be
    /// compared.
    /// </summary>
    private ServerProcess StartServer()
    {
        string dll;
        string arguments;
        if (options.Mode == "relay")
        {
            dll = options.ServerDll ?? FindServerDll();
            // Every load client comes from loopback: lift the bound per address, and nothing idles.
            arguments = $"\"{dll}\" --port {options.Port} --send-tick-ms {options.SendTickMs} --max-per-address {options.Rooms * 2 + 16} --max-connections {options.Rooms * 2 + 16}";
            if (options.Transports > 0)
                arguments += $" --transports {options.Transports}";
        }
        else
        {
            dll = typeof(LoadRun).Assembly.Location;
            arguments = $"\"{dll}\" echo-server --port {options.Port} --send-tick-ms {options.SendTickMs}";
        }
        return new ServerProcess(arguments, options.ServerCpus);
    }

    private static string FindServerDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the directory of the running binary to the one holding the solution file;
        // above the root Parent is null, which ends the search.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DiscLeague.slnx")))
            dir = dir.Parent;
        if (dir is null)
            throw new InvalidOperationException("run from the repository, or pass --server-dll");
        string release = Path.Combine(dir.FullName, "src", "DiscLeague.Server", "bin", "Release", "net10.0", "DiscLeague.Server.dll");
        if (!File.Exists(release))
            throw new InvalidOperationException($"build the server first: dotnet build -c Release src/DiscLeague.Server ({release})");
        return release;
    }
}

/// <summary>The server under test in its own process, so its CPU and memory are its own.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    // With cpus, the server runs pinned to those cores (a taskset list), apart from the generator.
    public ServerProcess(string arguments, string? cpus)
    {
        // With cpus "2,3" the command becomes "taskset -c 2,3 dotnet ...". taskset replaces itself
        // with the command it runs, so the process id still is the server's and the CPU and memory
        // figures are its own.
        _process = Process.Start(new ProcessStartInfo(cpus is null ? "dotnet" : "taskset", cpus is null ? arguments : $"-c {cpus} dotnet {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        })!;
        // Blocks until the server prints its first line, so no client is created before that. If
        // the server exits without output, first is null.
        string? first = _process.StandardOutput.ReadLine();
        Console.WriteLine($"server: {first}");
        // Keep draining its log so it never blocks on a full pipe.
        var output = _process.StandardOutput;
        _ = Task.Run(() =>
        {
            while (output.ReadLine() is not null)
            {
            }
        });
    }

    public double CpuSeconds => ProcStat.CpuSeconds(_process.Id);

    public long RssBytes => ProcStat.RssBytes(_process.Id);

    /// <summary>
    /// A server still running is killed and given up to 5 s to exit, so leaving Run by either
    /// return also ends the server.
    /// </summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.StandardInput.Close();
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}

/// <summary>
/// What Run and Drive need from either kind of client. Run sets the window in MeasureFrom and
/// MeasureTo, Drive keeps the schedule in NextClock and NextShot, and the clients merely store the
/// schedule.
/// </summary>
internal interface ILoadClient : IDisposable
{
    bool Ready { get; }
    long MeasureFrom { get; set; }
    long MeasureTo { get; set; }
    long NextClock { get; set; }
    long NextShot { get; set; }
    long ClockSent { get; }
    long ClockReceived { get; }
    long Gaps { get; }
    long Reordered { get; }
    long Missing { get; }
    long StreamsReceived { get; }
    List<int> LatencyMicros { get; }
    void SendClock(long now);
    void SendShot();
    void Step();
}

/// <summary>What the receiving side of a clock call checks: sequence and latency.</summary>
internal abstract class ClockAccounting
{
    /// <summary>
    /// The sequence number due next. It starts at 1 because senders raise ClockSent before they
    /// stamp a call.
    /// </summary>
    private long _expected = 1;

    public long MeasureFrom { get; set; }
    public long NextClock { get; set; }
    public long NextShot { get; set; }
    public long ClockSent { get; protected set; }
    public long ClockReceived { get; private set; }
    public long Gaps { get; private set; }
    public long Reordered { get; private set; }
    public long StreamsReceived { get; private set; }
    public List<int> LatencyMicros { get; } = new(8192);

    /// <summary>Calls the partner sent that never reached us.</summary>
    public long Missing => Math.Max(0, (PartnerSent?.Invoke() ?? 0) - ClockReceived);

    /// <summary>
    /// Asked each time Missing is read, so the result is only meaningful after the drain: before
    /// that, calls in flight count as missing too. While it is unset, Missing is 0.
    /// </summary>
    public Func<long>? PartnerSent { get; set; }

    public long MeasureTo { get; set; } = long.MaxValue;

    protected void CountStream()
    {
        long now = Timing.Now;
        // Streams carry no send time, so they are placed in the window by their arrival.
        if (now >= MeasureFrom && now < MeasureTo)
            StreamsReceived++;
    }

    protected void OnClock(long seq, long sentAt)
    {
        // Comparable with sentAt because the sender is a client in this same process and reads the
        // same clock.
        long now = Timing.Now;
        ClockReceived++;
        // With arrivals 1, 2, 5, 4 the 5 adds one gap, however many numbers it skips, and the 4
        // then adds one to Reordered. The Max below keeps the late 4 from pulling the expected
        // number back from 6.
        if (seq > _expected)
            Gaps++;
        else if (seq < _expected)
            Reordered++;
        _expected = Math.Max(_expected, seq + 1);
        // Judged by send time, so a call from the warm-up stays out even if it arrives later. No
        // upper bound is needed, as Drive stops sending at the end of the window.
        if (sentAt >= MeasureFrom)
            LatencyMicros.Add((int)Math.Min(int.MaxValue, (now - sentAt) * 1_000_000 / Stopwatch.Frequency));
    }

    protected static string Stamp(long seq, long now) => string.Create(CultureInfo.InvariantCulture, $"{seq}:{now}");

    protected static bool TryParse(ReadOnlySpan<char> text, out long seq, out long sentAt)
    {
        seq = sentAt = 0;
        int colon = text.IndexOf(':');
        // A colon at index 0 or none at all is refused, and so is a null string, which becomes an
        // empty span.
        return colon > 0 && long.TryParse(text[..colon], CultureInfo.InvariantCulture, out seq) && long.TryParse(text[(colon + 1)..], CultureInfo.InvariantCulture, out sentAt);
    }
}

/// <summary>A game client: our client library, driven without threads of its own.</summary>
internal sealed class RelayClient : ClockAccounting, ILoadClient
{
    /// <summary>
    /// The clients of this process, through which FindPartner reaches the object at the other end
    /// of a room to read its send count. Entries are added in the constructor and stay.
    /// </summary>
    private static readonly List<RelayClient> All = [];
    /// <summary>
    /// Without transport threads, the client advances only when Step polls it, on the thread that
    /// owns it at that time.
    /// </summary>
    private readonly RoomClient _client = new(new RoomClientOptions { TransportThreads = false, StreamSendRate = 10 });
    private readonly NetView _controller;
    private readonly bool _host;
    private NetView[] _units = [];
    private bool _asked;
    private bool _spawned;

    public RelayClient(int index, int port)
    {
        // Even indexes create rooms and odd ones join, which gives as many hosts as guests.
        _host = index % 2 == 0;
        _controller = new NetView(20)
            .On("manageGameStatus", call =>
            {
                // Only calls from the other actor count, since PartnerSent is compared with them.
                if (call.SenderActor != _client.LocalPeer.ActorNumber && TryParse(call.Arg.Text, out long seq, out long sentAt))
                    OnClock(seq, sentAt);
            })
            .On("PostShoot", _ => { });
        _client.ObjectFactory = c =>
        {
            var view = new NetView(c).On("TestAddForceOther", _ => { });
            view.Observe(new StreamCounter(this));
            return view;
        };
        // A guest can be answered before any host's room exists (hosts and guests reach the server
        // side by side): it asks again at its next step.
        _client.JoinRandomFailed += () => _asked = false;
        _client.Connect("127.0.0.1", port, "bench");
        lock (All)
            All.Add(this);
    }

    /// <summary>
    /// Waits for the partner's created object number 3 as well, so the load does not begin while
    /// that object is still on its way here.
    /// </summary>
    public bool Ready => _spawned && _client.OtherPeers.Count == 1 && _client.FindView(NetDefaults.CreatedId(_client.OtherPeers[0].ActorNumber, 3)) is not null;

    public void Step()
    {
        _client.Poll();
        if (!_asked && _client.IsConnected)
        {
            _asked = true;
            _client.Register(_controller);
            // Hosts create rooms; guests join the oldest open one.
            if (_host)
                _client.CreateRoom();
            else
                _client.JoinRandomRoom();
        }
        if (!_spawned && _client.InRoom && _client.OtherPeers.Count == 1)
        {
            // Set first, so the units are created once, in the first step that finds both players
            // in the room.
            _spawned = true;
            _units = [.. Enumerable.Range(0, 3).Select(i => _client.Instantiate("PlayerTemplate", new Vector3(i, 0, -0.5f), Vector3.Zero))];
            // Looked up only now, because the match goes by room name and both clients have the
            // same one once they are paired.
            var partner = FindPartner();
            PartnerSent = () => partner?.ClockSent ?? 0;
        }
    }

    private RelayClient? FindPartner()
    {
        lock (All)
            return All.Find(c => c != this && c._client.RoomName == _client.RoomName);
    }

    public void SendClock(long now)
    {
        ClockSent++;
        _client.Rpc(_controller, "manageGameStatus", RpcArg.Of(Stamp(ClockSent, now)));
    }

    public void SendShot()
    {
        // Until the pair has formed there is no unit to push, and the shot is skipped.
        if (_units.Length == 0)
            return;
        _client.Rpc(_units[0], "TestAddForceOther", RpcArg.Of(new Vector3(12, -3, 0)));
        _client.Rpc(_controller, "PostShoot", RpcArg.Of(_host ? "Player" : "Player_2"));
    }

    public void Dispose() => _client.Dispose();

    private sealed class StreamCounter(RelayClient owner) : INetObserved
    {
        private float _x;

        public void OnStream(NetStream stream)
        {
            // Called for both directions. Each write moves x by 0.01, so successive values differ;
            // each read takes the value off the stream and counts one arrival for the owner.
            if (stream.IsWriting)
                stream.SendNext(new Vector3(_x += 0.01f, 0, -0.5f));
            else
            {
                stream.ReceiveNext();
                owner.CountStream();
            }
        }
    }
}
