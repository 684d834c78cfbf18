/*
 * Gives the room server tests a private Redis, a relay that slows it, real server processes and
 * clients to talk to them. A test starts a RedisServer first, because its Endpoint, or that of a
 * SlowRedis in front of it, is what RoomServerProcess passes on as --redis. The server's printed
 * announcement then supplies the port a Seeker connects to. Nothing here polls a Seeker in the
 * background: PumpUntil and PumpFor do it on the test's own thread. The processes, sockets and
 * folders are released by Dispose.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;
using StackExchange.Redis;

namespace DiscLeague.Server.Tests;

/// <summary>A redis-server of the test's own, on a free loopback port with nothing saved to disk; stopped with the test.</summary>
public sealed class RedisServer : IDisposable
{
    private readonly Process _process;
    private readonly string _folder;
    /// <summary>
    /// Made on the first use of Db and then kept; a test that never looks into Redis leaves it
    /// null, and Dispose has no connection to close.
    /// </summary>
    private ConnectionMultiplexer? _connection;

    private RedisServer(Process process, int port, string folder)
    {
        _process = process;
        Port = port;
        _folder = folder;
    }

    public int Port { get; }

    public string Endpoint => $"127.0.0.1:{Port}";

    /// <summary>The server, or the test skipped saying why: only where redis-server is not installed.</summary>
    public static RedisServer Start()
    {
        string? binary = Find();
        Skip.If(binary is null, "redis-server is not installed and could not be (./test installs it with apt-get)");
        string folder = Directory.CreateTempSubdirectory("discleague-redis-").FullName;
        for (int attempt = 0; ; attempt++)
        {
            int port = FreeTcpPort();
            var psi = new ProcessStartInfo(binary!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder, "--protected-mode", "yes" })
                psi.ArgumentList.Add(a);
            var process = Process.Start(psi)!;
            // Wrapped before it is known to be ready, so that a server that never answers is ended
            // by the same Dispose as a working one.
            var server = new RedisServer(process, port, folder);
            if (server.WaitReady())
                return server;
            server.Dispose();
            Assert.True(attempt < 3, "redis-server did not start");
        }
    }

    /// <summary>A connection of the test's own, to look at what the room servers keep.</summary>
    public IDatabase Db => (_connection ??= ConnectionMultiplexer.Connect(Endpoint)).GetDatabase();

    public void Dispose()
    {
        // Taken down from the outside in: the connection, the process, and last the folder, which
        // is the running server's working directory.
        _connection?.Dispose();
        try
        {
            if (!_process.HasExited)
                _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Ready means that a TCP connection to the port is accepted; no Redis command is sent. A
    /// refused connection is tried again after 20 ms, until 10 seconds have passed or the process
    /// has ended, which makes waiting pointless.
    /// </summary>
    private bool WaitReady()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 10 && !_process.HasExited)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, Port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }

    private static string? Find()
    {
        // The two system folders are searched after PATH, for a PATH that leaves them out. Empty
        // entries are passed over below, since combining one with the file name would give a
        // relative path, looked up in the current directory.
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin"))
        {
            string path = Path.Combine(dir, "redis-server");
            if (dir.Length > 0 && File.Exists(path))
                return path;
        }
        return null;
    }

    private static int FreeTcpPort()
    {
        // Port 0 lets the system choose a free port. The listener is closed on return, so the
        // number is not reserved: it is free for redis-server to bind, and for any other process
        // until then.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

/// <summary>
/// A TCP relay in front of Redis that holds each of Redis's answers for a while, as a Redis far away
/// or overloaded would: every call takes at least that long.
/// </summary>
public sealed class SlowRedis : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint _redis;
    private readonly int _delayMs;
    private readonly List<TcpClient> _open = [];
    /// <summary>
    /// Written by the disposing thread and read by the accepting one, hence volatile.
    /// </summary>
    private volatile bool _stopped;

    public SlowRedis(RedisServer redis, int delayMs)
    {
        _redis = new IPEndPoint(IPAddress.Loopback, redis.Port);
        _delayMs = delayMs;
        // Listening starts before the thread that accepts, and before anyone can read Endpoint,
        // because the port chosen for 0 is known only from then on.
        _listener.Start();
        new Thread(Accept) { IsBackground = true }.Start();
    }

    public string Endpoint => $"127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public void Dispose()
    {
        _stopped = true;
        // Stopping the listener makes a blocked AcceptTcpClient throw, which ends Accept.
        // Disposing the clients afterwards does the same for pipes waiting in a read.
        _listener.Stop();
        lock (_open)
        {
            foreach (var c in _open)
                c.Dispose();
        }
    }

    private void Accept()
    {
        while (!_stopped)
        {
            TcpClient front, back;
            try
            {
                front = _listener.AcceptTcpClient();
                back = new TcpClient();
                back.Connect(_redis);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // The list is shared with Dispose, which walks it on another thread.
            lock (_open)
                _open.AddRange([front, back]);
            // Requests pass at once and answers wait, so a call and its answer are held up once
            // and not twice.
            Pipe(front.GetStream(), back.GetStream(), 0);
            Pipe(back.GetStream(), front.GetStream(), _delayMs);
        }
    }

    private static void Pipe(NetworkStream from, NetworkStream to, int delayMs) => new Thread(() =>
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            while ((n = from.Read(buffer)) > 0)
            {
                // The wait is per read, not per answer. With a delay of 50 ms, an answer arriving
                // 10 ms into the sleep for an earlier one is read at 50 and sent at 100, so it is
                // held for 90 ms.
                if (delayMs > 0)
                    Thread.Sleep(delayMs);
                to.Write(buffer, 0, n);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    })
    { IsBackground = true }.Start();
}

/// <summary>A real room server process on the shared directory, on a free port.</summary>
public sealed class RoomServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by the reader thread while StartWith and the tests go through it; enumerating a
    /// ConcurrentQueue works on a snapshot, so lines may arrive meanwhile.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    private RoomServerProcess(Process process)
    {
        _process = process;
        // Reads for as long as the process keeps its output open, not just until the announcement:
        // a full pipe would block the server at its next line.
        var reader = new Thread(() =>
        {
            while (_process.StandardOutput.ReadLine() is { } line)
                _lines.Enqueue(line);
        })
        { IsBackground = true };
        reader.Start();
    }

    public int Port { get; private set; }

    /// <summary>Its name in the directory's keys.</summary>
    public string Id { get; private set; } = "";

    public IEnumerable<string> Lines => _lines;

    public static RoomServerProcess Start(RedisServer redis, params string[] more) => StartWith(redis.Endpoint, [], more);

    /// <summary>On the Redis at this endpoint, with these variables set in its environment.</summary>
    public static RoomServerProcess StartWith(string redis, Dictionary<string, string> environment, params string[] more)
    {
        var args = new List<string> { "--port", "0", "--redis", redis };
        args.AddRange(more);
        var server = new RoomServerProcess(ServerProcessTests.Start(environment, [.. args]));
        var clock = Stopwatch.StartNew();
        while (server.Id.Length == 0)
        {
            foreach (string line in server._lines)
            {
                if (line.StartsWith("room server listening on 127.0.0.1:", StringComparison.Ordinal))
                    server.Port = int.Parse(line.Split(':')[1].Split(' ')[0], CultureInfo.InvariantCulture);
                int at = line.IndexOf("(server ", StringComparison.Ordinal);
                if (at >= 0)
                    server.Id = line[(at + 8)..^1];
            }
            if (server._process.HasExited || clock.Elapsed.TotalSeconds > 30)
            {
                string seen = string.Join("\n", server._lines);
                server.Dispose();
                Assert.Fail("the room server did not announce itself:\n" + seen);
            }
            Thread.Sleep(20);
        }
        return server;
    }

    /// <summary>Several side by side: each takes a second or two to come up on a busy machine.</summary>
    public static RoomServerProcess[] StartMany(RedisServer redis, int count, params string[] more)
    {
        var started = new RoomServerProcess[count];
        // Each run writes its own slot, so the array needs no lock, and the call returns when all
        // have finished.
        Parallel.For(0, count, i => started[i] = Start(redis, more));
        return started;
    }

    /// <summary>Dies at once, saying goodbye to nobody and leaving its keys for the lease to end.</summary>
    public void KillHard()
    {
        // Signal 9 cannot be caught, so no shutdown code runs in the server. A result of 0 means
        // the signal was sent; the wait then lets the caller go on with the process gone. Dispose
        // may still follow, as it checks for an ended process.
        Assert.Equal(0, kill(_process.Id, 9));
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill();
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}

/// <summary>A room client and what the game would have been told.</summary>
public sealed class Seeker : IDisposable
{
    public Seeker(int port, string nick, string version)
    {
        // Handlers are attached before Connect, so that nothing raised from the connecting onwards
        // is missed.
        Client = new RoomClient();
        Client.NickName = nick;
        Client.ConnectedToService += () => ConnectedTimes++;
        Client.JoinRandomFailed += () => JoinFailed = true;
        Client.PeerEntered += p => Events.Add($"entered {p.NickName}");
        Client.PeerLeft += p => Events.Add($"left {p.NickName}");
        Client.PropertyChanged += (p, key) => Events.Add($"property {p.NickName} {key}={p.GetProperty(key)}");
        Client.PrivateRoomOpened += (code, life) => (Code, CodeLife) = (code, life);
        Client.PrivateRoomFound += (_, version) => Found = version;
        Client.PrivateRoomRefused += (_, why, version) => Refused = (why, version);
        Client.Disconnected += Disconnects.Add;
        Client.Connect("127.0.0.1", port, version);
    }

    public RoomClient Client { get; }

    public int ConnectedTimes { get; private set; }

    /// <summary>
    /// Can be set from outside, as can Found and Refused, so a test can clear an earlier answer and
    /// wait for the next.
    /// </summary>
    public bool JoinFailed { get; set; }

    public string? Code { get; private set; }

    public int CodeLife { get; private set; }

    public string? Found { get; set; }

    public (CodeRefusal Why, string Version)? Refused { get; set; }

    public List<string> Events { get; } = [];

    public List<DisconnectCause> Disconnects { get; } = [];

    public bool InRoom => Client.InRoom;

    /// <summary>Searches as the game does: a random room, else one of its own.</summary>
    public void Search() => Client.JoinRandomRoom();

    public void Dispose() => Client.Dispose();

    public static void PumpUntil(IEnumerable<Seeker> seekers, Func<bool> done, string what, double seconds = 15)
    {
        var all = seekers.ToArray();
        var clock = Stopwatch.StartNew();
        // The condition is looked at before the clock and before any polling: one that already
        // holds returns at once, and one met in the last round still passes. Polling all the
        // seekers in turn matters when one waits for what another does.
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"{what} not reached within {seconds} s");
            foreach (var s in all)
                s.Client.Poll();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Polls for the whole time with no condition to end it early, which suits a test that
    /// something does not happen.
    /// </summary>
    public static void PumpFor(IEnumerable<Seeker> seekers, double seconds)
    {
        var all = seekers.ToArray();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var s in all)
                s.Client.Poll();
            Thread.Sleep(2);
        }
    }
}

internal static class Hellos
{
    /// <summary>
    /// The application id is the game's own, so hellos from here differ in their version alone.
    /// </summary>
    public static byte[] For(string version) => Codec.Encode(new Hello(DiscLeague.Net.NetDefaults.AppId, version));
}
