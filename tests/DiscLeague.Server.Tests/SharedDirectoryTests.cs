using System.Diagnostics;
using DiscLeague.Net.Client;
using DiscLeague.Net.Protocol;
using DiscLeague.Net.Redis;
using DiscLeague.Net.Service;
using DiscLeague.Net.Testing;

namespace DiscLeague.Server.Tests;

/// <summary>
/// Several real room server processes sharing one room directory on a real redis-server, each test
/// with a Redis of its own, and clients that search as the game does.
/// </summary>
[Collection("shared directory")]
public sealed class SharedDirectoryTests
{
    private const string V = "Soccer_MP_Room_1";

    [SkippableFact]
    public void Searches_on_different_servers_meet_and_play_in_one_room()
    {
        using var redis = RedisServer.Start();
        var servers = RoomServerProcess.StartMany(redis, 2);
        using var a = servers[0];
        using var b = servers[1];
        using var ann = new Seeker(a.Port, "Ann", V);
        using var bob = new Seeker(b.Port, "Bob", V);
        Seeker[] both = [ann, bob];
        Seeker.PumpUntil(both, () => ann.ConnectedTimes == 1 && bob.ConnectedTimes == 1, "both connected");
        ann.Client.SetProperty("FlagID", 3);
        bob.Client.SetProperty("FlagID", 5);

        ann.Search();
        Seeker.PumpUntil(both, () => ann.JoinFailed, "no room yet");
        ann.Client.CreateRoom(2);
        Seeker.PumpUntil(both, () => ann.InRoom, "ann's room");
        bob.Search();
        Seeker.PumpUntil(both, () => bob.InRoom && ann.Client.OtherPeers.Count == 1, "bob in ann's room");

        // Bob went to ann's server and in; the game saw one connection and no failed search.
        Assert.Equal(ann.Client.RoomName, bob.Client.RoomName);
        Assert.Equal(1, bob.Client.Hops);
        // A player that loses its line mid-match asks the match's server, not the one it first reached.
        Assert.Equal(("127.0.0.1", a.Port), bob.Client.RoomServer);
        Assert.Equal(1, bob.ConnectedTimes);
        Assert.False(bob.JoinFailed);
        Assert.Empty(bob.Disconnects);
        Assert.True(ann.Client.IsMaster);
        Assert.False(bob.Client.IsMaster);
        Assert.Equal(("Bob", 5), (ann.Client.OtherPeers[0].NickName, ann.Client.OtherPeers[0].GetProperty("FlagID")));
        Assert.Equal(("Ann", 3), (bob.Client.OtherPeers[0].NickName, bob.Client.OtherPeers[0].GetProperty("FlagID")));

        bob.Client.SetProperty("Ready", 1);
        ann.Client.SetProperty("Ready", 2);
        Seeker.PumpUntil(both, () => ann.Events.Contains("property Bob Ready=1") && bob.Events.Contains("property Ann Ready=2"), "properties both ways");
    }

    [SkippableFact]
    public void Two_who_search_at_the_same_instant_on_different_servers_always_meet()
    {
        using var redis = RedisServer.Start();
        var servers = RoomServerProcess.StartMany(redis, 2);
        using var a = servers[0];
        using var b = servers[1];
        for (int round = 0; round < 6; round++)
        {
            // As the game does: a search, and a room of one's own when it finds none, both at once.
            string version = V + "-" + round;
            using var ann = new Seeker(a.Port, "Ann", version);
            using var bob = new Seeker(b.Port, "Bob", version);
            Seeker[] both = [ann, bob];
            Seeker.PumpUntil(both, () => ann.ConnectedTimes == 1 && bob.ConnectedTimes == 1, "both connected");
            ann.Search();
            bob.Search();
            Seeker.PumpUntil(both, () => (ann.JoinFailed || ann.InRoom) && (bob.JoinFailed || bob.InRoom), "searches answered");
            foreach (var s in both)
            {
                if (s.JoinFailed && !s.InRoom)
                    s.Client.CreateRoom(2);
            }
            Seeker.PumpUntil(both, () => ann.InRoom && bob.InRoom && ann.Client.RoomName == bob.Client.RoomName && ann.Client.OtherPeers.Count == 1,
                $"round {round}: the two in one room");
        }
    }

    [SkippableFact]
    public void Two_searches_for_the_one_open_room_one_wins()
    {
        using var redis = RedisServer.Start();
        var servers = RoomServerProcess.StartMany(redis, 3);
        using var a = servers[0];
        using var b = servers[1];
        using var c = servers[2];
        for (int round = 0; round < 4; round++)
        {
            string version = V + "-" + round;
            using var ann = new Seeker(a.Port, "Ann", version);
            using var bob = new Seeker(b.Port, "Bob", version);
            using var cy = new Seeker(c.Port, "Cy", version);
            Seeker[] all = [ann, bob, cy];
            Seeker.PumpUntil(all, () => all.All(s => s.ConnectedTimes == 1), "all connected");
            ann.Client.CreateRoom(2);
            Seeker.PumpUntil(all, () => ann.InRoom, "ann's room");
            bob.Search();
            cy.Search();
            Seeker.PumpUntil(all, () => (bob.InRoom || bob.JoinFailed) && (cy.InRoom || cy.JoinFailed), "both searches answered");
            Seeker.PumpFor(all, 0.3);

            Assert.Single(new[] { bob, cy }, s => s.InRoom);
            Assert.Single(new[] { bob, cy }, s => s.JoinFailed && !s.InRoom);
            Assert.Single(ann.Client.OtherPeers);
        }

        // The same at the directory itself, as sixteen servers would claim: one room, one winner.
        var directories = Enumerable.Range(0, 16).Select(_ => RedisRoomDirectory.Connect(new RedisDirectoryOptions { Endpoint = redis.Endpoint })).ToArray();
        try
        {
            foreach (var d in directories)
                d.Announce($"127.0.0.1:{1000 + Array.IndexOf(directories, d)}");
            for (int round = 0; round < 20; round++)
            {
                string version = "race-" + round;
                var holder = directories[round % 16];
                Assert.Null(holder.OfferOrClaim(new RoomTicket("room-" + round, version, round, holder.ServerId)));
                var claims = new RoomClaim?[16];
                using var start = new Barrier(16);
                // Threads of their own: the pool may not run sixteen at once, and the barrier would wait for ever.
                var threads = Enumerable.Range(0, 16).Select(i => new Thread(() =>
                {
                    start.SignalAndWait();
                    claims[i] = directories[i].Claim(version);
                })).ToArray();
                foreach (var t in threads)
                    t.Start();
                foreach (var t in threads)
                    t.Join();
                Assert.Single(claims, x => x is not null);
            }
        }
        finally
        {
            foreach (var d in directories)
                d.Dispose();
        }
    }

    [SkippableFact]
    public void A_burst_of_searches_on_one_server_pairs_every_searcher_with_exactly_one_other()
    {
        const int Players = 1500;
        using var redis = RedisServer.Start();
        // A server on one core, with a thread pool that cannot grow past its one thread: the Redis
        // client finishes every call there, so a server that ever keeps it waiting (for the gate, or
        // for a call of its own) stalls at once rather than now and then, when its pool is slow to grow.
        using var server = RoomServerProcess.StartWith(redis.Endpoint, new() { ["DOTNET_PROCESSOR_COUNT"] = "1", ["DOTNET_ThreadPool_ForceMaxWorkerThreads"] = "1" },
            "--max-per-address", "2000", "--max-connections", "2000");
        var players = new List<RoomClient>(Players);
        try
        {
            for (int i = 0; i < Players; i++)
            {
                var client = new RoomClient(new RoomClientOptions { TransportThreads = false });
                client.NickName = "p" + i;
                // As the game does: a search that finds nothing opens a room of two.
                client.JoinRandomFailed += () => client.CreateRoom(2);
                client.Connect("127.0.0.1", server.Port, V);
                players.Add(client);
            }
            Pump(players, () => players.All(p => p.IsConnected), "every player connected");
            // All in one instant, as a crowd pressing "Next" at once.
            foreach (var p in players)
                p.JoinRandomRoom();
            Pump(players, () => players.All(p => p.InRoom && p.OtherPeers.Count == 1), "every player in a room with another", seconds: 60);

            foreach (var room in players.GroupBy(p => p.RoomName))
            {
                var two = room.ToArray();
                Assert.Equal(2, two.Length);
                Assert.Equal(two[1].NickName, two[0].OtherPeers.Single().NickName);
                Assert.Equal(two[0].NickName, two[1].OtherPeers.Single().NickName);
            }
            Assert.All(players, p => Assert.True(p.IsConnected, $"{p.NickName} lost its connection"));
            // Every call answered in time: none given up on for a matching among this server's rooms alone.
            Assert.DoesNotContain(server.Lines, l => l.Contains("Redis did not answer", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var p in players)
                p.Dispose();
        }
    }

    [SkippableFact]
    public void A_match_plays_on_while_a_burst_of_searches_waits_for_a_slow_directory()
    {
        const int Searchers = 60;
        using var redis = RedisServer.Start();
        // Every Redis call takes 15 ms: the burst below takes a second or two to match, one call
        // after another, and all of it on one transport.
        using var slow = new SlowRedis(redis, 15);
        using var server = RoomServerProcess.StartWith(slow.Endpoint, [], "--transports", "1", "--max-per-address", "100", "--max-connections", "100");
        using var ann = new Seeker(server.Port, "Ann", V);
        using var bob = new Seeker(server.Port, "Bob", V);
        var searchers = Enumerable.Range(0, Searchers).Select(i => new Seeker(server.Port, "s" + i, V)).ToList();
        try
        {
            Seeker[] all = [ann, bob, .. searchers];
            Seeker.PumpUntil(all, () => all.All(s => s.ConnectedTimes == 1), "all connected");
            ann.Client.CreateRoom(2);
            Seeker.PumpUntil(all, () => ann.InRoom, "ann's room");
            bob.Search();
            Seeker.PumpUntil(all, () => bob.InRoom && ann.Client.OtherPeers.Count == 1, "a match");

            foreach (var s in searchers)
            {
                s.Client.JoinRandomFailed += () => s.Client.CreateRoom(2);
                s.Search();
            }
            // The searches go out first, and the server has them before the match's news.
            foreach (var s in searchers)
                s.Client.Poll();
            Thread.Sleep(20);
            // Counted the moment Bob hears, before the searchers read what came for them meanwhile.
            int answered = -1;
            bob.Client.PropertyChanged += (_, key) =>
            {
                if (key == "Score" && answered < 0)
                    answered = searchers.Count(s => s.JoinFailed || s.InRoom);
            };
            ann.Client.SetProperty("Score", 1);
            Seeker.PumpUntil(all, () => answered >= 0, "the match's news");
            // Heard while most of the burst still waited for Redis, not behind it.
            Assert.True(answered < Searchers / 2, $"the match was held up until {answered} of {Searchers} searches were answered");

            Seeker.PumpUntil(all, () => searchers.All(s => s.InRoom && s.Client.OtherPeers.Count == 1), "every searcher paired", seconds: 60);
            Assert.All(all, s => Assert.Empty(s.Disconnects));
        }
        finally
        {
            foreach (var s in searchers)
                s.Dispose();
        }
    }

    [SkippableFact]
    public void Searches_go_on_among_a_servers_own_rooms_while_Redis_is_gone()
    {
        const int Searchers = 40;
        // Stopped halfway through, and again at the end should the test fail before that.
        using var redis = RedisServer.Start();
        using var server = RoomServerProcess.Start(redis, "--max-per-address", "100");
        var searchers = Enumerable.Range(0, Searchers).Select(i => new Seeker(server.Port, "s" + i, V)).ToList();
        try
        {
            Seeker.PumpUntil(searchers, () => searchers.All(s => s.ConnectedTimes == 1), "all connected");
            redis.Dispose();
            foreach (var s in searchers)
            {
                s.Client.JoinRandomFailed += () => s.Client.CreateRoom(2);
                s.Search();
            }
            // A call to a Redis that is gone waits out its time-out, a second: made for every search,
            // twelve searches took a minute to pair, and these forty far longer.
            Seeker.PumpUntil(searchers, () => searchers.All(s => s.InRoom && s.Client.OtherPeers.Count == 1), "every searcher paired", seconds: 20);
            foreach (var room in searchers.GroupBy(s => s.Client.RoomName))
                Assert.Equal(2, room.Count());
            Assert.Contains(server.Lines, l => l.Contains("Redis did not answer", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var s in searchers)
                s.Dispose();
        }
    }

    private static void Pump(List<RoomClient> clients, Func<bool> done, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"{what} not reached within {seconds} s: "
                + $"{clients.Count(c => c.IsConnected)} connected, {clients.Count(c => c.InRoom)} in rooms, {clients.Count(c => c.InRoom && c.OtherPeers.Count == 1)} paired");
            foreach (var c in clients)
                c.Poll();
            Thread.Sleep(1);
        }
    }

    [SkippableFact]
    public void A_server_killed_leaves_the_directory_within_its_lease_and_only_its_players_are_told()
    {
        const int Lease = 1500;
        using var redis = RedisServer.Start();
        var servers = RoomServerProcess.StartMany(redis, 2, "--lease-ms", "1500");
        using var a = servers[0];
        using var b = servers[1];
        using var ann = new Seeker(a.Port, "Ann", V);
        using var bob = new Seeker(a.Port, "Bob", V);
        using var cy = new Seeker(b.Port, "Cy", V);
        Seeker[] all = [ann, bob, cy];
        Seeker.PumpUntil(all, () => all.All(s => s.ConnectedTimes == 1), "all connected");
        // A match on A, and on B a room waiting for a second player.
        ann.Client.CreateRoom(2);
        Seeker.PumpUntil(all, () => ann.InRoom, "ann's room");
        bob.Search();
        Seeker.PumpUntil(all, () => bob.InRoom && ann.Client.OtherPeers.Count == 1, "a match on A");
        cy.Client.CreateRoom(2);
        Seeker.PumpUntil(all, () => cy.InRoom, "cy's room on B");
        string cyRoom = cy.Client.RoomName;
        // Renewed while B lives: still there after twice the lease.
        Seeker.PumpFor(all, 2 * Lease / 1000.0);
        Assert.True(redis.Db.KeyExists("discleague:server:" + b.Id));
        Assert.True(redis.Db.KeyExists("discleague:room:" + cyRoom));

        var killed = Stopwatch.StartNew();
        b.KillHard();
        // The lease is Redis's own clock: the keys go when it runs out, whatever the machine's load.
        while (redis.Db.KeyExists("discleague:server:" + b.Id) || redis.Db.KeyExists("discleague:room:" + cyRoom))
        {
            Assert.True(killed.ElapsedMilliseconds < Lease + 1000, "B still in the directory after its lease");
            Seeker.PumpFor(all, 0.02);
        }

        // A search now finds nothing rather than a seat on the dead server.
        using var dee = new Seeker(a.Port, "Dee", V);
        Seeker.PumpUntil([dee, .. all], () => dee.ConnectedTimes == 1, "dee connected");
        dee.Search();
        Seeker.PumpUntil([dee, .. all], () => dee.JoinFailed || dee.InRoom, "dee's search answered");
        Assert.True(dee.JoinFailed);
        Assert.Equal(0, dee.Client.Hops);

        // Cy hears it as any lost connection; the match on A plays on untouched.
        Seeker.PumpUntil(all, () => cy.Disconnects.Count > 0, "cy told", seconds: 12);
        Assert.Equal([DiscLeague.Net.Client.DisconnectCause.Timeout], cy.Disconnects);
        ann.Client.SetProperty("Score", 1);
        Seeker.PumpUntil(all, () => bob.Events.Contains("property Ann Score=1"), "the match on A goes on");
        Assert.Empty(ann.Disconnects);
        Assert.Empty(bob.Disconnects);
    }

    [SkippableFact]
    public void A_seat_is_honoured_once_at_its_own_server_and_not_after_its_time()
    {
        using var redis = RedisServer.Start();
        var servers = RoomServerProcess.StartMany(redis, 2, "--lease-ms", "900");
        using var a = servers[0];
        using var b = servers[1];
        using var ann = new Seeker(b.Port, "Ann", V);
        Seeker.PumpUntil([ann], () => ann.ConnectedTimes == 1, "connected");
        ann.Client.CreateRoom(2);
        Seeker.PumpUntil([ann], () => ann.InRoom, "ann's room on B");

        // The test claims as a third server would, and presents the seat itself.
        using var claimer = RedisRoomDirectory.Connect(new RedisDirectoryOptions { Endpoint = redis.Endpoint, SeatMs = 5000 });
        var claim = claimer.Claim(V);
        Assert.NotNull(claim);
        Assert.Equal($"127.0.0.1:{b.Port}", claim.Address);

        Assert.IsType<JoinRandomFailed>(Present(a.Port, claim.Seat!, V, ann));    // another server's seat: refused, and not used up
        Assert.IsType<JoinRandomFailed>(Present(b.Port, "0123456789ABCDEF0123456789ABCDEF", V, ann));   // never given
        var entered = Assert.IsType<RoomJoined>(Present(b.Port, claim.Seat!, V, ann));
        Assert.Equal(ann.Client.RoomName, entered.RoomName);
        Assert.IsType<JoinRandomFailed>(Present(b.Port, claim.Seat!, V, ann));    // used twice

        // Too late: the seat's time runs out before it is brought, and the room is matched again.
        const string Later = V + "-later";
        using var cy = new Seeker(b.Port, "Cy", Later);
        Seeker.PumpUntil([ann, cy], () => cy.ConnectedTimes == 1, "connected");
        cy.Client.CreateRoom(2);
        Seeker.PumpUntil([ann, cy], () => cy.InRoom, "cy's room on B");
        using var hasty = RedisRoomDirectory.Connect(new RedisDirectoryOptions { Endpoint = redis.Endpoint, SeatMs = 300 });
        var late = hasty.Claim(Later);
        Assert.NotNull(late);
        Seeker.PumpFor([ann, cy], 0.8);
        Assert.IsType<JoinRandomFailed>(Present(b.Port, late.Seat!, Later, cy));
        using var dee = new Seeker(a.Port, "Dee", Later);
        Seeker.PumpUntil([ann, cy, dee], () => dee.ConnectedTimes == 1, "connected");
        dee.Search();
        Seeker.PumpUntil([ann, cy, dee], () => dee.InRoom && cy.Client.OtherPeers.Count == 1, "dee finds cy's room again");
    }

    [SkippableFact]
    public void A_private_room_is_found_by_its_code_from_any_server_and_never_by_random_matching()
    {
        using var redis = RedisServer.Start();
        var servers = RoomServerProcess.StartMany(redis, 2);
        using var a = servers[0];
        using var b = servers[1];
        using var ann = new Seeker(a.Port, "Ann", V);
        using var bob = new Seeker(b.Port, "Bob", V);
        using var cy = new Seeker(b.Port, "Cy", V);
        using var dee = new Seeker(a.Port, "Dee", V);
        using var eve = new Seeker(b.Port, "Eve", "Soccer_MP_Room_2");
        Seeker[] all = [ann, bob, cy, dee, eve];
        Seeker.PumpUntil(all, () => all.All(s => s.ConnectedTimes == 1), "all connected");

        ann.Client.CreatePrivateRoom();
        Seeker.PumpUntil(all, () => ann.Code is not null, "ann's code");
        string code = ann.Code!;
        Assert.Equal(PrivateCodes.Length, code.Length);
        Assert.All(code, ch => Assert.Contains(ch, PrivateCodes.Alphabet));
        Assert.Equal(300, ann.CodeLife);

        // Random matching never fills it, from either server.
        cy.Search();
        dee.Search();
        Seeker.PumpUntil(all, () => cy.JoinFailed && dee.JoinFailed, "random searches answered");
        Assert.Empty(ann.Client.OtherPeers);

        var refusals = new (string Typed, Seeker Who, CodeRefusal Why)[]
        {
            ("ACDEFH" == code ? "ACDEFJ" : "ACDEFH", bob, CodeRefusal.Unknown),
            ("HELLO!", bob, CodeRefusal.Unknown),
            (code, eve, CodeRefusal.OtherStake),
        };
        foreach (var (typed, who, why) in refusals)
        {
            who.Refused = null;
            who.Client.JoinPrivateRoom(typed);
            Seeker.PumpUntil(all, () => who.Refused is not null, $"{typed} answered");
            Assert.Equal(why, who.Refused!.Value.Why);
        }
        Assert.Equal(V, eve.Refused!.Value.Version);

        // The friend on the other server: what the code plays for, then in, whatever it was typed like.
        bob.Client.FindPrivateRoom(code.ToLowerInvariant());
        Seeker.PumpUntil(all, () => bob.Found is not null, "found");
        Assert.Equal(V, bob.Found);
        bob.Client.JoinPrivateRoom(code[..3] + " " + code[3..]);
        Seeker.PumpUntil(all, () => bob.InRoom && ann.Client.OtherPeers.Count == 1, "bob in ann's private room");
        Assert.Equal(ann.Client.RoomName, bob.Client.RoomName);
        Assert.Equal(1, bob.Client.Hops);

        // Used while the friend is in; once the friend leaves before the match it lets one in again.
        dee.Client.JoinPrivateRoom(code);
        Seeker.PumpUntil(all, () => dee.Refused is not null, "used code answered");
        Assert.Equal(CodeRefusal.Used, dee.Refused!.Value.Why);
        bob.Client.LeaveRoom();
        Seeker.PumpUntil(all, () => ann.Client.OtherPeers.Count == 0, "bob gone");
        dee.Client.JoinPrivateRoom(code);
        Seeker.PumpUntil(all, () => dee.InRoom && ann.Client.OtherPeers.Count == 1, "dee in with the code");
    }

    [SkippableFact]
    public void A_code_past_its_life_or_whose_room_closed_says_it_has_expired()
    {
        using var redis = RedisServer.Start();
        var servers = RoomServerProcess.StartMany(redis, 2, "--code-life-s", "1");
        using var a = servers[0];
        using var b = servers[1];
        using var ann = new Seeker(a.Port, "Ann", V);
        using var cy = new Seeker(a.Port, "Cy", V);
        using var bob = new Seeker(b.Port, "Bob", V);
        Seeker[] all = [ann, cy, bob];
        Seeker.PumpUntil(all, () => all.All(s => s.ConnectedTimes == 1), "all connected");
        ann.Client.CreatePrivateRoom();
        cy.Client.CreatePrivateRoom();
        Seeker.PumpUntil(all, () => ann.Code is not null && cy.Code is not null, "codes");

        // Cy's room closes while its code would still be good.
        cy.Client.LeaveRoom();
        Seeker.PumpFor(all, 0.2);
        bob.Client.FindPrivateRoom(cy.Code!);
        Seeker.PumpUntil(all, () => bob.Refused is not null, "closed room's code answered");
        Assert.Equal(CodeRefusal.Expired, bob.Refused!.Value.Why);

        Seeker.PumpFor(all, 1.3);
        foreach (var ask in new Action[] { () => bob.Client.FindPrivateRoom(ann.Code!), () => bob.Client.JoinPrivateRoom(ann.Code!) })
        {
            bob.Refused = null;
            ask();
            Seeker.PumpUntil(all, () => bob.Refused is not null, "expired code answered");
            Assert.Equal(CodeRefusal.Expired, bob.Refused!.Value.Why);
        }
        Assert.False(bob.InRoom);
        Assert.Empty(ann.Client.OtherPeers);
    }

    [SkippableFact]
    public void A_seat_on_a_server_that_cannot_be_reached_ends_as_a_search_that_found_nothing()
    {
        using var redis = RedisServer.Start();
        using var a = RoomServerProcess.Start(redis);
        // A server that announced itself where nothing listens, with a room waiting.
        using var ghost = RedisRoomDirectory.Connect(new RedisDirectoryOptions { Endpoint = redis.Endpoint });
        ghost.Announce("127.0.0.1:9");
        Assert.Null(ghost.OfferOrClaim(new RoomTicket("room-ghost", V, 1, ghost.ServerId)));

        using var ann = new Seeker(a.Port, "Ann", V);
        Seeker.PumpUntil([ann], () => ann.ConnectedTimes == 1, "connected");
        ann.Search();
        Seeker.PumpUntil([ann], () => ann.JoinFailed, "the search answered", seconds: 20);
        // The game saw one connection, never lost, and a search that found nothing: it opens a room.
        Assert.Equal(1, ann.Client.Hops);
        Assert.Equal(1, ann.ConnectedTimes);
        Assert.Empty(ann.Disconnects);
        Assert.True(ann.Client.IsConnected);
        ann.Client.CreateRoom(2);
        Seeker.PumpUntil([ann], () => ann.InRoom, "ann's own room");
    }

    /// <summary>A bare client that brings a seat to a server and tells what it answered.</summary>
    private static NetMessage Present(int port, string seat, string version, params Seeker[] pumped)
    {
        using var raw = new RawPeer(port, Hellos.For(version));
        Seeker.PumpUntil(pumped, () => raw.Last<Welcome>() is not null, "raw peer welcomed");
        raw.Send(new TakeSeat(seat));
        Seeker.PumpUntil(pumped, () => raw.Last<RoomJoined>() is not null || raw.Last<JoinRandomFailed>() is not null, "seat answered");
        return (NetMessage?)raw.Last<RoomJoined>() ?? raw.Last<JoinRandomFailed>()!;
    }
}
