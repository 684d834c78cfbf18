using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;
using DiscLeague.Net.Client;
using DiscLeague.Net.Service;

namespace DiscLeague.Game.Tests.Network;

/// <summary>
/// A real room service on a free loopback port, the game's players (headless hosts, each with its
/// own connection) and raw clients that speak the protocol as the other player. The platform
/// settings point at the service for the life of the fixture.
/// </summary>
public sealed class Online : IDisposable
{
    private readonly List<HeadlessHost> players = [];
    private readonly List<RoomClient> raw = [];

    public Online(bool startServer = true, RoomServiceOptions? options = null)
    {
        if (startServer)
        {
            Server = new RoomService((options ?? new RoomServiceOptions()) with { Log = _ => { } });
            Server.Start();
        }
        Port = Server?.Port ?? FreeUdpPort();
        PlatformSettings.Current = new PlatformSettings { ServerAddress = $"127.0.0.1:{Port}", HostLocalServer = false };
    }

    public RoomService? Server { get; }

    public int Port { get; }

    /// <summary>A player of the game: a headless host with these scenes, the first one loaded.</summary>
    public HeadlessHost Player(Action<SceneManager> scenes, string first, IReadOnlyDictionary<string, object>? settings = null)
    {
        var host = new HeadlessHost(scenes, new HeadlessOptions { Settings = settings });
        host.LoadScene(first);
        players.Add(host);
        return host;
    }

    /// <summary>The other player as the bare protocol: connected, in a room of its own or the open one.</summary>
    public RoomClient Raw(string version = "Soccer_MP_Room_1", string nick = "", bool join = true)
    {
        var client = new RoomClient();
        raw.Add(client);
        if (nick.Length > 0) client.NickName = nick;
        bool connected = false, failed = false;
        client.ConnectedToService += () => connected = true;
        client.JoinRandomFailed += () => failed = true;
        client.Connect("127.0.0.1", Port, version);
        Until(() => connected, what: "raw client connected");
        if (!join) return client;
        client.JoinRandomRoom();
        Until(() => client.InRoom || failed, what: "join answered");
        if (!client.InRoom)
        {
            client.CreateRoom(2);
            Until(() => client.InRoom, what: "room created");
        }
        return client;
    }

    /// <summary>One frame in every game and a poll of every raw client, with a breath of real time for the network.</summary>
    public void Frame()
    {
        foreach (var c in raw) c.Poll();
        foreach (var p in players) p.Step();
        Thread.Sleep(1);
    }

    public void Until(Func<bool> done, double seconds = 10, string what = "condition")
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} not reached within {seconds} s");
            Frame();
        }
    }

    /// <summary>Frames for this much game time of the players.</summary>
    public void For(float gameSeconds)
    {
        int frames = (int)MathF.Ceiling(gameSeconds * 60f);
        for (int i = 0; i < frames; i++) Frame();
    }

    public static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        foreach (var p in players) Multiplayer.Of(p.Runtime).Disconnect();
        foreach (var c in raw) c.Dispose();
        Server?.Dispose();
        PlatformSettings.Reset();
    }
}

/// <summary>Writes down every client event it is given, as the game's screens would see them.</summary>
public sealed class EventRecorder : Component, IOnConnectedToService, IOnJoinRandomFailed, IOnJoinedRoom, IOnPeerEntered, IOnPeerLeft, IOnPeerPropertyChanged, IOnDisconnected
{
    public List<string> Events { get; } = [];

    public void OnConnectedToService() => Events.Add("connected");

    public void OnJoinRandomFailed() => Events.Add("join failed");

    public void OnJoinedRoom() => Events.Add("joined");

    public void OnPeerEntered(OnlinePeer peer) => Events.Add($"entered {peer.ActorNumber} \"{peer.NickName}\"");

    public void OnPeerLeft(OnlinePeer peer) => Events.Add($"left {peer.ActorNumber}");

    public void OnPeerPropertyChanged(OnlinePeer peer, string key) => Events.Add($"property {peer.ActorNumber} {key}={peer.GetProperty(key)}");

    public void OnDisconnected(OnlineDisconnectCause cause) => Events.Add($"disconnected {cause}");
}
