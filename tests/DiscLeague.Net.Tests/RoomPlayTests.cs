using System.Net;
using System.Numerics;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;
using DiscLeague.Net.Service;
using DiscLeague.Net.Testing;
using LiteNetLib;

namespace DiscLeague.Net.Tests;

public class RoomPlayTests
{
    /// <summary>
    /// The first Matched call finds no room and creates one, the second joins it, so A is the
    /// master. Returning only when each side sees the other lets callers use OtherPeers[0] straight
    /// away.
    /// </summary>
    private static (Player A, Player B) Pair(Net net, RoomClientOptions? options = null, int? port = null)
    {
        var a = net.Matched(options: options, port: port, nick: "Ann");
        var b = net.Matched(options: options, port: port, nick: "Bob");
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1 && b.Client.OtherPeers.Count == 1, 10, "paired");
        return (a, b);
    }

    [Fact]
    public void Properties_travel_and_only_the_master_sets_another_peers()
    {
        using var net = new Net();
        var a = net.NewPlayer(nick: "Ann");
        var b = net.NewPlayer(nick: "Bob");
        net.PumpUntil(() => a.Connected && b.Connected);
        // Set before searching, as the matchmaking screen does, so the other side can read them on entry.
        a.Client.SetProperty("Player_ID", 1);
        a.Client.SetProperty("FlagID", 5);
        b.Client.SetProperty("Player_ID", 1);
        b.Client.SetProperty("FlagID", 9);
        a.Client.CreateRoom();
        net.PumpUntil(() => a.Client.InRoom);
        b.Client.JoinRandomRoom();
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1 && b.Client.InRoom);

        var bOnA = a.Client.OtherPeers[0];
        var aOnB = b.Client.OtherPeers[0];
        Assert.Equal(9, bOnA.GetProperty("FlagID"));
        Assert.Equal(5, aOnB.GetProperty("FlagID"));

        // The master gives the joiner its number.
        Assert.True(a.Client.SetProperty(bOnA, "Player_ID", 2));
        // The master's own copy has changed without a poll; the joiner learns of the new value
        // only through the server.
        Assert.Equal(2, bOnA.GetProperty("Player_ID"));
        net.PumpUntil(() => b.Client.LocalPeer.GetProperty("Player_ID") == 2, what: "joiner's Player_ID");
        Assert.Contains("property 2 Player_ID=2", b.Events);

        // The joiner may not do the same to the master.
        Assert.False(b.Client.SetProperty(aOnB, "Player_ID", 7));
        // The refused change leaves nothing to wait for, so an allowed one is sent as a marker.
        // Once the master sees FlagID 3, an earlier Player_ID change from the same peer would have
        // arrived too.
        b.Client.SetProperty("FlagID", 3);
        net.PumpUntil(() => bOnA.GetProperty("FlagID") == 3);
        Assert.Equal(1, a.Client.LocalPeer.GetProperty("Player_ID"));
        Assert.Equal(1, aOnB.GetProperty("Player_ID"));
        Assert.DoesNotContain(net.ServerLog, l => l.StartsWith("cut off"));
    }

    /// <summary>
    /// Loss acts at the server and at both clients, and the relay adds 50 to 150 ms, so packets get
    /// lost and overtake each other. The fixed seeds set the random choices, but not the thread
    /// timing.
    /// </summary>
    [Fact]
    public void Calls_arrive_once_and_in_order_under_loss_and_delay_and_the_senders_handler_runs_at_once()
    {
        var serverLoss = new LossLayer(0.10, seed: 11);
        using var net = new Net(new RoomServiceOptions { PacketLayer = serverLoss });
        using var relay = new DelayRelay(new IPEndPoint(IPAddress.Loopback, net.Port), 50, 150, seed: 5);
        var lossA = new LossLayer(0.10, seed: 21);
        var lossB = new LossLayer(0.10, seed: 31);
        var a = net.Matched(options: new RoomClientOptions { PacketLayer = lossA }, port: relay.Port);
        var b = net.Matched(options: new RoomClientOptions { PacketLayer = lossB }, port: relay.Port);
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1 && b.Client.OtherPeers.Count == 1, 20, "paired");

        var seenByA = new List<string>();
        var seenByB = new List<string>();
        var viewA = a.SceneView(3, seenByA, "Chat", "Shot");
        var viewB = b.SceneView(3, seenByB, "Chat", "Shot");
        const int count = 150;
        for (int i = 0; i < count; i++)
        {
            a.Client.Rpc(viewA, "Chat", RpcArg.Of($"a{i}"));
            // There is no Poll between the call and this check, so the entry can only come from
            // the sender's handler running inside Rpc.
            Assert.Equal($"Chat(\"a{i}\") from 1", seenByA[^1]);
            b.Client.Rpc(viewB, "Shot", RpcArg.Of(new Vector3(i, -i, 0.5f)));
            Assert.Equal($"Shot({new Vector3(i, -i, 0.5f)}) from 2", seenByB[^1]);
            net.Poll();
            Thread.Sleep(2);
        }
        net.PumpUntil(() => seenByA.Count >= 2 * count && seenByB.Count >= 2 * count, 30, "all calls delivered");
        // Each list should hold 300 entries, 150 of its own and 150 from the other side. The extra
        // half second gives a duplicate time to arrive and break the count.
        net.PumpFor(0.5);

        var expectedA = Enumerable.Range(0, count).Select(i => $"Chat(\"a{i}\") from 1");
        var expectedB = Enumerable.Range(0, count).Select(i => $"Shot({new Vector3(i, -i, 0.5f)}) from 2");
        // Own and received calls mix in an order that depends on timing, so order is checked for
        // each sender separately.
        Assert.Equal(expectedB, seenByA.Where(c => c.EndsWith("from 2")));
        Assert.Equal(expectedA, seenByB.Where(c => c.EndsWith("from 1")));
        Assert.Equal(2 * count, seenByA.Count);
        Assert.Equal(2 * count, seenByB.Count);
        // The impairment really was there, and the round trip shows it (once a ping has come back
        // through the loss: until then the transport reports 0).
        Assert.True(lossA.Dropped > 0 && lossB.Dropped > 0 && serverLoss.Dropped > 0);
        net.PumpUntil(() => a.Client.RoundTripTime > 0, 10, "a round trip measured");
        // The relay's shortest delay makes 2 x 50 = 100 ms for a round trip; the lower bound sits
        // a little below that.
        Assert.InRange(a.Client.RoundTripTime, 80, 1500);
    }

    [Fact]
    public void A_relay_that_drops_a_tenth_both_ways_carries_every_call_once_in_order_and_counts_what_each_side_sent()
    {
        // More calls than a second's relay budget: after a stall of the loaded machine they can all
        // reach the server at once, which is no game's pace, so the budget is lifted.
        using var net = new Net(new RoomServiceOptions { RelayMessagesPerSecond = 10_000 });
        // The loss of a process whose sockets the test cannot reach: in the relay it goes through.
        using var relay = new DelayRelay(new IPEndPoint(IPAddress.Loopback, net.Port), 50, 150, seed: 6) { LossRate = 0.10 };
        var a = net.Matched(port: relay.Port);
        var b = net.Matched(port: relay.Port);
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1 && b.Client.OtherPeers.Count == 1, 20, "paired");
        var seenByB = new List<string>();
        var viewA = a.SceneView(3, [], "Chat");
        b.SceneView(3, seenByB, "Chat");
        // Enough datagrams that a tenth of them dropped is told apart from none and from twice as many.
        const int count = 300;
        for (int i = 0; i < count; i++)
        {
            a.Client.Rpc(viewA, "Chat", RpcArg.Of($"a{i}"));
            net.Poll();
            Thread.Sleep(2);
        }
        net.PumpUntil(() => seenByB.Count >= count, 30, "all calls delivered");
        net.PumpFor(0.5);

        Assert.Equal(Enumerable.Range(0, count).Select(i => $"Chat(\"a{i}\") from 1"), seenByB);
        var up = relay.FromClients;
        var down = relay.ToClients;
        // Every call's method name and text crossed each way at least once. How many datagrams
        // carried them depends on the machine: a transport that wakes late puts several in one.
        int text = Enumerable.Range(0, count).Sum(i => "Chat".Length + $"a{i}".Length);
        Assert.True(up.Bytes >= text && down.Bytes >= text, $"{up} up, {down} down, {text} bytes of text");
        Assert.True(up.Datagrams > 0 && down.Datagrams > 0 && up.Bytes > up.Datagrams && down.Bytes > down.Datagrams, $"{up} up, {down} down");
        // A tenth of them dropped, within four standard deviations of the count's spread.
        long all = up.Datagrams + down.Datagrams;
        double spread = 4 * Math.Sqrt(all * 0.1 * 0.9);
        Assert.InRange(relay.Dropped, all * 0.1 - spread, all * 0.1 + spread);
    }

    [Fact]
    public void The_byte_counts_are_the_datagrams_on_the_line_and_keep_what_an_earlier_connection_carried()
    {
        using var net = new Net();
        using var relay = new DelayRelay(new IPEndPoint(IPAddress.Loopback, net.Port), 0, 0, seed: 4);
        var a = net.Matched(port: relay.Port);
        var b = net.Matched(port: relay.Port);
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1 && b.Client.OtherPeers.Count == 1, 10, "paired");
        var seenByB = new List<string>();
        var viewA = a.SceneView(3, [], "Chat");
        b.SceneView(3, seenByB, "Chat");
        a.Client.Rpc(viewA, "Chat", RpcArg.Of(new string('x', 600)));
        net.PumpUntil(() => seenByB.Count == 1, 10, "the call delivered");

        // Both clients talk only through the relay: between the transport's pings, what they counted
        // is what it carried, each way. Once a connection has ended, the server's last answer can
        // reach its closed socket, which counts nothing: a few bytes may go unheard.
        void CountsMatchTheRelay(string when, int unheard) => net.PumpUntil(
            () => a.Client.BytesSent + b.Client.BytesSent == relay.FromClients.Bytes
                && relay.ToClients.Bytes - (a.Client.BytesReceived + b.Client.BytesReceived) is var gap && gap >= 0 && gap <= unheard,
            10, $"the clients' counts equal to the relay's {when} (sent {a.Client.BytesSent} + {b.Client.BytesSent} vs {relay.FromClients.Bytes}, received {a.Client.BytesReceived} + {b.Client.BytesReceived} vs {relay.ToClients.Bytes})");
        CountsMatchTheRelay("in the room", unheard: 0);
        Assert.True(a.Client.BytesSent > 600 && b.Client.BytesReceived > 600, $"{a.Client.BytesSent} sent, {b.Client.BytesReceived} received");

        long sentBefore = a.Client.BytesSent, receivedBefore = a.Client.BytesReceived;
        a.Client.Disconnect();
        a.Client.Connect("127.0.0.1", relay.Port, Net.Stake1);
        net.PumpUntil(() => a.Client.IsConnected, 10, "connected again");
        CountsMatchTheRelay("after a second connection", unheard: 32);
        Assert.True(a.Client.BytesSent > sentBefore && a.Client.BytesReceived > receivedBefore);

        // The pings' round trips are counted as they come, about one a second.
        net.PumpUntil(() => a.Client.RoundTripsMeasured > 0 && b.Client.RoundTripsMeasured > 0, 5, "a round trip measured on each side");
    }

    [Fact]
    public void The_stream_writes_of_one_poll_go_out_in_one_datagram()
    {
        using var net = new Net();
        // Only the writer goes through the relay, which counts its datagrams.
        using var relay = new DelayRelay(new IPEndPoint(IPAddress.Loopback, net.Port), 0, 0, seed: 5);
        var a = net.Matched(port: relay.Port, options: new RoomClientOptions { TransportThreads = false, StreamSendRate = 20 });
        var b = net.Matched();
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1 && b.Client.OtherPeers.Count == 1, 10, "paired");
        var read = new Counter[6];
        for (int i = 0; i < read.Length; i++)
        {
            a.Client.Register(new NetView(30 + i).Observe(new Counter()));
            b.Client.Register(new NetView(30 + i).Observe(read[i] = new Counter()));
        }
        var before = relay.FromClients;

        net.PumpFor(1.0);

        long updates = read.Sum(r => r.Read.Count);
        long datagrams = relay.FromClients.Datagrams - before.Datagrams;
        Assert.True(updates >= 60, $"only {updates} stream updates arrived");
        // Six objects a write: one datagram each write, with room for the transport's own pings and acknowledgements.
        Assert.True(datagrams < updates / 3, $"{datagrams} datagrams carried {updates} stream updates");
    }

    /// <summary>
    /// Writes 1, 2, 3 and so on when its view is the sender, and records what it reads otherwise. A
    /// late or repeated update then shows up as a number that does not rise, and Next stays 0 on a
    /// side that never writes.
    /// </summary>
    private sealed class Counter : INetObserved
    {
        public int Next;
        public List<int> Read { get; } = [];

        public void OnStream(NetStream stream)
        {
            if (stream.IsWriting)
                stream.SendNext(++Next);
            else
                Read.Add((int)stream.ReceiveNext());
        }
    }

    [Fact]
    public void Streams_never_go_backwards_under_jitter_and_loss()
    {
        using var net = new Net();
        using var relay = new DelayRelay(new IPEndPoint(IPAddress.Loopback, net.Port), 5, 120, seed: 9);
        // At 60 sends a second updates leave about 17 ms apart, while the relay's delay varies
        // from 5 to 120 ms, so later ones often overtake earlier ones.
        var options = new RoomClientOptions { StreamSendRate = 60, PacketLayer = new LossLayer(0.10, seed: 3) };
        var (a, b) = Pair(net, options, relay.Port);
        var written = new Counter();
        var read = new Counter();
        a.Client.Register(new NetView(4).Observe(written));
        b.Client.Register(new NetView(4).Observe(read));

        net.PumpFor(2.5);

        // The order check below passes on an empty list, so enough values must have arrived for it
        // to mean anything.
        Assert.True(read.Read.Count > 20, $"only {read.Read.Count} stream values arrived");
        // Pairs each value with the one after it: 1, 2, 4 gives (1,2) and (2,4). Gaps are allowed
        // because updates may be lost; an equal or lower value is not.
        Assert.True(read.Read.Zip(read.Read.Skip(1)).All(p => p.First < p.Second), string.Join(",", read.Read));
        // The reader never writes a stream for an object it does not own.
        Assert.Equal(0, read.Next);
    }

    [Fact]
    public void Created_objects_appear_on_both_peers_with_their_owner()
    {
        using var net = new Net();
        var (a, b) = Pair(net);
        var createdOnA = new List<NetCreation>();
        var createdOnB = new List<NetCreation>();
        var impulses = new List<string>();
        // The factory runs for a client's own creations as well as for the other peer's, so both
        // lists end up with two entries. Only A's handler records impulses, because B is the one
        // that sends the call.
        a.Client.ObjectFactory = c =>
        {
            createdOnA.Add(c);
            return new NetView(c).On("TestAddForceOther", call => impulses.Add($"{call.Arg.Vector} from {call.SenderActor}"));
        };
        b.Client.ObjectFactory = c =>
        {
            createdOnB.Add(c);
            return new NetView(c).On("TestAddForceOther", _ => { });
        };

        var ball = a.Client.Instantiate("BallTemplate", new Vector3(0, -0.896f, -0.5f), new Vector3(0, 0, 90), 0);
        var unit = b.Client.Instantiate("Playe_2Template", new Vector3(3, 1, -0.5f), Vector3.Zero, 0);
        net.PumpUntil(() => createdOnA.Count == 2 && createdOnB.Count == 2, what: "both creations on both peers");

        Assert.True(ball.IsMine);
        Assert.True(unit.IsMine);
        // Each peer built its own object first, inside the call, then the other's.
        Assert.Equal(createdOnA[0], createdOnB[1]);
        Assert.Equal(createdOnB[0], createdOnA[1]);
        Assert.Equal(new NetCreation(ball.Id, 1, "BallTemplate", new Vector3(0, -0.896f, -0.5f), new Vector3(0, 0, 90), 0), createdOnB[1]);
        Assert.Equal(2, createdOnA[1].OwnerActor);
        // Each id was given out inside Instantiate, before any poll, so the peers had no chance to
        // agree on them and still must not collide.
        Assert.NotEqual(ball.Id, unit.Id);
        Assert.False(b.Client.FindView(ball.Id)!.IsMine);
        Assert.False(a.Client.FindView(unit.Id)!.IsMine);

        // The owner of the unit shoots it; the copy on the other peer gets the impulse.
        b.Client.Rpc(unit, "TestAddForceOther", RpcArg.Of(new Vector3(-12, 4, 0)));
        net.PumpUntil(() => impulses.Count == 1);
        Assert.Equal($"{new Vector3(-12, 4, 0)} from 2", impulses[0]);
    }

    [Fact]
    public void Calls_are_held_across_a_scene_load_and_until_their_object_exists()
    {
        using var net = new Net();
        var (a, b) = Pair(net);
        var order = new List<string>();
        string? loading = null;
        // The loader only notes the scene's name. As far as the client knows, the load lasts until
        // the test calls SceneLoadFinished, which leaves time to look at what is being held.
        b.Client.SceneLoader = scene => loading = scene;
        b.Client.ObjectFactory = c => new NetView(c).On("Hello", call => order.Add($"created-object Hello {call.Arg}"));
        a.Client.ObjectFactory = c => new NetView(c).On("Hello", _ => { });

        var callsOnA = new List<string>();
        var findingA = a.SceneView(10, callsOnA, "Start_MP_Game");
        // B starts its load from inside the handler of the first call, so whatever A sent after
        // that call has to wait, creations included.
        var findingB = new NetView(10).On("Start_MP_Game", _ => b.Client.LoadScene("Game-MP"));
        b.Client.Register(findingB);

        // The master starts the match, arrives first in the new scene and talks at once.
        a.Client.Rpc(findingA, "Start_MP_Game");
        var ball = a.Client.Instantiate("BallTemplate", Vector3.Zero, Vector3.Zero);
        a.Client.Rpc(ball, "Hello", RpcArg.Of("ball"));
        var controllerA = a.SceneView(20, callsOnA, "Player_1Turn", "Late");
        a.Client.Rpc(controllerA, "Player_1Turn");
        a.Client.Rpc(controllerA, "Late", RpcArg.Of("x"));
        var chatA = a.SceneView(21, callsOnA, "Player_1_Message_RPC");
        a.Client.Rpc(chatA, "Player_1_Message_RPC", RpcArg.Of("Hi"));

        net.PumpUntil(() => loading == "Game-MP", what: "scene load started");
        // The wait gives A's messages time to reach B. An empty list afterwards shows that they
        // are held and not merely still on their way.
        net.PumpFor(0.5);
        Assert.Empty(order);

        // The new scene comes up: the controller is registered, the chat object not yet.
        var controllerB = new NetView(20)
            .On("Player_1Turn", call => order.Add($"controller Player_1Turn from {call.SenderActor}"))
            .On("Late", call => order.Add($"controller Late {call.Arg}"));
        b.Client.Register(controllerB);
        b.Client.SceneLoadFinished();
        net.PumpUntil(() => order.Count == 3, what: "held calls delivered");
        // The held messages are replayed in the order they were sent: the ball is created first,
        // so its call finds an object, and the controller's two calls follow. The chat call stays
        // behind because object 21 is not registered yet.
        Assert.Equal(["created-object Hello \"ball\"", "controller Player_1Turn from 1", "controller Late \"x\""], order);

        // An object that comes later still gets what was sent to it.
        net.PumpFor(0.2);
        b.Client.Register(new NetView(21).On("Player_1_Message_RPC", call => order.Add($"chat {call.Arg}")));
        net.PumpUntil(() => order.Count == 4);
        Assert.Equal("chat \"Hi\"", order[3]);
    }

    [Fact]
    public void A_peer_that_closes_is_reported_as_left_at_once()
    {
        using var net = new Net();
        var (a, b) = Pair(net);
        b.Client.Disconnect();
        // There is no poll in between: Disconnect itself raises the event for the local side.
        Assert.Equal([DisconnectCause.ClientDisconnect], b.Disconnects);
        net.PumpUntil(() => a.Events.Contains("left 2"), 2, "peer left");
        Assert.Empty(a.Client.OtherPeers);
    }

    [Fact]
    public void A_peer_that_falls_silent_is_reported_as_left_within_the_disconnect_timeout()
    {
        using var net = new Net(new RoomServiceOptions { DisconnectTimeoutMs = 1500 });
        // The relay adds no delay. It is there so that B alone can be silenced, while A connects
        // directly.
        using var relay = new DelayRelay(new IPEndPoint(IPAddress.Loopback, net.Port), 0, 0);
        var a = net.Matched(nick: "Ann");
        var b = net.Matched(port: relay.Port, nick: "Bob");
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1);

        relay.Blackhole = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        net.PumpUntil(() => a.Events.Contains("left 2"), 4, "silent peer left");
        // The timeout is 1.5 s. The server's last word from B may be older than this clock, so
        // slightly less is accepted, and the upper bound leaves room for the notice to reach A.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.0, 3.0);
        Assert.True(a.Client.IsMaster);
    }

    [Fact]
    public void A_peer_that_does_not_drain_its_queue_is_cut_off_before_the_timeout_and_its_partner_plays_on()
    {
        using var net = new Net(new RoomServiceOptions { MaxUnsentReliable = 50 });
        using var relay = new DelayRelay(new IPEndPoint(IPAddress.Loopback, net.Port), 0, 0);
        var a = net.Matched(nick: "Ann");
        var b = net.Matched(port: relay.Port, nick: "Bob");
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1);
        var view = a.SceneView(20, [], "manageGameStatus");

        // B stops acknowledging; A's clock calls, one a frame as the game sends them, pile up for it.
        relay.Blackhole = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 240 && !a.Events.Contains("left 2"); i++)
        {
            a.Client.Rpc(view, "manageGameStatus");
            // The deadline is counted from the start and not from the last call, so a slow poll
            // does not add up: call 0 waits until 16.7 ms and call 59 until 1.0 s. The 240 calls
            // take 4 s at most.
            while (clock.Elapsed.TotalSeconds < (i + 1) / 60.0)
            {
                net.Poll();
                Thread.Sleep(1);
            }
        }
        net.PumpUntil(() => a.Events.Contains("left 2"), 3, "overflowing peer cut off");

        // The reason in the log matters here: B would also be lost to a timeout in the end, and
        // only this text shows that the limit of 50 unsent messages cut it off.
        Assert.Contains(net.ServerLog, l => l.StartsWith("cut off") && l.Contains("actor 2") && l.Contains("waiting unsent"));
        Assert.Empty(a.Disconnects);
        Assert.True(a.Client.InRoom);
    }

    [Fact]
    public void A_partner_flooding_big_calls_is_cut_off_not_the_master_it_floods_on_a_long_round_trip()
    {
        using var net = new Net();
        // About 100 ms each way between the master and the server, as over a slow home line.
        using var relay = new DelayRelay(new IPEndPoint(IPAddress.Loopback, net.Port), 80, 120, seed: 4);
        var master = net.Hosting(port: relay.Port, nick: "Ann");
        var calls = new List<string>();
        master.SceneView(20, calls, "manageGameStatus");
        // The abuser connects without the relay, so its flood reaches the server undelayed while
        // the master's acknowledgements take the long way. It uses the same stake, or its search
        // would not find the master's room.
        using var abuser = new RawPeer(net.Port, Codec.Encode(new Hello(NetDefaults.AppId, Net.Stake1)));
        net.PumpUntil(() => abuser.Connected, what: "abuser connected");
        abuser.Send(new JoinRandom());
        net.PumpUntil(() => master.Client.OtherPeers.Count == 1, 10, "abuser in the master's room");

        // Within the old per-message rate: up to 1,000 calls a second of nearly 4 KiB each.
        var big = new Rpc(0, 20, "x", RpcArg.Of(new string('z', WireLimits.Default.MaxMessageBytes - 64)));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Ten messages go out for each pause of at least 10 ms, which keeps the rate at or below
        // 1,000 a second. The loop ends once the abuser is cut off, or after 8 s.
        for (int i = 0; clock.Elapsed.TotalSeconds < 8 && abuser.DisconnectReason is null; i++)
        {
            abuser.Send(big);
            if (i % 10 == 0)
            {
                net.Poll();
                Thread.Sleep(10);
            }
        }
        net.PumpUntil(() => abuser.DisconnectReason is not null, 5, "abuser cut off");
        net.PumpUntil(() => master.Events.Contains("left 2"), 5, "master told the abuser left");

        Assert.Contains(net.ServerLog, l => l.StartsWith("cut off") && l.Contains("actor 2") && l.Contains("relayed to its room"));
        Assert.Empty(master.Disconnects);
        Assert.True(master.Client.InRoom && master.Client.IsMaster);
    }

    [Fact]
    public void Calls_arrive_once_and_in_order_when_some_handlers_throw()
    {
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The calls go out in one burst, faster than a game sends them, so the relay budget is lifted.
        using var net = new Net(new RoomServiceOptions { RelayMessagesPerSecond = 10_000 });
        var a = net.Matched(nick: "Ann");
        var b = net.Matched(options: new RoomClientOptions { Log = log.Enqueue }, nick: "Bob");
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1 && b.Client.OtherPeers.Count == 1, what: "paired");
        var viewA = a.SceneView(20, [], "Tick");
        var seen = new List<int>();
        b.Client.Register(new NetView(20).On("Tick", call =>
        {
            int n = int.Parse(call.Arg.Text!, System.Globalization.CultureInfo.InvariantCulture);
            // The number is recorded before the handler may throw, so a failing call still counts
            // as delivered and a repeat of it would show in the list.
            seen.Add(n);
            if (n % 9 == 0)
                throw new InvalidOperationException($"bad tick {n}");
        }));

        const int count = 270;
        for (int i = 1; i <= count; i++)
        {
            a.Client.Rpc(viewA, "Tick", RpcArg.Of($"{i}"));
            if (i % 30 == 0)
                net.Poll();
        }
        net.PumpUntil(() => seen.Count >= count, 10, "every call delivered");
        net.PumpFor(0.2);

        Assert.Equal(Enumerable.Range(1, count), seen);
        // 270 / 9 = 30 handlers throw, but exactly 20 lines are expected: the client limits how
        // many of these failures it logs, while it goes on delivering the calls.
        Assert.Equal(20, log.Count(l => l.Contains("call \"Tick\" on object 20") && l.Contains("InvalidOperationException")));
        Assert.True(b.Client.InRoom);
    }

    [Fact]
    public void Stream_writes_of_the_wrong_shape_or_not_finite_are_dropped_with_one_line_and_play_goes_on()
    {
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var net = new Net();
        var master = net.Hosting(options: new RoomClientOptions { Log = log.Enqueue }, nick: "Ann");
        var calls = new List<string>();
        master.SceneView(20, calls, "Chat");
        Vector3 position = default, euler = default;
        TransformSmoothing? smoothing = null;
        master.Client.ObjectFactory = c =>
        {
            smoothing = new TransformSmoothing(() => position, p => position = p, () => euler, e => euler = e);
            return new NetView(c).Observe(smoothing);
        };
        using var partner = new RawPeer(net.Port, Codec.Encode(new Hello(NetDefaults.AppId, Net.Stake1)));
        net.PumpUntil(() => partner.Connected, what: "partner connected");
        partner.Send(new JoinRandom());
        net.PumpUntil(() => master.Client.OtherPeers.Count == 1, what: "partner in the room");
        int unit = NetDefaults.CreatedId(2, 1);
        partner.Send(new Instantiate(0, unit, "Playe_2Template", Vector3.One, Vector3.Zero, 0));
        net.PumpUntil(() => smoothing is not null, what: "unit created");

        object[][] writes =
        [
            [],
            [5],
            [new Vector3(1, 2, 3)],
            [new Vector3(float.NaN, 0, 0), Vector3.Zero],
            [new Vector3(1, 1, 1), float.PositiveInfinity],
            [new Vector3(4, 5, -0.5f), new Vector3(0, 0, 30)],
        ];
        for (int i = 0; i < writes.Length; i++)
        {
            partner.Send(new StreamUpdate(0, unit, (uint)(i + 1), writes[i]), NetDefaults.StreamChannel, DeliveryMethod.ReliableOrdered);
            partner.Send(new Rpc(0, 20, "Chat", RpcArg.Of($"after {i}")));
        }
        // Calls and streams travel on channels of their own, so the calls can be in before the last write:
        // wait for the copy to be placed too (it is placed by the first write taken).
        net.PumpUntil(() => calls.Count == writes.Length && position != default, what: "every call after the bad writes, and a write taken");

        Assert.Equal(Enumerable.Range(0, writes.Length).Select(i => $"Chat(\"after {i}\") from 2"), calls);
        Assert.Equal(new Vector3(4, 5, -0.5f), smoothing!.TargetPosition);
        Assert.Equal(new Vector3(0, 0, 30), smoothing.TargetEuler);
        // The first write taken is the first good one: the copy was placed there, never at NaN.
        Assert.Equal(new Vector3(4, 5, -0.5f), position);
        Assert.Single(log, l => l.Contains($"stream write of object {unit}"));
        Assert.True(master.Client.InRoom);
    }
}
