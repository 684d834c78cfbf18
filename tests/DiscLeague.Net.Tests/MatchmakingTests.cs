using DiscLeague.Net.Client;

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
        net.PumpFor(0.3);

        Assert.Equal(1, connected);
        Assert.False(a.Client.InRoom);
        Assert.Empty(net.Server.GetRooms());
    }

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
        var hosts = Enumerable.Range(0, 10).Select(_ => net.Hosting()).ToList();
        var seekers = Enumerable.Range(0, 30).Select(_ => net.NewPlayer()).ToList();
        net.PumpUntil(() => seekers.All(p => p.Connected), 10, "all connected");

        // Thirty searches land together on ten open rooms.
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
        b.Client.Register(view);
        Assert.False(view.IsMine);

        a.Client.LeaveRoom();
        net.PumpUntil(() => b.Client.IsMaster, what: "hand-over");
        Assert.Equal(["left 1", "master 2"], b.Events);
        Assert.True(view.IsMine);
        Assert.Empty(b.Client.OtherPeers);
    }
}
