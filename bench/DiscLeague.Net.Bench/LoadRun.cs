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
        using var server = StartServer();
        var traffic = options.Traffic;
        Console.WriteLine($"{options.Mode}: {options.Rooms} rooms, {options.Rooms * 2} clients, {options.Seconds} s, {options.Workers} workers, port {options.Port}, server send tick {options.SendTickMs} ms, server cores {options.ServerCpus ?? "any"}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic {traffic.Name}: clock call {traffic.ClockRate}/s, a shot every {traffic.ShotPeriod} s from each client{(traffic.HostTurnPeriod > 0 ? $", a turn call every {traffic.HostTurnPeriod} s from the host" : "")}, streams of {traffic.HostObjects} (host) and {traffic.GuestObjects} (guest) objects at 10/s"));

        int clients = options.Rooms * 2;
        string samplesDir = Directory.CreateTempSubdirectory("netbench-").FullName;
        var workers = new List<WorkerProcess>();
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
                    return 1;
                }
            }
            Console.WriteLine($"ready in {setup.Elapsed.TotalSeconds:F1} s");

            // Warm up for 5 s, then measure.
            workers.ForEach(w => w.Go());
            double cpuStart, cpuEnd, genStart, genEnd;
            long rssEnd;
            using (var wait = new ManualResetEventSlim())
            {
                wait.Wait(TimeSpan.FromSeconds(5));
                cpuStart = server.CpuSeconds;
                genStart = workers.Sum(w => w.CpuSeconds);
                wait.Wait(TimeSpan.FromSeconds(options.Seconds));
                cpuEnd = server.CpuSeconds;
                genEnd = workers.Sum(w => w.CpuSeconds);
                rssEnd = server.RssBytes;
            }
            var results = workers.Select(w => WorkerResult.Parse(w.WaitForLine(60))).ToList();
            var latencies = workers.SelectMany(w => w.ReadSamples()).ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"load generator: CPU {(genEnd - genStart) / options.Seconds * 100:F0}% of one core; collections paused its workers {results.Sum(r => r.PauseMs):F0} ms in all (at most {results.Max(r => r.PauseMs):F0} ms one worker)"));
            Report(results, latencies, cpuEnd - cpuStart, rssEnd);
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
        if (now >= MeasureFrom && now < MeasureTo)
            StreamsReceived++;
    }

    protected void OnClock(long seq, long sentAt)
    {
        long now = Timing.Now;
        ClockReceived++;
        if (seq > _expected)
            Gaps++;
        else if (seq < _expected)
            Reordered++;
        _expected = Math.Max(_expected, seq + 1);
        if (sentAt >= MeasureFrom)
            LatencyMicros.Add((int)Math.Min(int.MaxValue, (now - sentAt) * 1_000_000 / Stopwatch.Frequency));
    }

    protected static string Stamp(long seq, long now) => string.Create(CultureInfo.InvariantCulture, $"{seq}:{now}");

    protected static bool TryParse(ReadOnlySpan<char> text, out long seq, out long sentAt)
    {
        seq = sentAt = 0;
        int colon = text.IndexOf(':');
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
        _client.JoinRandomFailed += () => _client.CreateRoom();
        _client.Connect("127.0.0.1", port, "bench");
    }

    public bool IsHost => _host;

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
