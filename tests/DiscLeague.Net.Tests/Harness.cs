using System.Collections.Concurrent;
using System.Diagnostics;
using DiscLeague.Net.Client;
using DiscLeague.Net.Service;

namespace DiscLeague.Net.Tests;

/// <summary>A real room service on a free loopback port and the clients of one test.</summary>
public sealed class Net : IDisposable
{
    public const string Stake1 = "Soccer_MP_Room_1";
    public const string Stake2 = "Soccer_MP_Room_2";

    private static readonly RoomServiceOptions Defaults = new();

    /// <summary>
    /// Set by the second run of these tests (./test): the server on .NET's sockets, as on macOS,
    /// rather than the transport's direct socket calls.
    /// </summary>
    public static readonly bool ManagedSockets = Environment.GetEnvironmentVariable("DISCLEAGUE_NATIVE_SOCKETS") == "0";
    private readonly List<Player> _players = [];
    private readonly int _transportErrorsBefore;

    public Net(RoomServiceOptions? options = null)
    {
        _transportErrorsBefore = TransportErrors.Count;
        var o = options ?? new RoomServiceOptions();
        // Every test client comes from 127.0.0.1: the bound per address is lifted unless a test sets one.
        if (o.MaxConnectionsPerAddress == Defaults.MaxConnectionsPerAddress)
            o = o with { MaxConnectionsPerAddress = 10_000 };
        if (ManagedSockets)
            o = o with { NativeSockets = false };
        Server = new RoomService(o with { Log = ServerLog.Enqueue });
        Server.Start();
    }

    public RoomService Server { get; }

    public ConcurrentQueue<string> ServerLog { get; } = new();

    public int Port => Server.Port;

    public IReadOnlyList<Player> Players => _players;

    public Player NewPlayer(string version = Stake1, RoomClientOptions? options = null, int? port = null, string nick = "")
    {
        var player = new Player(new RoomClient(options ?? new RoomClientOptions()), nick);
        _players.Add(player);
        player.Client.Connect("127.0.0.1", port ?? Port, version);
        return player;
    }

    /// <summary>A connected player that has found its room: it creates one when none is open, as the game does.</summary>
    public Player Matched(string version = Stake1, RoomClientOptions? options = null, int? port = null, string nick = "")
    {
        var player = NewPlayer(version, options, port, nick);
        PumpUntil(() => player.Connected, what: "connected");
        player.Client.JoinRandomRoom();
        PumpUntil(() => player.Client.InRoom || player.JoinFailed, what: "join answered");
        if (!player.Client.InRoom)
        {
            player.Client.CreateRoom(2);
            PumpUntil(() => player.Client.InRoom, what: "room created");
        }
        return player;
    }

    /// <summary>A connected player that opens a room of two without searching first.</summary>
    public Player Hosting(string version = Stake1, RoomClientOptions? options = null, int? port = null, string nick = "")
    {
        var player = NewPlayer(version, options, port, nick);
        PumpUntil(() => player.Connected, what: "connected");
        player.Client.CreateRoom(2);
        PumpUntil(() => player.Client.InRoom, what: "room created");
        return player;
    }

    /// <summary>Disconnects a player and stops polling it.</summary>
    public void Drop(Player player)
    {
        player.Client.Dispose();
        _players.Remove(player);
    }

    public void Poll()
    {
        foreach (var player in _players)
            player.Client.Poll();
    }

    public void PumpUntil(Func<bool> done, double seconds = 5, string what = "condition")
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"{what} not reached within {seconds} s");
            Poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Waits for a line in the server's log. Lines are written once the event that caused them is
    /// over, so a peer can hear it was refused a moment before the line is there.
    /// </summary>
    public void PumpUntilLogged(Func<string, bool> line, string what) => PumpUntil(() => ServerLog.Any(line), 5, what);

    public void PumpFor(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Poll();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var player in _players)
            player.Client.Dispose();
        Server.Dispose();
        TransportErrors.ThrowIfAnySince(_transportErrorsBefore);
    }
}

/// <summary>
/// An exception on a transport thread is only logged by the transport, and its thread goes on or
/// dies quietly; here it fails the test that was running (and any running beside it).
/// </summary>
public static class TransportErrors
{
    private static readonly ConcurrentQueue<string> Errors = new();
    private static int _count;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install() => LiteNetLib.NetDebug.Logger = new Recorder();

    public static int Count => Volatile.Read(ref _count);

    public static void ThrowIfAnySince(int before)
    {
        if (Count > before)
            throw new InvalidOperationException("the transport logged errors during this test:\n" + string.Join("\n", Errors.Skip(before)));
    }

    private sealed class Recorder : LiteNetLib.INetLogger
    {
        public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args)
        {
            // Refused hostile packets ("bad!", oversized fragment sets) are logged as errors too and
            // are what the abuse tests send on purpose; only a loop's caught exception counts here.
            if (level != LiteNetLib.NetLogLevel.Error
                || !(args.Any(a => a is Exception) || str.Contains("error", StringComparison.OrdinalIgnoreCase)))
                return;
            Errors.Enqueue(args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args));
            Interlocked.Increment(ref _count);
        }
    }
}

/// <summary>A client plus a record of what it was told, the way a screen of the game would see it.</summary>
public sealed class Player
{
    public Player(RoomClient client, string nick)
    {
        Client = client;
        if (nick.Length > 0)
            client.NickName = nick;
        client.ConnectedToService += () => Connected = true;
        client.JoinRandomFailed += () => JoinFailed = true;
        client.PeerEntered += p => Events.Add($"entered {p.ActorNumber}");
        client.PeerLeft += p => Events.Add($"left {p.ActorNumber}");
        client.MasterChanged += p => Events.Add($"master {p.ActorNumber}");
        client.PropertyChanged += (p, key) => Events.Add($"property {p.ActorNumber} {key}={p.GetProperty(key)}");
        client.Disconnected += cause => Disconnects.Add(cause);
    }

    public RoomClient Client { get; }

    public bool Connected { get; private set; }

    public bool JoinFailed { get; set; }

    public List<string> Events { get; } = [];

    public List<DisconnectCause> Disconnects { get; } = [];

    /// <summary>A scene object that records every call it gets, with the sender.</summary>
    public NetView SceneView(int id, List<string> calls, params string[] methods)
    {
        var view = new NetView(id);
        foreach (string method in methods)
            view.On(method, call => calls.Add($"{call.Method}({call.Arg}) from {call.SenderActor}"));
        Client.Register(view);
        return view;
    }
}
