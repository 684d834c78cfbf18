using System.Net;
using System.Net.Sockets;
using System.Numerics;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;
using DiscLeague.Net.Service;
using DiscLeague.Net.Testing;
using LiteNetLib;

namespace DiscLeague.Net.Tests;

/// <summary>
/// What a row expects to become of the abuse; it decides which checks run after the attack.
/// </summary>
public enum Outcome
{
    /// <summary>Passed on to the room as the server sees it.</summary>
    Relayed,

    /// <summary>The sender is disconnected with a log line.</summary>
    CutOff,

    /// <summary>The connection itself is refused.</summary>
    Refused,

    /// <summary>Nothing happens to anybody.</summary>
    Ignored,

    /// <summary>
    /// Never delivered: the transport refuses to gather more pieces than a whole message can have,
    /// and the sender's later messages go on as before.
    /// </summary>
    Dropped,

    /// <summary>Dropped by the server once it has sat outside any room for the idle time.</summary>
    TimedOut,
}

/// <summary>One server for the whole table and, beside the abuse, a match that must go on untouched.</summary>
public sealed class AbuseFixture : IDisposable
{
    /// <summary>
    /// The stem of the pool names; a row adds its own name to it, which keeps rows from being
    /// matched into one another's rooms.
    /// </summary>
    public const string Pool = "Soccer_MP_Room_3";
    public const int PerAddress = 32;
    /// <summary>
    /// Short, so that the idle row ends in seconds. It binds the other rows too: a connection must
    /// get into a room within 2 s or be dropped.
    /// </summary>
    public const int IdleMs = 2000;
    /// <summary>
    /// Counts on across rows: the first row checks ticks 1 and 2, the second 3 and 4, and so on.
    /// </summary>
    private int _ticks;

    public AbuseFixture()
    {
        // Every line is kept here (the summing up has its own test), so each row sees its own.
        Net = new Net(new RoomServiceOptions { MaxConnectionsPerAddress = PerAddress, IdleTimeoutMs = IdleMs, LogBurst = 1_000_000 });
        // Ann hosts before Bob is matched, which makes her actor 1 and him actor 2. TickAndCheck
        // relies on that when it expects calls from 1.
        A = Net.Hosting("bystanders", nick: "Ann");
        B = Net.Matched("bystanders", nick: "Bob");
        Net.PumpUntil(() => A.Client.OtherPeers.Count == 1);
        ViewA = A.SceneView(20, CallsOnA, "manageGameStatus");
        ViewB = B.SceneView(20, CallsOnB, "manageGameStatus");
        // Both factories are in place before the unit is created, so that Ann can build her copy
        // when the creation reaches her.
        A.Client.ObjectFactory = c => new NetView(c);
        B.Client.ObjectFactory = c => new NetView(c);
        // Created by the joiner (actor 2), so the abuser, also actor 2 in its room, has no such object.
        Unit = B.Client.Instantiate("Playe_2Template", Vector3.Zero, Vector3.Zero);
    }

    public Net Net { get; }
    public Player A { get; }
    public Player B { get; }
    public NetView ViewA { get; }
    public NetView ViewB { get; }
    public NetView Unit { get; }
    public List<string> CallsOnA { get; } = [];
    public List<string> CallsOnB { get; } = [];

    /// <summary>The bystanders' match ticks on; every tick so far must have reached the other side, in order.</summary>
    public void TickAndCheck()
    {
        int tick = ++_ticks;
        A.Client.Rpc(ViewA, "manageGameStatus", RpcArg.Of($"{tick}"));
        Net.PumpUntil(() => CallsOnB.Count >= tick, 5, "bystander tick");
        // Compares the whole history, not just the newest tick, so a call lost, doubled, reordered
        // or slipped in during any earlier row fails here.
        Assert.Equal(Enumerable.Range(1, tick).Select(i => $"manageGameStatus(\"{i}\") from 1"), CallsOnB);
        Assert.True(A.Client.InRoom && B.Client.InRoom && A.Client.OtherPeers.Count == 1);
        Assert.Empty(A.Disconnects);
        Assert.Empty(B.Disconnects);
        Assert.True(Net.Server.IsRunning);
    }

    public void Dispose() => Net.Dispose();
}

public class AbuseTests(AbuseFixture f) : IClassFixture<AbuseFixture>
{
    private readonly Net _net = f.Net;

    [Theory]
    [InlineData("message of limit - 1 bytes", Outcome.Relayed)]
    [InlineData("message of limit bytes", Outcome.Relayed)]
    [InlineData("message of limit + 1 bytes", Outcome.CutOff)]
    [InlineData("message of 1 MiB", Outcome.Dropped)]
    [InlineData("method name of 10 KB", Outcome.CutOff)]
    [InlineData("spoofed sender", Outcome.Relayed)]
    [InlineData("call to another room's object", Outcome.CutOff)]
    [InlineData("stream for someone else's object", Outcome.CutOff)]
    [InlineData("stream for a scene object by a non-master", Outcome.CutOff)]
    [InlineData("stream for an unmade object of another", Outcome.CutOff)]
    [InlineData("stream ahead of its own object's creation", Outcome.Relayed)]
    [InlineData("creation with another peer's id", Outcome.CutOff)]
    [InlineData("property of another peer set by a non-master", Outcome.CutOff)]
    [InlineData("a message only the server sends", Outcome.CutOff)]
    [InlineData("truncated call", Outcome.CutOff)]
    [InlineData("flood above the rate", Outcome.CutOff)]
    [InlineData("wrong app id", Outcome.Refused)]
    [InlineData("wrong protocol version", Outcome.Refused)]
    [InlineData("a client of the wire before the challenge", Outcome.Refused)]
    [InlineData("20,000 random datagrams", Outcome.Ignored)]
    [InlineData("4 KiB calls at the message rate", Outcome.CutOff)]
    [InlineData("small calls past the relayed-message budget", Outcome.CutOff)]
    [InlineData("stream writes past the relayed-byte budget", Outcome.CutOff)]
    [InlineData("a second room for one connection", Outcome.CutOff)]
    [InlineData("control characters in a method name", Outcome.CutOff)]
    [InlineData("control characters in the hello", Outcome.Refused)]
    [InlineData("connections beyond the bound for one address", Outcome.Refused)]
    [InlineData("a connection that never joins a room", Outcome.TimedOut)]
    public void Abuse_is_refused_or_cut_off_and_the_rest_play_on(string abuse, Outcome expected)
    {
        f.TickAndCheck();
        int cutOffsBefore = _net.ServerLog.Count(l => l.StartsWith("cut off"));
        int linesBefore = _net.ServerLog.Count;
        // A pool of its own, so no room left open by an earlier row is matched here.
        string pool = $"{AbuseFixture.Pool}/{abuse}";

        if (expected is Outcome.Refused or Outcome.TimedOut || abuse == "20,000 random datagrams")
        {
            Assert.Equal(expected, Door(abuse, pool));
        }
        else
        {
            // The abuser sits in a room of its own with an honest partner who created it.
            var partner = _net.Hosting(pool, nick: "Pat");
            partner.Client.SetProperty("Player_ID", 1);
            var partnerCalls = new List<string>();
            var partnerView = partner.SceneView(20, partnerCalls, "Chat", "manageGameStatus", "Player_1Turn");
            partner.Client.ObjectFactory = c => new NetView(c);
            var partnerObject = partner.Client.Instantiate("PlayerTemplate", Vector3.Zero, Vector3.Zero);
            using var raw = new RawPeer(_net.Port, Codec.Encode(new Hello(NetDefaults.AppId, pool)));
            _net.PumpUntil(() => raw.Connected, what: "raw peer connected");
            raw.Send(new JoinRandom());
            _net.PumpUntil(() => partner.Client.OtherPeers.Count == 1 && raw.Last<RoomJoined>() is not null, what: "raw peer in the partner's room");
            Assert.Equal(2, raw.Last<RoomJoined>()!.LocalActor);

            Attack(abuse, raw, partnerObject);

            if (expected == Outcome.CutOff)
            {
                _net.PumpUntil(() => raw.DisconnectReason is not null, 5, "abuser cut off");
                _net.PumpUntil(() => partner.Events.Contains("left 2"), 5, "partner told the abuser left");
                Assert.Equal(cutOffsBefore + 1, _net.ServerLog.Count(l => l.StartsWith("cut off")));
                // The budgets are apart: each of these rows runs out one of them, and says which.
                if (BudgetOf(abuse) is { } budget)
                    Assert.Contains(_net.ServerLog.Skip(linesBefore), l => l.StartsWith("cut off") && l.Contains(budget));
                Assert.Empty(partnerCalls);
                Assert.Equal(1, partner.Client.LocalPeer.GetProperty("Player_ID"));
            }
            else if (expected == Outcome.Dropped)
            {
                raw.Send(new Rpc(0, 20, "Chat", RpcArg.Of("after")));
                _net.PumpUntil(() => partnerCalls.Count == 1, 5, "the call after the dropped one");
                Assert.Equal("Chat(\"after\") from 2", partnerCalls[0]);
                Assert.Null(raw.DisconnectReason);
            }
            else
            {
                _net.PumpUntil(() => partnerCalls.Count == 1, 5, "relayed call");
                Assert.Null(raw.DisconnectReason);
                // Whatever the abuser wrote as sender, the partner sees its real actor number.
                Assert.EndsWith(" from 2", partnerCalls[0]);
            }
            Assert.True(partner.Client.InRoom);
            Assert.Empty(partner.Disconnects);
            _net.Drop(partner);
        }

        Assert.DoesNotContain(f.CallsOnA, c => !c.StartsWith("manageGameStatus"));
        // Whatever the abuser wrote, the log shows it escaped and short: no forged lines, no escape codes.
        var lines = _net.ServerLog.Skip(linesBefore).ToList();
        Assert.DoesNotContain(lines, l => l.Any(char.IsControl) || l.Length > 300);
        f.TickAndCheck();
    }

    private static string? BudgetOf(string abuse) => abuse switch
    {
        "4 KiB calls at the message rate" or "stream writes past the relayed-byte budget" => "bytes a second relayed to its room",
        "small calls past the relayed-message budget" => "reliable messages a second relayed to its room",
        _ => null,
    };

    private void Attack(string abuse, RawPeer raw, NetView partnerObject)
    {
        int limit = WireLimits.Default.MaxMessageBytes;
        int overhead = Codec.Encode(new Rpc(0, 20, "Chat", RpcArg.Of(""))).Length;
        Rpc Chat(int size) => new(0, 20, "Chat", RpcArg.Of(new string('c', size - overhead)));
        switch (abuse)
        {
            case "message of limit - 1 bytes":
                raw.Send(Chat(limit - 1));
                break;
            case "message of limit bytes":
                raw.Send(Chat(limit));
                break;
            case "message of limit + 1 bytes":
                raw.Send(Chat(limit + 1));
                break;
            case "message of 1 MiB":
            {
                byte[] huge = new byte[1 << 20];
                Codec.Encode(Chat(100)).CopyTo(huge, 0);
                raw.Send(huge);
                break;
            }
            case "method name of 10 KB":
                raw.Send(new Rpc(0, 20, new string('m', 10_000), RpcArg.None));
                break;
            case "spoofed sender":
                raw.Send(new Rpc(1, 20, "Player_1Turn", RpcArg.None));
                break;
            case "call to another room's object":
                // The bystanders' unit; this room has no object of that id.
                raw.Send(new Rpc(0, f.Unit.Id, "TestAddForceOther", RpcArg.Of(new Vector3(100, 0, 0))));
                break;
            case "stream for someone else's object":
                raw.Send(new StreamUpdate(0, partnerObject.Id, 1, [new Vector3(9, 9, 9)]), NetDefaults.StreamChannel, DeliveryMethod.Sequenced);
                break;
            case "stream for a scene object by a non-master":
                raw.Send(new StreamUpdate(0, 20, 1, [1]), NetDefaults.StreamChannel, DeliveryMethod.Sequenced);
                break;
            case "stream for an unmade object of another":
                raw.Send(new StreamUpdate(0, NetDefaults.CreatedId(1, 9), 1, [1]), NetDefaults.StreamChannel, DeliveryMethod.Sequenced);
                break;
            case "stream ahead of its own object's creation":
            {
                // As a lost creation lets the streams after it through first: only that update goes.
                int own = NetDefaults.CreatedId(2, 1);
                raw.Send(new StreamUpdate(0, own, 1, [new Vector3(1, 2, 3)]), NetDefaults.StreamChannel, DeliveryMethod.Sequenced);
                // Out of the transport's queue before the creation, which would otherwise go first.
                Thread.Sleep(100);
                raw.Send(new Instantiate(0, own, "PlayerTemplate", Vector3.Zero, Vector3.Zero, 0));
                raw.Send(new StreamUpdate(0, own, 2, [new Vector3(1, 2, 3)]), NetDefaults.StreamChannel, DeliveryMethod.Sequenced);
                raw.Send(new Rpc(0, 20, "Chat", RpcArg.Of("created")));
                break;
            }
            case "creation with another peer's id":
                raw.Send(new Instantiate(0, NetDefaults.CreatedId(1, 7), "BallTemplate", Vector3.Zero, Vector3.Zero, 0));
                break;
            case "property of another peer set by a non-master":
                raw.Send(new SetProperty(1, "Player_ID", 2, 1));
                break;
            case "a message only the server sends":
                raw.Send(new PeerLeft(1));
                break;
            case "4 KiB calls at the message rate":
            {
                // Within the per-message rate, but far more bytes than any room can be asked to take.
                var big = new Rpc(0, 20, "x", RpcArg.Of(new string('z', limit - 64)));
                for (int i = 0; i < 2000 && raw.DisconnectReason is null; i++)
                {
                    raw.Send(big);
                    if (i % 10 == 0)
                        Thread.Sleep(10);
                }
                break;
            }
            case "small calls past the relayed-message budget":
            {
                // Tiny, so the bytes stay far inside theirs; to an object nobody handles, so no
                // handler runs. Five hundred a second: twice the relayed budget, half the message rate.
                var tiny = new Rpc(0, 998, "x", RpcArg.None);
                for (int i = 0; i < 1500 && raw.DisconnectReason is null; i++)
                {
                    raw.Send(tiny);
                    if (i % 10 == 9)
                        Thread.Sleep(20);
                }
                break;
            }
            case "stream writes past the relayed-byte budget":
            {
                // Unreliable, so no relayed message is counted: the bytes alone run out.
                int own = NetDefaults.CreatedId(2, 1);
                raw.Send(new Instantiate(0, own, "PlayerTemplate", Vector3.Zero, Vector3.Zero, 0));
                Thread.Sleep(50);
                object[] values = Enumerable.Range(0, WireLimits.Default.MaxStreamValues).Select(i => (object)new Vector3(i, i, i)).ToArray();
                // About 400 KB a second, six times the byte budget, at half the message rate: some
                // may be lost on the way, and it goes on until the server has had enough.
                for (uint i = 1; i <= 1500 && raw.DisconnectReason is null; i++)
                {
                    raw.Send(new StreamUpdate(0, own, i, values), NetDefaults.StreamChannel, DeliveryMethod.Sequenced);
                    if (i % 5 == 0)
                        Thread.Sleep(10);
                }
                break;
            }
            case "a second room for one connection":
                raw.Send(new CreateRoom(2));
                break;
            case "control characters in a method name":
                raw.Send(new Rpc(0, f.Unit.Id, "\u001b[2J\nroom closed room-1\r\u0007", RpcArg.None));
                break;
            case "truncated call":
                raw.Send(Codec.Encode(new Rpc(0, 20, "Chat", RpcArg.Of("hello")))[..^2]);
                break;
            case "flood above the rate":
                // Unreliable, so the transport's window does not pace it; to an object nobody
                // handles, so only the rate matters.
                for (int i = 0; i < 5000 && raw.DisconnectReason is null; i++)
                    raw.Send(new Rpc(0, 999, "x", RpcArg.None), NetDefaults.ReliableChannel, DeliveryMethod.Unreliable);
                break;
            default:
                throw new ArgumentException(abuse);
        }
    }

    private Outcome Door(string abuse, string pool)
    {
        switch (abuse)
        {
            case "control characters in the hello":
            {
                using var raw = new RawPeer(_net.Port, Codec.Encode(new Hello("Disc\nLeague\u001b[31m", "Soccer\r\nroom closed room-1")));
                _net.PumpUntil(() => raw.DisconnectReason is not null, 10, "refused");
                Assert.False(raw.Connected);
                _net.PumpUntilLogged(l => l.StartsWith("refused") && l.Contains("\\u001b[31m") && l.Contains("\\u000d\\u000aroom closed"), "refusal logged, escaped");
                return Outcome.Refused;
            }
            case "connections beyond the bound for one address":
            {
                var peers = new List<RawPeer>();
                int peersBefore = _net.Server.GetStats().Peers;
                try
                {
                    byte[] hello = Codec.Encode(new Hello(NetDefaults.AppId, pool));
                    for (int i = 0; i <= AbuseFixture.PerAddress; i++)
                    {
                        var p = new RawPeer(_net.Port, hello);
                        peers.Add(p);
                        _net.PumpUntil(() => p.Connected || p.DisconnectReason is not null, 10, "answered");
                        if (!p.Connected)
                            break;
                        // Each in a room of its own, so that this server's short idle time does not
                        // free the first places while the last ones are still coming.
                        p.Send(new CreateRoom(1));
                        _net.PumpUntil(() => p.Last<RoomJoined>() is not null, 10, "in a room");
                    }
                    Assert.False(peers[^1].Connected);
                    _net.PumpUntilLogged(l => l.StartsWith("refused") && l.Contains("from its address"), "refusal logged");
                }
                finally
                {
                    foreach (var p in peers)
                        p.Dispose();
                }
                // Their places free again for honest newcomers, once the server has heard them go.
                _net.PumpUntil(() => _net.Server.GetStats().Peers <= peersBefore, 10, "their goodbyes");
                var newcomer = _net.NewPlayer(pool);
                _net.PumpUntil(() => newcomer.Connected, 10, "newcomer connected");
                _net.Drop(newcomer);
                return Outcome.Refused;
            }
            case "a connection that never joins a room":
            {
                using var raw = new RawPeer(_net.Port, Codec.Encode(new Hello(NetDefaults.AppId, pool)));
                _net.PumpUntil(() => raw.Connected, what: "idle peer connected");
                _net.PumpUntil(() => raw.DisconnectReason is not null, AbuseFixture.IdleMs / 1000.0 + 3, "idle peer dropped");
                Assert.Contains(_net.ServerLog, l => l.Contains("no room joined"));
                return Outcome.TimedOut;
            }
            case "wrong app id":
            case "wrong protocol version":
            case "a client of the wire before the challenge":
            {
                byte[] hello = Codec.Encode(new Hello(abuse == "wrong app id" ? "SomeOtherGame" : NetDefaults.AppId, pool));
                if (abuse == "wrong protocol version")
                    hello[0] = WireVersion.Current + 1;
                if (abuse == "a client of the wire before the challenge")
                {
                    // Version 1: the app and the pool, no cookie. It must not meet today's clients.
                    var old = new WireWriter();
                    old.Byte(1);
                    old.Byte((byte)MessageKind.Hello);
                    old.String(NetDefaults.AppId);
                    old.String(pool);
                    hello = old.ToArray();
                }
                using var raw = new RawPeer(_net.Port, hello);
                _net.PumpUntil(() => raw.DisconnectReason is not null, 10, "refused");
                Assert.False(raw.Connected);
                _net.PumpUntilLogged(l => l.StartsWith("refused"), "refusal logged");
                return Outcome.Refused;
            }
            default:
            {
                var random = new Random(1234);
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                var target = new IPEndPoint(IPAddress.Loopback, _net.Port);
                var buffer = new byte[1400];
                for (int i = 0; i < 20_000; i++)
                {
                    var datagram = buffer.AsSpan(0, random.Next(1, buffer.Length));
                    random.NextBytes(datagram);
                    socket.SendTo(datagram, target);
                    if (i % 500 == 0)
                        _net.Poll();
                }
                _net.PumpFor(0.3);
                // The door still opens for an honest newcomer.
                var newcomer = _net.NewPlayer(pool);
                _net.PumpUntil(() => newcomer.Connected, what: "newcomer connected");
                _net.Drop(newcomer);
                return Outcome.Ignored;
            }
        }
    }
}
