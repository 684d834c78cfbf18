using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;
using DiscLeague.Net.Service;

namespace DiscLeague.Net.Tests;

/// <summary>Several transports share the server's port; rooms relay side by side on their threads.</summary>
public class TransportTests
{
    [Fact]
    public void A_port_another_server_holds_is_refused_rather_than_shared()
    {
        using var first = new RoomService(new RoomServiceOptions { Transports = 2 });
        first.Start();
        // Both services ask for several transports on one port, so sharing among a server's own
        // transports must not let a second server in.
        using var second = new RoomService(new RoomServiceOptions { Port = first.Port, Transports = 2 });

        var refused = Assert.Throws<InvalidOperationException>(second.Start);
        Assert.Contains("in use", refused.Message);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void Whatever_is_relayed_goes_out_as_it_comes_rather_than_on_the_transports_timer_tick()
    {
        // A tick longer than the test: everything the clients hear must have been sent on its own.
        using var net = new Net(new RoomServiceOptions { Transports = 2, TimersTickMs = 60_000 });
        // Nothing may need sending again, since this server only resends on its tick. A client on
        // the transport's own receive thread can hear the answer to its connection request before
        // the library has filed the new peer, which drops it, and with it the welcome right behind:
        // these clients read their socket inside Poll, as the load generator's do.
        var manual = new RoomClientOptions { TransportThreads = false };
        var a = net.Matched(nick: "Ann", options: manual);
        var b = net.Matched(nick: "Bob", options: manual);
        net.PumpUntil(() => a.Client.OtherPeers.Count == 1 && b.Client.OtherPeers.Count == 1, 20, "paired");
        var heard = new List<string>();
        var view = a.SceneView(5, [], "Seq");
        b.SceneView(5, heard, "Seq");
        for (int n = 0; n < 5; n++)
            a.Client.Rpc(view, "Seq", RpcArg.Of($"{n}"));
        net.PumpUntil(() => heard.Count == 5, 20, "calls relayed");
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(4, 2)]
    public void Many_rooms_at_once_each_hear_only_their_partner_in_order(int transports, int sendTickMs)
    {
        using var net = new Net(new RoomServiceOptions { Transports = transports, SendTickMs = sendTickMs });
        const int rooms = 12;
        const int calls = 60;
        var players = new List<Player>();
        for (int i = 0; i < 2 * rooms; i++)
            players.Add(net.Matched(nick: $"p{i}"));
        net.PumpUntil(() => players.All(p => p.Client.OtherPeers.Count == 1), 10, "all paired");
        Assert.Equal(rooms, net.Server.GetRooms().Count);

        var seen = players.Select(_ => new List<string>()).ToArray();
        var views = players.Select((p, i) => p.SceneView(5, seen[i], "Seq")).ToArray();
        for (int n = 0; n < calls; n++)
        {
            for (int i = 0; i < players.Count; i++)
                players[i].Client.Rpc(views[i], "Seq", RpcArg.Of($"{players[i].Client.RoomName}/{n}"));
            net.Poll();
        }
        // Each player should record 120 calls: 60 from the partner and 60 of its own.
        net.PumpUntil(() => seen.All(s => s.Count >= 2 * calls), 15, "all calls delivered");
        // The wait above ends at the minimum, so this extra pumping gives a stray or repeated call
        // time to arrive and break the exact count below.
        net.PumpFor(0.2);

        for (int i = 0; i < players.Count; i++)
        {
            var client = players[i].Client;
            int partner = client.OtherPeers[0].ActorNumber;
            // The partner's calls, stamped with its number, in its order, and nobody else's.
            var expected = Enumerable.Range(0, calls).Select(n => $"Seq(\"{client.RoomName}/{n}\") from {partner}");
            // Equal compares the sequences element by element, so a lost, repeated or swapped call
            // fails, as does one naming another room.
            Assert.Equal(expected, seen[i].Where(c => c.EndsWith($"from {partner}")));
            Assert.Equal(2 * calls, seen[i].Count);
        }
        Assert.DoesNotContain(net.ServerLog, l => l.StartsWith("cut off"));
    }

    [Fact]
    public void Every_request_is_answered_though_its_answer_is_queued_while_the_peer_is_being_flushed()
    {
        // Each answer is queued on the receive thread just as the send thread flushes the same peer
        // for the request's acknowledgement, and the client says nothing more until it is answered:
        // an answer the transport leaves unsent in that moment never goes. Many rounds make that
        // moment come; the budgets are lifted so that nothing else holds an answer back.
        using var net = new Net(new RoomServiceOptions
        {
            RoomEntriesPerSecond = 1_000_000,
            RoomEntryBurst = 1_000_000,
            MessagesPerSecond = 1_000_000,
            MessageBurst = 1_000_000,
        });
        // Each alone in its version: every search finds nothing and is answered so.
        var players = Enumerable.Range(0, 50).Select(i => net.NewPlayer($"alone-{i}")).ToList();
        net.PumpUntil(() => players.All(p => p.Connected), 20, "all connected");
        var answers = new int[players.Count];
        for (int i = 0; i < players.Count; i++)
        {
            int n = i;
            players[i].Client.JoinRandomFailed += () => answers[n]++;
        }
        const int rounds = 1000;
        var asked = new int[players.Count];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (answers.Any(a => a < rounds) && clock.Elapsed.TotalSeconds < 60)
        {
            for (int i = 0; i < players.Count; i++)
            {
                if (asked[i] == answers[i] && asked[i] < rounds)
                {
                    asked[i]++;
                    players[i].Client.JoinRandomRoom();
                }
            }
            net.Poll();
            Thread.Sleep(1);
        }
        Assert.Equal(Enumerable.Repeat(rounds, players.Count), answers);
    }
}
