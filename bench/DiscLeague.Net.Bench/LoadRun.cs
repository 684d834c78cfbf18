using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Numerics;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Net.Bench;

/// <summary>
/// N rooms of two, each client sending what its <see cref="TrafficProfile"/> says: the clock call
/// (carrying its sequence number and send time, so the partner measures latency, loss and order),
/// shots (impulse and post-shot call), the host's turn calls, and its objects' streams at 10 a second.
/// Each worker is a process of its own with its share of the clients, so that one worker's
/// collections stop only its own clients, as one phone's would, and not the whole load.
/// </summary>
internal sealed class LoadRun(BenchOptions options)
{
    public int Run()
    {
        using var redis = options.Mode == "relay" && options.Directory == "redis" ? BenchRedis.Start(options.RedisCpus) : null;
        var servers = Enumerable.Range(0, options.Mode == "relay" ? options.Servers : 1).Select(i => StartServer(i, redis)).ToList();
        try
        {
            return Run(servers, redis);
        }
        finally
        {
            foreach (var server in servers)
                server.Dispose();
        }
    }

    private int Run(List<ServerProcess> servers, BenchRedis? redis)
    {
        var traffic = options.Traffic;
        Console.WriteLine($"{options.Mode}: {options.Rooms} rooms, {options.Rooms * 2} clients, {options.Seconds} s, {options.Workers} workers, {servers.Count} server(s) from port {options.Port}, directory {(redis is null ? "each server's own" : $"Redis (cores {options.RedisCpus ?? "any"})")}, server send tick {options.SendTickMs} ms, server cores {options.ServerCpus ?? "any"}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic {traffic.Name}: clock call {traffic.ClockRate}/s, a shot every {traffic.ShotPeriod} s from each client{(traffic.HostTurnPeriod > 0 ? $", a turn call every {traffic.HostTurnPeriod} s from the host" : "")}, streams of {traffic.HostObjects} (host) and {traffic.GuestObjects} (guest) objects at 10/s"));

        int clients = options.Rooms * 2;
        string samplesDir = Directory.CreateTempSubdirectory("netbench-").FullName;
        var workers = new List<WorkerProcess>();
        long redisBefore = redis?.Commands() ?? 0;
        try
        {
            for (int w = 0; w < options.Workers; w++)
            {
                // Even shares of even size, so each worker holds hosts and guests alike.
                int first = clients * w / options.Workers / 2 * 2, next = clients * (w + 1) / options.Workers / 2 * 2;
                if (w == options.Workers - 1)
                    next = clients;
                workers.Add(new WorkerProcess(options, first, next - first, Path.Combine(samplesDir, $"w{w}.bin")));
            }
            var setup = Stopwatch.StartNew();
            foreach (var w in workers)
            {
                string line = w.WaitForLine(150 - setup.Elapsed.TotalSeconds);
                if (!line.StartsWith("ready", StringComparison.Ordinal))
                {
                    Console.WriteLine($"setup failed: {line}");
                    foreach (var (server, i) in servers.Select((x, i) => (x, i)))
                    {
                        foreach (string said in server.Lines.TakeLast(12))
                            Console.WriteLine($"  server {i}: {said}");
                    }
                    return 1;
                }
            }
            Console.WriteLine($"ready in {setup.Elapsed.TotalSeconds:F1} s");
            if (redis is not null)
            {
                long calls = redis.Commands() - redisBefore;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Redis calls (scripts, each one round trip) while the {options.Rooms} rooms were matched: {calls} ({(double)calls / options.Rooms:F2} a match, lease renewals of the {servers.Count} server(s) included)"));
            }

            // Warm up for 5 s, then measure.
            workers.ForEach(w => w.Go());
            double[] cpuStart, cpuEnd;
            double genStart, genEnd;
            long[] rssEnd;
            long redisStart = 0, redisEnd = 0;
            Probe? probe = null;
            using (var wait = new ManualResetEventSlim())
            {
                wait.Wait(TimeSpan.FromSeconds(5));
                cpuStart = [.. servers.Select(x => x.CpuSeconds)];
                genStart = workers.Sum(w => w.CpuSeconds);
                redisStart = redis?.Commands() ?? 0;
                if (options.Mode == "relay" && options.ProbeMs > 0)
                    probe = Probe.Start(options, servers.Count);
                wait.Wait(TimeSpan.FromSeconds(options.Seconds));
                probe?.Stop();
                cpuEnd = [.. servers.Select(x => x.CpuSeconds)];
                genEnd = workers.Sum(w => w.CpuSeconds);
                rssEnd = [.. servers.Select(x => x.RssBytes)];
                redisEnd = redis?.Commands() ?? 0;
            }
            var results = workers.Select(w => WorkerResult.Parse(w.WaitForLine(60))).ToList();
            var latencies = workers.SelectMany(w => w.ReadSamples()).ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"load generator: CPU {(genEnd - genStart) / options.Seconds * 100:F0}% of one core; collections paused its workers {results.Sum(r => r.PauseMs):F0} ms in all (at most {results.Max(r => r.PauseMs):F0} ms one worker)"));
            for (int i = 0; i < servers.Count && servers.Count > 1; i++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server {i} (cores {options.CpusOf(i) ?? "any"}): CPU {(cpuEnd[i] - cpuStart[i]) / options.Seconds * 100:F0}% of one core, RSS {rssEnd[i] / 1048576.0:F0} MiB"));
            probe?.Report(redis is null ? -1 : redisEnd - redisStart, options.Seconds);
            if (redis is not null)
                Console.WriteLine("Redis calls by command, whole run: " + redis.CommandCounts());
            Report(results, latencies, cpuEnd.Sum() - cpuStart.Sum(), rssEnd.Sum());
            return 0;
        }
        finally
        {
            foreach (var w in workers)
                w.Dispose();
            Directory.Delete(samplesDir, recursive: true);
        }
    }

    private void Report(List<WorkerResult> results, int[] latencies, double serverCpu, long serverRss)
    {
        Array.Sort(latencies);
        double P(double q) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))] / 1000.0;
        long sent = results.Sum(r => r.Sent);
        long received = results.Sum(r => r.Received);
        long gaps = results.Sum(r => r.Gaps);
        long reordered = results.Sum(r => r.Reordered);
        // Every clock call has one receiver (the partner, or the sender itself through the echo).
        long missing = Math.Max(0, sent - received);
        long streams = results.Sum(r => r.Streams);
        double seconds = options.Seconds;
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"clock calls: sent {sent}, received {received}, missing {missing}, gaps {gaps}, reordered {reordered}"));
        Console.WriteLine(string.Create(ci, $"streams received: {streams} ({streams / seconds:F0}/s)"));
        Console.WriteLine(string.Create(ci, $"clock-call latency ms (measured window, {latencies.Length} samples): p50 {P(0.5):F2} p90 {P(0.9):F2} p99 {P(0.99):F2} p99.9 {P(0.999):F2} max {(latencies.Length > 0 ? latencies[^1] / 1000.0 : double.NaN):F2}"));
        Console.WriteLine(string.Create(ci, $"delivered messages/s in the window (clock calls and streams): {(latencies.Length + streams) / seconds:F0}"));
        Console.WriteLine(string.Create(ci, $"server: CPU {serverCpu / seconds * 100:F0}% of one core ({serverCpu / seconds * 1000 / options.Rooms:F3} ms CPU per room-second), RSS {serverRss / 1048576.0:F0} MiB ({serverRss / 1024.0 / options.Rooms:F0} KiB per room)"));
        bool ok = P(0.99) < 5 && missing == 0 && gaps == 0 && reordered == 0;
        Console.WriteLine($"verdict: {(ok ? "HELD" : "NOT HELD")} (p99 < 5 ms, no reliable loss or reordering)");
    }

    private ServerProcess StartServer(int index, BenchRedis? redis)
    {
        string dll;
        string arguments;
        if (options.Mode == "relay")
        {
            dll = options.ServerDll ?? FindServerDll();
            // Every load client comes from loopback: lift the bound per address, and nothing idles.
            // With several servers a search can land on any, and a hop adds a connection where the room is.
            int bound = options.Rooms * 2 + 16 + 64;
            arguments = $"\"{dll}\" --port {options.Port + index} --send-tick-ms {options.SendTickMs} --max-per-address {bound} --max-connections {bound}";
            if (options.Transports > 0)
                arguments += $" --transports {options.Transports}";
            if (redis is not null)
                arguments += $" --redis {redis.Endpoint}";
        }
        else
        {
            dll = typeof(LoadRun).Assembly.Location;
            arguments = $"\"{dll}\" echo-server --port {options.Port} --send-tick-ms {options.SendTickMs}";
        }
        return new ServerProcess(arguments, options.CpusOf(index));
    }

    internal static string FindServerDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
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
        _process = Process.Start(new ProcessStartInfo(cpus is null ? "dotnet" : "taskset", cpus is null ? arguments : $"-c {cpus} dotnet {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        })!;
        string? first = _process.StandardOutput.ReadLine();
        Console.WriteLine($"server: {first}");
        // A port some other process holds leaves the clients talking to that one: say so and stop.
        if (first is null || !(first.Contains("listening", StringComparison.Ordinal) || first.StartsWith("echo ready", StringComparison.Ordinal)))
            throw new InvalidOperationException($"the server did not start: {first}");
        // Keep draining its log so it never blocks on a full pipe; the lines that are not its
        // traffic figures are kept for whoever asks.
        var output = _process.StandardOutput;
        _ = Task.Run(() =>
        {
            while (output.ReadLine() is { } line)
            {
                if (!line.StartsWith("rooms ", StringComparison.Ordinal))
                {
                    lock (_lines)
                        _lines.Add(line);
                }
            }
        });
    }

    private readonly List<string> _lines = [];

    /// <summary>The server's log so far, but for its traffic lines.</summary>
    public List<string> Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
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

internal interface ILoadClient : IDisposable
{
    bool Ready { get; }

    /// <summary>Where a client that is not ready stands, for the line a failed setup prints.</summary>
    string State => Ready ? "ready" : "not ready";

    /// <summary>The client's socket, once it has one: a worker steps it when something arrived there.</summary>
    Socket? Socket { get; }
    long MeasureFrom { get; set; }
    long MeasureTo { get; set; }
    long NextClock { get; set; }
    long NextShot { get; set; }
    long NextTurn { get; set; }
    bool IsHost { get; }
    long ClockSent { get; }
    long ClockReceived { get; }
    long Gaps { get; }
    long Reordered { get; }
    long StreamsReceived { get; }
    List<int> LatencyMicros { get; }
    void SendClock(long now);
    void SendShot();
    void SendTurn();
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
    public long NextTurn { get; set; }
    public long ClockSent { get; protected set; }
    public long ClockReceived { get; private set; }
    public long Gaps { get; private set; }
    public long Reordered { get; private set; }
    public long StreamsReceived { get; private set; }
    public List<int> LatencyMicros { get; } = new(8192);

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
    private readonly RoomClient _client = new(new RoomClientOptions { TransportThreads = false, StreamSendRate = 10 });
    private readonly NetView _controller;
    private bool _host;
    private readonly TrafficProfile _traffic;
    private NetView[] _units = [];
    private bool _asked;
    private bool _spawned;
    private int _turns;
    private int _creatingValues;
    private int _failed;
    private DisconnectCause? _disconnect;

    public RelayClient(int port, TrafficProfile traffic)
    {
        _traffic = traffic;
        _controller = new NetView(20)
            .On("manageGameStatus", call =>
            {
                if (call.SenderActor != _client.LocalPeer.ActorNumber && TryParse(call.Arg.Text, out long seq, out long sentAt))
                    OnClock(seq, sentAt);
            })
            .On("PostShoot", _ => { })
            .On("Player_1Turn", _ => { })
            .On("Player_2Turn", _ => { });
        _client.ObjectFactory = c =>
        {
            var view = new NetView(c).On("TestAddForceOther", _ => { });
            // Our own objects are built inside Instantiate, with the values the next one writes; copies only read.
            view.Observe(new StreamCounter(this, c.OwnerActor == _client.LocalPeer.ActorNumber ? _creatingValues : 0));
            return view;
        };
        // As the game does: a search that finds no room opens one. Who is the host (the room's
        // master, sending the turn calls and one object more) is known once the room is full.
        _client.JoinRandomFailed += () =>
        {
            _failed++;
            _client.CreateRoom();
        };
        _client.Disconnected += cause => _disconnect = cause;
        _client.Connect("127.0.0.1", port, "bench");
    }

    public bool IsHost => _host;

    public string State => Ready ? "ready"
        : !_client.IsConnected ? $"not connected ({_disconnect?.ToString() ?? "never welcomed"})"
        : !_asked ? "connected, not yet searching"
        : !_client.InRoom ? (_failed > 0 ? $"searched, not in a room ({_failed} failed searches)" : "searched, not answered")
        : _client.OtherPeers.Count == 0 ? "alone in its room"
        : !_spawned ? "paired, objects not made" : "paired, the partner's objects not come";

    public Socket? Socket => _client.Transport is { } t ? SocketWaiter.SocketOf(t) : null;

    // The partner's last object has come (the host creates its own and the partner's count is the other side's).
    public bool Ready => _spawned && _client.OtherPeers.Count == 1 && _client.FindView(NetDefaults.CreatedId(_client.OtherPeers[0].ActorNumber, _traffic.Objects(!_host))) is not null;

    public void Step()
    {
        _client.Poll();
        if (!_asked && _client.IsConnected)
        {
            _asked = true;
            _client.Register(_controller);
            _client.JoinRandomRoom();
        }
        if (!_spawned && _client.InRoom && _client.OtherPeers.Count == 1)
        {
            _spawned = true;
            _host = _client.IsMaster;
            _units = [.. Enumerable.Range(0, _traffic.Objects(_host)).Select(i =>
            {
                _creatingValues = _traffic.StreamValues(_host, i);
                return _client.Instantiate("PlayerTemplate", new Vector3(i, 0, -0.5f), Vector3.Zero);
            })];
        }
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

    public void SendTurn() => _client.Rpc(_controller, ++_turns % 2 == 0 ? "Player_1Turn" : "Player_2Turn");

    public void Dispose() => _client.Dispose();

    /// <summary>Writes a unit's position, then (with more values) its formation spot and its team, as the game's units do; counts what it reads.</summary>
    private sealed class StreamCounter(RelayClient owner, int values) : INetObserved
    {
        private float _x;

        public void OnStream(NetStream stream)
        {
            if (stream.IsWriting)
            {
                stream.SendNext(new Vector3(_x += 0.01f, 0, -0.5f));
                if (values >= 2)
                    stream.SendNext(new Vector3(_x, 0.5f, -0.5f));
                if (values >= 3)
                    stream.SendNext(7);
            }
            else
            {
                stream.ReceiveNext();
                owner.CountStream();
            }
        }
    }
}

/// <summary>
/// A redis-server of the run's own, on a free port with nothing saved, stopped with the run; and
/// the count of the calls it has served, which is what a match costs the shared directory.
/// </summary>
internal sealed class BenchRedis : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;
    private readonly StackExchange.Redis.ConnectionMultiplexer _connection;

    private BenchRedis(Process process, int port, string folder)
    {
        _process = process;
        _folder = folder;
        Endpoint = $"127.0.0.1:{port}";
        // INFO counts as an admin command to the client library.
        _connection = StackExchange.Redis.ConnectionMultiplexer.Connect(Endpoint + ",allowAdmin=true");
    }

    public string Endpoint { get; }

    public static BenchRedis Start(string? cpus)
    {
        string folder = Directory.CreateTempSubdirectory("netbench-redis-").FullName;
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        string args = $"--port {port} --bind 127.0.0.1 --save \"\" --appendonly no --dir {folder}";
        var process = Process.Start(new ProcessStartInfo(cpus is null ? "redis-server" : "taskset", cpus is null ? args : $"-c {cpus} redis-server {args}")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        _ = Task.Run(() => process.StandardOutput.ReadToEnd());
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var c = new System.Net.Sockets.TcpClient();
                c.Connect(System.Net.IPAddress.Loopback, port);
                break;
            }
            catch (System.Net.Sockets.SocketException) when (clock.Elapsed.TotalSeconds < 10)
            {
                using var pause = new ManualResetEventSlim();
                pause.Wait(20);
            }
        }
        Console.WriteLine($"redis-server on {port}, cores {cpus ?? "any"}");
        return new BenchRedis(process, port, folder);
    }

    /// <summary>
    /// The directory's calls so far: each is one script, one round trip (a claim, an offer, a seat, a
    /// code, a lease renewal), whatever it does inside.
    /// </summary>
    public long Commands() => Counts().Where(c => c.Name is "eval" or "evalsha").Sum(c => c.Calls);

    private List<(string Name, long Calls)> Counts()
    {
        var counts = new List<(string Name, long Calls)>();
        foreach (var group in _connection.GetServer(Endpoint).Info("commandstats"))
        {
            foreach (var pair in group)
            {
                // cmdstat_evalsha: calls=12,usec=...
                int at = pair.Value.IndexOf("calls=", StringComparison.Ordinal);
                if (pair.Key.StartsWith("cmdstat_", StringComparison.Ordinal) && at >= 0)
                    counts.Add((pair.Key[8..], long.Parse(pair.Value[(at + 6)..].Split(',')[0], CultureInfo.InvariantCulture)));
            }
        }
        return counts;
    }

    /// <summary>The commands served the most, with their counts: the scripts, and the commands they ran inside.</summary>
    public string CommandCounts() => string.Join(", ", Counts().OrderByDescending(c => c.Calls).Take(8).Select(c => $"{c.Name} {c.Calls}"));

    public void Dispose()
    {
        _connection.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>
/// While the load runs: pair after pair of fresh players, the first on one server opening a room,
/// the second on the next server searching, and the time from that search until both are in one
/// room (a hop to the room's server included when there are several servers).
/// </summary>
internal sealed class Probe
{
    private readonly BenchOptions _options;
    private readonly int _servers;
    private readonly List<double> _ms = [];
    private readonly CancellationTokenSource _stop = new();
    private Thread _thread = null!;
    private int _failed;
    private readonly Dictionary<string, int> _why = [];
    private int _hops;

    private Probe(BenchOptions options, int servers)
    {
        _options = options;
        _servers = servers;
    }

    public static Probe Start(BenchOptions options, int servers)
    {
        var probe = new Probe(options, servers);
        probe._thread = new Thread(probe.Loop) { IsBackground = true };
        probe._thread.Start();
        return probe;
    }

    public void Stop()
    {
        _stop.Cancel();
        _thread.Join();
    }

    public void Report(long redisCalls, int seconds)
    {
        var ms = _ms.Order().ToArray();
        double P(double q) => ms.Length == 0 ? double.NaN : ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci,
            $"search to match, {(_servers > 1 ? "searcher and room on different servers" : "one server")}: {ms.Length} pairs ({_hops} seats taken elsewhere, {_failed} failed{(_why.Count > 0 ? ": " + string.Join(", ", _why.Select(w => $"{w.Value} {w.Key}")) : "")}), ms p50 {P(0.5):F1} p90 {P(0.9):F1} p99 {P(0.99):F1} max {(ms.Length > 0 ? ms[^1] : double.NaN):F1}"));
        if (redisCalls >= 0)
            Console.WriteLine(string.Create(ci, $"Redis calls in the measured window: {redisCalls} ({redisCalls / (double)seconds:F1}/s: the servers' lease renewals and the {ms.Length + _failed} probe pairs)"));
    }

    private void Loop()
    {
        long period = Timing.Ticks(_options.ProbeMs / 1000.0);
        long next = Timing.Now;
        for (int k = 0; !_stop.IsCancellationRequested; k++)
        {
            int a = k % _servers, b = (k + 1) % _servers;
            var first = new RoomClient();
            var second = new RoomClient();
            // A client's stop waits out its transport's threads, half a second: not in the probe's time.
            using var done = new Finally(() => Task.Run(() =>
            {
                first.Dispose();
                second.Dispose();
            }));
            bool firstFailed = false, secondFailed = false;
            first.JoinRandomFailed += () => firstFailed = true;
            second.JoinRandomFailed += () => secondFailed = true;
            // A pool of each pair's own: the pair before, whose room is re-offered when one of its two
            // leaves before the other, is no match for this one.
            string pool = "probe-" + k.ToString(CultureInfo.InvariantCulture);
            first.Connect("127.0.0.1", _options.Port + a, pool);
            second.Connect("127.0.0.1", _options.Port + b, pool);
            if (!Pump(first, second, () => first.IsConnected && second.IsConnected))
            {
                Failed("not connected within 10 s");
                continue;
            }
            first.CreateRoom(2);
            if (!Pump(first, second, () => first.InRoom))
            {
                Failed("no room within 10 s");
                continue;
            }
            long searched = Timing.Now;
            second.JoinRandomRoom();
            if (Pump(first, second, () => secondFailed || (second.InRoom && first.OtherPeers.Count == 1)) && !secondFailed)
            {
                _ms.Add(Timing.Ms(Timing.Now - searched));
                _hops += second.Hops;
            }
            else
                Failed(secondFailed ? $"the search found nothing ({second.Hops} hops)" : $"not matched within 10 s ({second.Hops} hops)");
            _ = firstFailed;
            next += period;
            long wait = next - Timing.Now;
            if (wait > 0)
                _stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
            else
                next = Timing.Now;
        }
    }

    private void Failed(string why)
    {
        _failed++;
        _why[why] = _why.GetValueOrDefault(why) + 1;
    }

    private sealed class Finally(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    private bool Pump(RoomClient first, RoomClient second, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 10)
                return false;
            first.Poll();
            second.Poll();
            Thread.Yield();
        }
        return true;
    }
}
