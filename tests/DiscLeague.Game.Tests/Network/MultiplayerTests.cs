/*
 * Tests Multiplayer, the game's network layer, end to end against a real room service: events,
 * peer properties, remote calls, created objects with their streams, and networked scene loads.
 * One side is a headless game; the other is a second game or a raw client, which shows what goes
 * over the wire and can send what the game should refuse. Tests advance through the fixture's
 * frames, mostly by waiting for a condition under a time limit. Host puts the first player in a
 * room as its master, and Pair or Raw adds the second. To show that a call was dropped, tests send
 * a valid one behind it and wait for that, relying on calls arriving in order.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Game.Tests.Network;

public class MultiplayerTests
{
    /// <summary>A scene object with handlers of every shape the wire carries, and who sent each call.</summary>
    private sealed class Referee : NetBehaviour
    {
        public List<string> Calls { get; } = [];

        public bool RanInsideTheCall { get; private set; }

        /// <summary>
        /// NetCallInfo is filled in on the receiving side and is not an argument on the wire: a
        /// bare "Ping" matches this handler, while one sent with a text is dropped.
        /// </summary>
        [NetCall]
        public void Ping(NetCallInfo info) => Calls.Add($"Ping from {info.Sender?.ActorNumber} local={info.IsLocal}");

        [NetCall]
        public void Say(string text) => Calls.Add($"Say {text}");

        [NetCall]
        public void Push(Vector3 v) => Calls.Add($"Push {v.X} {v.Y} {v.Z}");

        /// <summary>
        /// The From rule is applied to calls that arrive from another peer; a player's own call
        /// runs locally whatever its role.
        /// </summary>
        [NetCall(From = NetCaller.Master)]
        public void MasterOnly(NetCallInfo info) => Calls.Add($"MasterOnly from {info.Sender?.ActorNumber}");

        [NetCall(From = NetCaller.NotMaster)]
        public void SecondOnly(NetCallInfo info) => Calls.Add($"SecondOnly from {info.Sender?.ActorNumber}");

        [NetCall]
        public void Counted(string n) => Calls.Add(n);

        public void CallPingAndLook()
        {
            View!.Rpc("Ping");
            // Looks before any frame can pass, so Ping is the last entry only if Rpc ran it before
            // returning. The count check keeps the index from throwing on an empty list.
            RanInsideTheCall = Calls.Count > 0 && Calls[^1].StartsWith("Ping", StringComparison.Ordinal);
        }
    }

    /// <summary>Two streamed values in a fixed order, read back whole.</summary>
    private sealed class Kit : NetBehaviour, IOnlineObserved
    {
        public int Number;
        public Vector3 Spot;
        /// <summary>
        /// Goes up after both values are in, so it counts complete reads and stays 0 on an object
        /// that is never read into.
        /// </summary>
        public int Reads;

        public void OnStream(OnlineStream stream)
        {
            // One method serves both directions, so the reads below must match these writes in
            // type and order.
            if (stream.IsWriting)
            {
                stream.SendNext(Number);
                stream.SendNext(Spot);
                return;
            }
            // Both values go into locals before a field is touched, so a read that fails halfway
            // leaves Number and Spot as they were.
            int n = stream.ReceiveInt();
            var spot = stream.ReceiveVector3();
            Number = n;
            Spot = spot;
            Reads++;
        }

        /// <summary>
        /// The owner here is the peer that created the object, not the room's master.
        /// </summary>
        [NetCall(From = NetCaller.Owner)]
        public void OwnerOnly(string what) => Calls.Add(what);

        public List<string> Calls { get; } = [];
    }

    /// <summary>The object's pose, as a unit streams it: its position, then its rotation.</summary>
    private sealed class Pose : Component, IOnlineObserved
    {
        /// <summary>
        /// Null until the first read. The position is recorded without moving the object, so a test
        /// can tell a streamed value from the pose set at creation.
        /// </summary>
        public Vector3? Heard;

        public void OnStream(OnlineStream stream)
        {
            if (stream.IsWriting)
            {
                stream.SendNext(Transform.Position);
                stream.SendNext(Transform.EulerAngles);
                return;
            }
            var position = stream.ReceiveVector3();
            // The rotation is not needed, but is taken off the stream so that reads stay in step
            // with writes.
            stream.ReceiveVector3();
            Heard = position;
        }
    }

    private static void Scenes(SceneManager scenes)
    {
        scenes.Register("Lobby", rt =>
        {
            rt.CreateObject("Recorder").AddComponent(new EventRecorder());
            var referee = rt.CreateObject("GameController", "GameController");
            // The id is how both sides address the same object: it has to equal the NetView(1)
            // that the raw client registers.
            referee.AddComponent(new NetIdentity { SceneId = 1 });
            referee.AddComponent(new Referee());
            // Registered while the scene is built, so that each player in Lobby can create the
            // unit by name, both for itself and as the copy of another player's.
            Multiplayer.Of(rt).RegisterTemplate(new Template("UnitTemplate", unit =>
            {
                var identity = unit.AddComponent(new NetIdentity());
                // Two observed components: their values go out and come back in this order.
                identity.Observe(unit.AddComponent(new Kit())).Observe(unit.AddComponent(new Pose()));
            }));
        });
        // Holds a recorder and nothing else, enough to show which scene the events go to.
        scenes.Register("Lobby2", rt => rt.CreateObject("Recorder").AddComponent(new EventRecorder()));
    }

    /// <summary>
    /// Looks the recorder up anew on each call, so after a scene load it returns the new scene's
    /// list, which starts empty. The scene must contain a recorder.
    /// </summary>
    private static List<string> Events(HeadlessHost player) => player.Runtime.Objects.FindObjectOfType<EventRecorder>()!.Events;

    private static Referee RefereeOf(HeadlessHost player) => player.Runtime.Objects.FindObjectOfType<Referee>()!;

    /// <summary>The player connected and in a room of its own, as player 1.</summary>
    private static Multiplayer Host(Online online, HeadlessHost player)
    {
        var network = Multiplayer.Of(player.Runtime);
        network.Connect("Soccer_MP_Room_1");
        online.Until(() => network.IsConnected, what: "connected");
        // Expected to fail, so Host needs a service with no open room; if there were one, the
        // player would join it and the wait below would time out.
        network.JoinRandomRoom();
        online.Until(() => Events(player).Contains("join failed"), what: "join failed");
        network.CreateRoom(2);
        online.Until(() => network.InRoom, what: "room created");
        return network;
    }

    [Fact]
    public void Events_reach_the_running_scene_and_peers_carry_names_and_properties_across_scene_loads()
    {
        using var online = new Online();
        var player = online.Player(Scenes, "Lobby");
        var network = Multiplayer.Of(player.Runtime);
        // A bell, a line break and a bidirectional override must not reach the other player's label.
        network.NickName = "Ann\u0007\n\u202Eie";
        network.Connect("Soccer_MP_Room_1");
        online.Until(() => network.IsConnected, what: "connected");
        Assert.Equal(["connected"], Events(player));

        // A plain scene load keeps the connection; the new scene's components get the events.
        player.LoadScene("Lobby2");
        // Set before there is a room, so the other player must find it on the peer when it joins,
        // without a change event.
        network.SetProperty("Player_ID", 1);
        network.JoinRandomRoom();
        online.Until(() => Events(player).Contains("join failed"), what: "join failed");
        network.CreateRoom(2);
        online.Until(() => network.InRoom, what: "room created");
        Assert.True(network.IsMasterClient);
        // "connected" is missing because it went to the Lobby's recorder, before the load.
        Assert.Equal(["join failed", "joined"], Events(player));

        var other = online.Raw(nick: "Bo\u001b[31m");
        // Set once the raw client is in the room, so it reaches the player as a property change
        // after the entry event.
        other.SetProperty("FlagID", 7);
        online.Until(() => Events(player).Count >= 3, what: "peer entered");
        // The escape character is removed but the printable rest of the sequence stays: "Bo",
        // escape, "[31m" becomes "Bo[31m".
        Assert.Equal("entered 2 \"Bo[31m\"", Events(player)[2]);
        Assert.Equal("Annie", other.OtherPeers[0].NickName);
        Assert.Equal(1, other.OtherPeers[0].GetProperty("Player_ID"));

        online.Until(() => Events(player).Contains("property 2 FlagID=7"), what: "property change");
        Assert.Equal(7, network.OtherPeers[0].GetProperty("FlagID"));
        // A peer may also set a property on another peer; the wait is on the other side, to show
        // that it went through the service.
        Assert.True(network.SetProperty(network.OtherPeers[0], "Player_ID", 2));
        online.Until(() => other.LocalPeer.GetProperty("Player_ID") == 2, what: "property of the other peer");
        Assert.Same(network.MasterPeer, network.LocalPeer);

        other.Disconnect();
        online.Until(() => Events(player).Contains("left 2"), what: "peer left");
        Assert.Empty(network.OtherPeers);
        Assert.True(network.IsConnected);
    }

    [Fact]
    public void Remote_calls_run_here_at_once_and_once_there_in_order_with_their_arguments()
    {
        using var online = new Online();
        var player = online.Player(Scenes, "Lobby");
        Host(online, player);
        var other = online.Raw();
        var seen = new List<string>();
        // The raw client has no scene, so it builds the view by hand with the referee's id and one
        // handler per method name.
        var view = new NetView(1);
        foreach (string method in new[] { "Ping", "Say", "Push", "Counted" })
            view.On(method, call => seen.Add($"{call.Method}({call.Arg}) from {call.SenderActor}"));
        other.Register(view);
        online.Until(() => Multiplayer.Of(player.Runtime).OtherPeers.Count == 1, what: "peer entered");

        var referee = RefereeOf(player);
        referee.CallPingAndLook();
        Assert.True(referee.RanInsideTheCall);
        // Numbered calls in one burst: comparing the whole sequence would show a lost, doubled or
        // swapped one.
        for (int i = 0; i < 50; i++) referee.View!.Rpc("Counted", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // 51 is the one Ping plus the 50 Counted calls.
        online.Until(() => seen.Count == 51, what: "calls relayed");
        Assert.Equal("Ping(()) from 1", seen[0]);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"Counted(\"{i}\") from 1"), seen.Skip(1));

        // The calls above also ran locally and left their entries; clearing leaves just what
        // arrives from here on.
        referee.Calls.Clear();
        other.Rpc(view, "Say", RpcArg.Of("hello"));
        other.Rpc(view, "Push", RpcArg.Of(new Vector3(1.5f, -2f, 0.25f)));
        other.Rpc(view, "Ping");
        // The wrong shape of argument, and a name no component answers: dropped, and the calls behind them still come.
        other.Rpc(view, "Ping", RpcArg.Of("extra"));
        other.Rpc(view, "Say", RpcArg.Of(Vector3.One));
        other.Rpc(view, "Nobody");
        other.Rpc(view, "Say", RpcArg.Of("after"));
        // "after" was sent last, so once it is here the three bad calls before it have been
        // handled, and the exact list below proves that none of them ran.
        online.Until(() => referee.Calls.Contains("Say after"), what: "calls from the other player");
        Assert.Equal(["Say hello", "Push 1.5 -2 0.25", "Ping from 2 local=False", "Say after"], referee.Calls);
        Assert.Contains(player.Log.Lines, l => l.Contains("\"Ping\" with a Text argument, which no handler takes"));
    }

    /// <summary>Both players of the game in one room: the first is player 1, the master.</summary>
    private static (HeadlessHost First, HeadlessHost Second) Pair(Online online)
    {
        var first = online.Player(Scenes, "Lobby");
        var second = online.Player(Scenes, "Lobby");
        // The first player is in its room before the second connects, which fixes who is player 1
        // and master. The second skips Host because its join has to succeed.
        var one = Host(online, first);
        var two = Multiplayer.Of(second.Runtime);
        two.Connect("Soccer_MP_Room_1");
        online.Until(() => two.IsConnected, what: "second connected");
        two.JoinRandomRoom();
        online.Until(() => two.InRoom && one.OtherPeers.Count == 1, what: "both in the room");
        return (first, second);
    }

    [Theory]
    [InlineData("MasterOnly", true, false)]
    [InlineData("SecondOnly", false, true)]
    [InlineData("Ping", true, true)]
    public void A_call_meant_for_one_peer_is_refused_when_the_other_sends_it(string method, bool fromMaster, bool fromSecond)
    {
        using var online = new Online();
        var (first, second) = Pair(online);
        var one = RefereeOf(first);
        var two = RefereeOf(second);

        // Each tested call is followed by a marker from the same sender. When the marker arrives,
        // the call before it has either run or been refused, so the counts are final.
        one.View!.Rpc(method);
        one.View.Rpc("Say", "marker 1");
        two.View!.Rpc(method);
        two.View.Rpc("Say", "marker 2");
        online.Until(() => one.Calls.Contains("Say marker 2") && two.Calls.Contains("Say marker 1"), what: "markers");

        // Each player's own call runs; what arrives runs only from the peer the handler names.
        int Count(Referee r) => r.Calls.Count(c => c.StartsWith(method, StringComparison.Ordinal));
        // For MasterOnly the master counts 1, its own call, as the second player's is refused; the
        // second counts 2, its own and the master's.
        Assert.Equal(1 + (fromSecond ? 1 : 0), Count(one));
        Assert.Equal(1 + (fromMaster ? 1 : 0), Count(two));
        // The refusal is logged by the receiver: for MasterOnly that is the master, which got the
        // second player's call. Ping is allowed both ways, so there is no line to look for.
        if (!(fromMaster && fromSecond))
            Assert.Contains((fromMaster ? first : second).Log.Lines, l => l.Contains("who may not send it"));
    }

    /// <summary>What the other player reads of an object's streams: every value, in the order written.</summary>
    private sealed class WireValues : INetObserved
    {
        public List<object> Last { get; private set; } = [];

        public List<object> ToWrite { get; } = [];

        public void OnStream(NetStream stream)
        {
            if (stream.IsWriting)
            {
                foreach (var v in ToWrite) stream.SendNext(v);
                return;
            }
            var values = new List<object>();
            // Four values make up one unit: Kit's number and spot, then Pose's position and
            // rotation. Last is replaced when all four are in, so it never holds part of a stream.
            for (int i = 0; i < 4; i++) values.Add(stream.ReceiveNext());
            Last = values;
        }
    }

    [Fact]
    public void Created_objects_belong_to_their_creator_and_stream_their_observed_components_in_the_listed_order()
    {
        using var online = new Online();
        var player = online.Player(Scenes, "Lobby");
        var network = Host(online, player);
        var other = online.Raw();
        var wire = new Dictionary<int, WireValues>();
        // Called for an arriving creation, to supply the view that stands for it; the values are
        // kept by view id so the test can find them.
        other.ObjectFactory = c =>
        {
            var values = new WireValues();
            wire[c.ViewId] = values;
            return new NetView(c).Observe(values);
        };
        online.Until(() => network.OtherPeers.Count == 1, what: "peer entered");

        var mine = network.Instantiate("UnitTemplate", new Vector3(-3, 1, -0.5f), new Vector3(0, 0, 90))!;
        var identity = mine.GetComponent<NetIdentity>()!;
        Assert.True(identity.IsMine);
        Assert.Equal(network.LocalPeer.ActorNumber, identity.OwnerActor);
        // Both are set before the next frame, because the wait below checks how many values came
        // and not what they are.
        mine.GetComponent<Kit>()!.Number = 4;
        mine.GetComponent<Kit>()!.Spot = new Vector3(1, 2, 3);
        online.Until(() => wire.TryGetValue(identity.ViewId, out var w) && w.Last.Count == 4, what: "the owner's stream");
        // Kit first (its int, then its spot), then the pose (position, then rotation), as the template lists them.
        Assert.Equal([4, new Vector3(1, 2, 3), new Vector3(-3, 1, -0.5f), new Vector3(0, 0, 90)], wire[identity.ViewId].Last);

        // The other player's creation appears here as its copy, and its stream is read in the same order.
        var theirs = new WireValues();
        // Filled before the object is created, in the order the game reads: Kit's int and spot,
        // then the pose's position and rotation.
        theirs.ToWrite.AddRange([7, new Vector3(4, 5, 6), new Vector3(3, -1, -0.5f), Vector3.Zero]);
        other.ObjectFactory = c => new NetView(c).Observe(theirs);
        var theirView = other.Instantiate("UnitTemplate", new Vector3(3, -1, -0.5f), Vector3.Zero);
        // Gives null until the copy exists and throws if there is more than one. The IsMine test
        // skips the player's own unit, which has a Kit too.
        Kit Copy() => player.Runtime.Objects.FindObjectsOfType<Kit>().SingleOrDefault(k => !k.IsMine)!;
        online.Until(() => Copy() is { Reads: > 0 }, what: "the copy's stream");
        var copy = Copy();
        Assert.Equal(other.LocalPeer.ActorNumber, copy.View!.OwnerActor);
        Assert.Equal("UnitTemplate", copy.View.TemplateName);
        Assert.Equal((7, new Vector3(4, 5, 6)), (copy.Number, copy.Spot));
        Assert.Equal(new Vector3(3, -1, -0.5f), copy.GetComponent<Pose>()!.Heard);
        // The owner writes its object's stream and never reads one into it.
        Assert.Equal(0, mine.GetComponent<Kit>()!.Reads);

        // A write of the wrong shape is dropped whole for that component; the good one after it is read.
        theirs.ToWrite[0] = 1.5f;
        // Number is already 7, so there is no change to wait for; half a second of game time, 30
        // frames, gives the bad writes time to arrive.
        online.For(0.5f);
        Assert.Equal(7, copy.Number);
        // Differs from 7, so the wait can be met only by a fresh read.
        theirs.ToWrite[0] = 8;
        online.Until(() => copy.Number == 8, what: "a good write again");

        // Only the owner of an object may make an owner-only call count.
        other.Rpc(other.FindView(identity.ViewId)!, "OwnerOnly", RpcArg.Of("not the owner"));
        other.Rpc(theirView, "OwnerOnly", RpcArg.Of("the owner"));
        online.Until(() => copy.Calls.Count == 1, what: "the owner's call");
        Assert.Equal(["the owner"], copy.Calls);
        Assert.Empty(mine.GetComponent<Kit>()!.Calls);
    }

    [Fact]
    public void Calls_and_creations_that_arrive_during_a_networked_scene_load_wait_for_the_new_scene()
    {
        // The lists belong to the test and not to the scenes, so what a board wrote can still be
        // read after its scene is gone.
        var oldCalls = new List<string>();
        var newCalls = new List<string>();
        void Scenes(SceneManager scenes)
        {
            scenes.Register("Lobby", rt =>
            {
                var starter = rt.CreateObject("Starter");
                starter.AddComponent(new NetIdentity { SceneId = 5 });
                starter.AddComponent(new Loader());
                var old = rt.CreateObject("Board");
                // The same id as the board in Arena: a Note delivered before the load is done
                // would land here and show up in oldCalls.
                old.AddComponent(new NetIdentity { SceneId = 7 });
                old.AddComponent(new Board(oldCalls));
            });
            scenes.Register("Arena", rt =>
            {
                var board = rt.CreateObject("Board");
                board.AddComponent(new NetIdentity { SceneId = 7 });
                board.AddComponent(new Board(newCalls));
                // Registered in Arena alone, so the ball can be created only once that scene is
                // there.
                Multiplayer.Of(rt).RegisterTemplate(new Template("BallTemplate", ball => ball.AddComponent(new NetIdentity())));
            });
        }

        using var online = new Online();
        // Comes first and finds no open room, so it creates one and is the master that Go
        // requires; the player's join then succeeds.
        var master = online.Raw(nick: "master");
        var player = online.Player(Scenes, "Lobby");
        var network = Multiplayer.Of(player.Runtime);
        network.Connect("Soccer_MP_Room_1");
        online.Until(() => network.IsConnected, what: "connected");
        network.JoinRandomRoom();
        online.Until(() => network.InRoom, what: "joined the master's room");
        Assert.False(network.IsMasterClient);

        // The master's start, then at once what its new scene sends: all in one burst on the wire.
        // The player's frames stall (as a long one would) until all of it is in, so one poll finds
        // the start and what follows it.
        network.Client.IsMessageQueueRunning = false;
        master.ObjectFactory = c => new NetView(c);
        // These views serve as addresses for sending: 5 is the starter and 7 the board.
        master.Rpc(new NetView(5), "Go");
        for (int i = 0; i < 3; i++) master.Rpc(new NetView(7), "Note", RpcArg.Of("n" + i));
        master.Instantiate("BallTemplate", new Vector3(0, -0.81f, -0.5f), Vector3.Zero);
        // Five messages: Go, three Notes and the creation of the ball.
        online.Until(() => network.Client.WaitingMessages >= 5, what: "the burst received");
        // Still Lobby, which proves that nothing in the burst has run while the queue is held.
        Assert.Equal("Lobby", player.Runtime.Scenes.ActiveSceneName);
        // From here one poll meets Go first, and what follows must be held back until Arena is
        // loaded.
        network.Client.IsMessageQueueRunning = true;
        online.Until(() => newCalls.Count == 3 && player.Runtime.Scenes.ActiveSceneName == "Arena", what: "the new scene's calls");

        Assert.Empty(oldCalls);
        Assert.Equal(["n0", "n1", "n2"], newCalls);
        var ball = player.Runtime.Objects.Find("BallTemplate");
        Assert.NotNull(ball);
        Assert.Equal(master.LocalPeer.ActorNumber, ball.GetComponent<NetIdentity>()!.OwnerActor);
        // The player told the room which scene it loaded; it reaches the other player a moment later.
        online.Until(() => master.OtherPeers[0].Scene == "Arena", what: "the load told to the other player");
    }

    /// <summary>
    /// Turns the master's call into the networked scene load, from inside the handling of a
    /// received message.
    /// </summary>
    private sealed class Loader : NetBehaviour
    {
        [NetCall(From = NetCaller.Master)]
        public void Go() => Network.LoadLevel("Arena");
    }

    private sealed class Board(List<string> calls) : NetBehaviour
    {
        [NetCall]
        public void Note(string text) => calls.Add(text);
    }

    [Fact]
    public void A_server_that_does_not_answer_ends_in_a_disconnect_event_and_a_bad_address_in_one_too()
    {
        // Nothing listens on the port, and the fixture turns local hosting off, so the game cannot
        // answer itself.
        using var online = new Online(startServer: false);
        var player = online.Player(Scenes, "Lobby");
        var network = Multiplayer.Of(player.Runtime);
        network.Connect("Soccer_MP_Room_1");
        // Connect returns while the attempt is still open; the outcome comes later as an event.
        Assert.True(network.IsConnecting);
        // Allows more than the default ten seconds, as the attempt has to run into its own time
        // limit first.
        online.Until(() => Events(player).Count > 0, seconds: 15, what: "an answer");
        Assert.Equal(["disconnected ConnectFailed"], Events(player));
        Assert.False(network.IsConnecting);

        // Without this the next wait would be met at once by the first disconnect event.
        Events(player).Clear();
        // Malformed twice over, with a space in the host and a port that is not a number. It is
        // reported through the same event as a failed connection, not as an exception from
        // Connect.
        PlatformSettings.Current = PlatformSettings.Current with { ServerAddress = "no such:host" };
        network.Connect("Soccer_MP_Room_1");
        online.Until(() => Events(player).Count > 0, what: "an answer");
        Assert.Equal(["disconnected BadAddress"], Events(player));
    }
}
