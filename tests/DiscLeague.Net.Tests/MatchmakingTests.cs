using DiscLeague.Net.Client;
using DiscLeague.Net.Service;

namespace DiscLeague.Net.Tests;

public class MatchmakingTests
{
    [Fact]
    public void Connected_is_reported_once_and_nothing_is_joined_by_itself()
    {
        using var net = new Net();
        var a = net.NewPlayer();
        int connected = 0;
        a.Client.ConnectedToService += () => connected++;
        net.PumpUntil(() => a.Connected);
        // Polling goes on after the first event so that a second one, or an unasked join, would
        // have time to show.
        net.PumpFor(0.3);

        Assert.Equal(1, connected);
        Assert.False(a.Client.InRoom);
        Assert.Empty(net.Server.GetRooms());
    }

    /// <summary>
    /// The first peer of each stake finds no room and opens one. Later peers join a room of their
    /// own stake while it has a place, and otherwise open another.
    /// </summary>
    [Fact]
    public void Peers_of_different_versions_never_meet_and_a_third_peer_never_enters()
    {
        using var net = new Net();
        var a = net.Matched(Net.Stake1);
        var b = net.Matched(Net.Stake2);
        Assert.True(a.JoinFailed);
        Assert.True(b.JoinFailed);
        Assert.NotEqual(a.Client.RoomName, b.Client.RoomName);

        var c = net.Matched(Net.Stake1);
        net.PumpUntil(() => a.Events.Contains("entered 2"));
        Assert.Equal(a.Client.RoomName, c.Client.RoomName);

        // A fourth of the first stake and a second of the other: the full room stays full.
        var d = net.Matched(Net.Stake1);
        // The fourth peer of stake 1 finds that room full, so its search fails and it creates its
        // own; the second of stake 2 joins the open one.
        var e = net.Matched(Net.Stake2);
        net.PumpFor(0.3);
        Assert.True(d.JoinFailed);
        Assert.NotEqual(a.Client.RoomName, d.Client.RoomName);
        Assert.Equal(b.Client.RoomName, e.Client.RoomName);
        Assert.Equal(["entered 2"], a.Events);
        Assert.Single(c.Client.OtherPeers);
        Assert.Equal(2, net.Server.GetRooms().Single(r => r.Name == a.Client.RoomName).Actors.Length);
    }

    [Fact]
    public void Many_concurrent_searches_fill_each_open_room_with_exactly_one_more()
    {
        using var net = new Net();
        // One waiting room a version: two of one version would already have been paired.
        var hosts = Enumerable.Range(0, 10).Select(i => net.Hosting($"v{i}")).ToList();
        var seekers = Enumerable.Range(0, 30).Select(i => net.NewPlayer($"v{i % 10}")).ToList();
        net.PumpUntil(() => seekers.All(p => p.Connected), 10, "all connected");

        // Thirty searches land together, three on each of the ten open rooms.
        foreach (var p in seekers)
            p.Client.JoinRandomRoom();
        net.PumpUntil(() => seekers.All(p => p.Client.InRoom || p.JoinFailed), 10, "all answered");
        net.PumpFor(0.3);

        Assert.Equal(10, seekers.Count(p => p.Client.InRoom));
        Assert.All(hosts, h => Assert.Equal(["entered 2"], h.Events));
        var rooms = net.Server.GetRooms();
        Assert.Equal(10, rooms.Count);
        Assert.All(rooms, r => Assert.Equal([1, 2], r.Actors));
        foreach (var group in hosts.Concat(seekers).Where(p => p.Client.InRoom).GroupBy(p => p.Client.RoomName))
            Assert.Equal(2, group.Count());
    }

    [Fact]
    public void The_creator_is_master_and_hands_over_when_it_leaves()
    {
        using var net = new Net();
        var a = net.Matched(nick: "Ann");
        var b = net.Matched(nick: "Bob");
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1);

        Assert.True(a.Client.IsMaster);
        Assert.False(b.Client.IsMaster);
        Assert.Equal(1, a.Client.LocalPeer.ActorNumber);
        Assert.Equal(2, b.Client.LocalPeer.ActorNumber);
        Assert.Equal("Ann", b.Client.OtherPeers[0].NickName);
        Assert.Equal("Bob", a.Client.OtherPeers[0].NickName);
        Assert.True(b.Client.OtherPeers[0].IsMaster);

        // The master's scene object is the master's to stream; after the hand-over it is B's.
        var view = new NetView(7);
        // The view is registered with an id and no owner, so IsMine follows whoever is master at
        // the time.
        b.Client.Register(view);
        Assert.False(view.IsMine);

        a.Client.LeaveRoom();
        net.PumpUntil(() => b.Client.IsMaster, what: "hand-over");
        Assert.Equal(["left 1", "master 2"], b.Events);
        Assert.True(view.IsMine);
        Assert.Empty(b.Client.OtherPeers);
    }
}

public class MatchmakingGuardTests
{
    [Theory]
    [InlineData("leaves the room")]
    [InlineData("disconnects")]
    public void A_joiner_that_goes_before_the_match_starts_puts_the_room_back_to_matching(string how)
    {
        using var net = new Net();
        var host = net.Hosting(nick: "Ann");
        var griefer = net.Matched(nick: "Gus");
        net.PumpUntil(() => host.Events.Contains("entered 2"), what: "griefer entered");
        if (how == "leaves the room")
            griefer.Client.LeaveRoom();
        else
            net.Drop(griefer);
        net.PumpUntil(() => host.Events.Contains("left 2"), what: "griefer gone");

        // The host is not stranded: the next seeker lands in its room, in the place the griefer left.
        var seeker = net.Matched(nick: "Sue");
        // Matched would also create a room after a failed search, so a clear JoinFailed is what
        // proves the seeker was offered the host's room.
        Assert.False(seeker.JoinFailed);
        Assert.Equal(host.Client.RoomName, seeker.Client.RoomName);
        Assert.Equal(2, seeker.Client.LocalPeer.ActorNumber);
        net.PumpUntil(() => host.Events.Count == 3, what: "host told of the seeker");
        Assert.Equal(["entered 2", "left 2", "entered 2"], host.Events);

        // Once the match has begun, a room that loses a player is never offered again.
        host.Client.LoadScene("Game-MP");
        host.Client.SceneLoadFinished();
        // Seeing the scene on the seeker proves the server has handled the load. Host and seeker
        // use separate connections, so without this wait the leave could reach the server first
        // and the room would count as not yet started.
        net.PumpUntil(() => seeker.Client.OtherPeers[0].Scene == "Game-MP", what: "scene load relayed");
        seeker.Client.LeaveRoom();
        net.PumpUntil(() => host.Events.Count == 4, what: "seeker gone");
        var late = net.Matched(nick: "Lou");
        Assert.True(late.JoinFailed);
        Assert.NotEqual(host.Client.RoomName, late.Client.RoomName);
    }

    /// <summary>
    /// Each row sets one limit to 3 and the other to 100, which four connections cannot reach, so
    /// only the limit under test can refuse the fourth.
    /// </summary>
    [Theory]
    [InlineData("per address", 3, 100)]
    [InlineData("in total", 100, 3)]
    public void Connections_are_bounded_and_a_place_frees_when_one_goes(string bound, int perAddress, int total)
    {
        using var net = new Net(new RoomServiceOptions { MaxConnectionsPerAddress = perAddress, MaxConnections = total });
        var first = Enumerable.Range(0, 3).Select(_ => net.NewPlayer()).ToList();
        net.PumpUntil(() => first.All(p => p.Connected), what: "three connected");
        var refused = net.NewPlayer();
        net.PumpUntil(() => refused.Disconnects.Count > 0, 10, "fourth refused");

        Assert.Equal([DisconnectCause.ConnectFailed], refused.Disconnects);
        // The client sees the same ConnectFailed for both limits; only the log line tells which
        // one refused it.
        net.PumpUntilLogged(l => l.StartsWith("refused") && l.Contains(bound == "per address" ? "from its address" : "in all"), "refusal logged");
        net.Drop(first[0]);
        // The newcomer must not try before the server has counted the leaver out, or it would be
        // refused as the fourth.
        net.PumpUntil(() => net.Server.GetStats().Peers == 2, what: "one gone");
        var next = net.NewPlayer();
        net.PumpUntil(() => next.Connected, what: "a newcomer in the freed place");
    }

    [Fact]
    public void A_connection_outside_any_room_is_dropped_after_the_idle_time_and_one_in_a_room_is_not()
    {
        using var net = new Net(new RoomServiceOptions { IdleTimeoutMs = 600 });
        var silent = net.NewPlayer();
        var host = net.Hosting();
        // This one has been in a room and left it, so it checks that the idle time also applies
        // after leaving, not just before a first join.
        var leaver = net.Hosting();
        net.PumpUntil(() => silent.Connected, what: "connected");
        leaver.Client.LeaveRoom();

        net.PumpUntil(() => silent.Disconnects.Count > 0 && leaver.Disconnects.Count > 0, 5, "idle connections dropped");
        Assert.Equal([DisconnectCause.ServerClosed], silent.Disconnects);
        Assert.Contains(net.ServerLog, l => l.Contains("no room joined within 0.6 s"));
        // Another 1.0 s is longer than the 0.6 s limit, so a host wrongly counted as idle would be
        // dropped within it.
        net.PumpFor(1.0);
        Assert.Empty(host.Disconnects);
        Assert.True(host.Client.InRoom);
    }
}

/// <summary>Two players looking for each other always meet, whoever else comes and goes.</summary>
public class PairingTests
{
    /// <summary>As the game's matchmaking screen does: a failed search opens a room at once.</summary>
    private static Player Searcher(Net net, string version, string nick = "")
    {
        var player = net.NewPlayer(version, nick: nick);
        player.Client.JoinRandomFailed += () => player.Client.CreateRoom(2);
        return player;
    }

    private static bool Together(Player a, Player b) =>
        a.Client.InRoom && b.Client.InRoom && a.Client.RoomName == b.Client.RoomName
        && a.Client.OtherPeers.Count == 1 && b.Client.OtherPeers.Count == 1;

    [Fact]
    public void Two_players_who_search_at_the_same_instant_always_meet()
    {
        using var net = new Net();
        // Forty trials side by side, each in a pool of its own.
        var pairs = Enumerable.Range(0, 40).Select(i => (A: Searcher(net, $"same-instant-{i}"), B: Searcher(net, $"same-instant-{i}"))).ToList();
        net.PumpUntil(() => pairs.All(p => p.A.Connected && p.B.Connected), 10, "all connected");

        // Both searches of a pair leave in one poll, as two players pressing "Next" in the same frame.
        foreach (var (a, b) in pairs)
        {
            a.Client.JoinRandomRoom();
            b.Client.JoinRandomRoom();
        }
        net.PumpUntil(() => pairs.All(p => Together(p.A, p.B)), 5, "every pair in one room");
        Assert.Equal(40, net.Server.GetRooms().Count);
        // One of each pair is the master, the other not.
        Assert.All(pairs, p => Assert.NotEqual(p.A.Client.IsMaster, p.B.Client.IsMaster));
    }

    [Fact]
    public void A_room_whose_joiner_left_goes_back_to_matching_and_meets_the_other_waiting_room()
    {
        using var net = new Net();
        var ann = Searcher(net, Net.Stake1, "Ann");
        net.PumpUntil(() => ann.Connected);
        ann.Client.JoinRandomRoom();
        net.PumpUntil(() => ann.Client.InRoom, what: "Ann's room");
        var s1 = net.Matched(nick: "S1");
        // Ann's room is full, so Bob opens his own, and a second stranger fills it.
        var bob = Searcher(net, Net.Stake1, "Bob");
        net.PumpUntil(() => bob.Connected);
        bob.Client.JoinRandomRoom();
        net.PumpUntil(() => bob.Client.InRoom, what: "Bob's room");
        var s2 = net.Matched(nick: "S2");
        net.PumpUntil(() => ann.Events.Contains("entered 2") && bob.Events.Contains("entered 2"), what: "both rooms full");
        Assert.NotEqual(ann.Client.RoomName, bob.Client.RoomName);

        s1.Client.LeaveRoom();
        net.PumpUntil(() => ann.Events.Contains("left 2"), what: "S1 gone");
        s2.Client.LeaveRoom();

        // Bob's room is the younger: Bob moves into Ann's, as its second player.
        net.PumpUntil(() => Together(ann, bob), what: "Ann and Bob together");
        Assert.True(ann.Client.IsMaster);
        Assert.False(bob.Client.IsMaster);
        Assert.Equal("Bob", ann.Client.OtherPeers[0].NickName);
        Assert.Equal("Ann", bob.Client.OtherPeers[0].NickName);
        Assert.Equal(["entered 2", "left 2", "entered 2"], ann.Events);
        Assert.Equal([1, 2], Assert.Single(net.Server.GetRooms()).Actors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_waiting_player_with_objects_of_its_own_is_not_the_one_moved(bool bothHaveObjects)
    {
        using var net = new Net();
        var ann = net.Matched(nick: "Ann");
        var s1 = net.Matched(nick: "S1");
        var bob = net.Matched(nick: "Bob");
        var s2 = net.Matched(nick: "S2");
        net.PumpUntil(() => ann.Events.Contains("entered 2") && bob.Events.Contains("entered 2"), what: "both rooms full");
        foreach (var p in new[] { ann, bob, s1, s2 })
            p.Client.ObjectFactory = c => new NetView(c).Observe(new Counter());
        s1.Client.LeaveRoom();
        net.PumpUntil(() => ann.Events.Contains("left 2"), what: "S1 gone");
        // Bob's room is the younger, but Bob has made an object there: Ann comes to him instead.
        var unit = bob.Client.Instantiate("PlayerTemplate", System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        net.PumpUntil(() => s2.Client.FindView(unit.Id) is not null, what: "Bob's object made in his room");
        if (bothHaveObjects)
        {
            // Alone in her room, nobody to see it arrive: given the moment it takes on loopback.
            ann.Client.Instantiate("PlayerTemplate", System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
            net.PumpFor(0.3);
        }
        s2.Client.LeaveRoom();

        if (bothHaveObjects)
        {
            // Neither can move without leaving its objects behind: both wait, offered, and the
            // next searcher goes to the older.
            net.PumpFor(0.5);
            Assert.NotEqual(ann.Client.RoomName, bob.Client.RoomName);
            var next = net.Matched(nick: "Ned");
            Assert.Equal(ann.Client.RoomName, next.Client.RoomName);
        }
        else
        {
            net.PumpUntil(() => Together(ann, bob), what: "Ann and Bob together");
            Assert.True(bob.Client.IsMaster);
        }
        // Whoever has objects keeps them in its room: its streams go on and nobody is cut off.
        net.PumpFor(0.5);
        Assert.True(unit.IsMine);
        Assert.DoesNotContain(net.ServerLog, l => l.StartsWith("cut off"));
        Assert.Empty(bob.Disconnects);
        Assert.Empty(ann.Disconnects);
    }

    /// <summary>An observed component that writes one number.</summary>
    private sealed class Counter : INetObserved
    {
        public void OnStream(NetStream stream)
        {
            if (stream.IsWriting)
                stream.SendNext(1);
            else
                stream.ReceiveNext();
        }
    }

    [Fact]
    public void Join_and_leave_churn_never_keeps_two_searching_players_apart()
    {
        using var net = new Net();
        const string pool = "churned";
        var churners = Enumerable.Range(0, 6).Select(i => net.NewPlayer(pool, nick: $"C{i}")).ToList();
        net.PumpUntil(() => churners.All(c => c.Connected), what: "churners connected");
        var asked = churners.ToDictionary(c => c, _ => false);
        void Churn()
        {
            // Join the oldest waiting room, leave it at once, again, as fast as the server answers.
            foreach (var c in churners)
            {
                if (c.Client.InRoom)
                {
                    c.Client.LeaveRoom();
                    asked[c] = false;
                }
                if (!asked[c] || c.JoinFailed)
                {
                    c.JoinFailed = false;
                    asked[c] = true;
                    c.Client.JoinRandomRoom();
                }
            }
        }

        var split = new List<int>();
        for (int trial = 0; trial < 10; trial++)
        {
            var a = Searcher(net, pool, $"A{trial}");
            var b = Searcher(net, pool, $"B{trial}");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            bool searching = false;
            while (!Together(a, b) && clock.Elapsed.TotalSeconds < 4)
            {
                if (!searching && a.Connected && b.Connected)
                {
                    searching = true;
                    a.Client.JoinRandomRoom();
                    b.Client.JoinRandomRoom();
                }
                net.Poll();
                Churn();
                Thread.Sleep(1);
            }
            if (!Together(a, b))
                split.Add(trial);
            net.Drop(a);
            net.Drop(b);
        }
        Assert.Empty(split);
        Assert.Contains(net.ServerLog, l => l.StartsWith("slowed"));
    }

    [Fact]
    public void A_client_that_keeps_entering_and_leaving_is_slowed_and_the_player_beside_it_is_not()
    {
        using var net = new Net(new RoomServiceOptions { RoomEntriesPerSecond = 2, RoomEntryBurst = 2 });
        // From one address, as two players behind one router would be.
        var churner = net.NewPlayer(nick: "Cy");
        var honest = net.NewPlayer(nick: "Hal");
        net.PumpUntil(() => churner.Connected && honest.Connected, what: "connected");

        var clock = System.Diagnostics.Stopwatch.StartNew();
        double honestWaited = -1;
        for (int i = 0; i < 8; i++)
        {
            churner.Client.CreateRoom(1);
            net.PumpUntil(() => churner.Client.InRoom, 5, $"churner's room {i}");
            churner.Client.LeaveRoom();
            if (i == 4)
            {
                // The churner's budget is spent: a player who has not been churning still goes in
                // at once, where a budget shared with it would make it wait half a second.
                var asked = System.Diagnostics.Stopwatch.StartNew();
                honest.Client.CreateRoom(1);
                net.PumpUntil(() => honest.Client.InRoom, 5, "honest room");
                honestWaited = asked.Elapsed.TotalSeconds;
            }
        }
        // Two at once, then two a second: the other six entries take three seconds at least.
        Assert.InRange(clock.Elapsed.TotalSeconds, 2.9, 15);
        Assert.InRange(honestWaited, 0, 0.25);
        Assert.Contains(net.ServerLog, l => l.StartsWith("slowed") && l.Contains("more than 2 times a second"));
        Assert.Empty(churner.Disconnects);
    }

    [Fact]
    public void A_second_request_while_the_first_is_made_to_wait_cuts_the_client_off()
    {
        using var net = new Net(new RoomServiceOptions { RoomEntriesPerSecond = 0.5, RoomEntryBurst = 1 });
        var greedy = net.NewPlayer();
        net.PumpUntil(() => greedy.Connected, what: "connected");
        greedy.Client.JoinRandomRoom();
        net.PumpUntil(() => greedy.JoinFailed, what: "first search answered");
        greedy.Client.JoinRandomRoom();
        greedy.Client.JoinRandomRoom();
        net.PumpUntil(() => greedy.Disconnects.Count > 0, 5, "cut off");
        Assert.Contains(net.ServerLog, l => l.StartsWith("cut off") && l.Contains("join while its last request waits"));
    }
}
