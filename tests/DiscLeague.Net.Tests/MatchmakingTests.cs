/*
 * Runs real clients against a real room service to check who meets whom, who is master, and when
 * connections are refused or dropped. Most tests build on two Net helpers: Matched searches first
 * and creates a room only when the search fails, while Hosting creates one without searching.
 * Actor numbers follow from the order of these calls, so swapping them changes the expected
 * events. The results are read from each Player's recorded events, the server's room list and its
 * log.
 */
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
        // Hosting is needed here: with Matched, the second host would join the first one's room,
        // and ten hosts would fill five rooms instead of opening ten.
        var hosts = Enumerable.Range(0, 10).Select(_ => net.Hosting()).ToList();
        var seekers = Enumerable.Range(0, 30).Select(_ => net.NewPlayer()).ToList();
        net.PumpUntil(() => seekers.All(p => p.Connected), 10, "all connected");

        // Thirty searches land together on ten open rooms.
        foreach (var p in seekers)
            p.Client.JoinRandomRoom();
        net.PumpUntil(() => seekers.All(p => p.Client.InRoom || p.JoinFailed), 10, "all answered");
        net.PumpFor(0.3);

        // Ten rooms with one free place each take 10 of the 30 seekers; the other 20 must be told
        // that their search failed.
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
