/*
 * Checks how RoomClient turns a host name into a connection, or into a single Disconnected event.
 * A replaced Resolver delegate decides when and how the look-up ends, and the far side is the
 * harness's room service, a bare LiteNetLib listener, or nothing at all. Results reach a test only
 * as it calls Poll, so each one polls in a loop or by hand and then reads what Player recorded.
 * The players are built directly, not through Net.NewPlayer, so Net neither polls nor disposes
 * them and each test does both.
 */
using System.Net;
using System.Net.Sockets;
using DiscLeague.Net.Client;

namespace DiscLeague.Net.Tests;

/// <summary>Finding the server by name, without a frame ever waiting for the look-up.</summary>
public class ConnectTests
{
    [Fact]
    public async Task A_host_name_is_looked_up_in_the_background_and_then_connected()
    {
        using var net = new Net();
        // The look-up stays pending until SetResult below, so the test picks the moment the name
        // resolves.
        var lookup = new TaskCompletionSource<IPAddress[]>();
        var player = new Player(new RoomClient(new RoomClientOptions { Resolver = (_, _) => lookup.Task }), "");
        // On a pool thread with a time limit, a Connect that blocked on the look-up fails the test
        // with a timeout instead of hanging it.
        var connecting = Task.Run(() => player.Client.Connect("rooms.example", net.Port, Net.Stake1));
        // Connect and Poll return while the name is still being looked up.
        await connecting.WaitAsync(TimeSpan.FromSeconds(5));
        await Task.Run(player.Client.Poll).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.False(player.Client.IsConnected);

        // The IPv6 address comes first, so the client has to pass over it to reach the IPv4 one.
        lookup.SetResult([IPAddress.IPv6Loopback, IPAddress.Loopback]);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!player.Connected && clock.Elapsed.TotalSeconds < 5)
        {
            player.Client.Poll();
            Thread.Sleep(1);
        }
        Assert.True(player.Connected);
        Assert.Empty(player.Disconnects);
        player.Client.Dispose();
    }

    [Fact]
    public void The_system_resolver_finds_localhost()
    {
        using var net = new Net();
        var player = new Player(new RoomClient(), "");
        player.Client.Connect("localhost", net.Port, Net.Stake1);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!player.Connected && clock.Elapsed.TotalSeconds < 5)
        {
            player.Client.Poll();
            Thread.Sleep(1);
        }
        Assert.True(player.Connected);
        player.Client.Dispose();
    }

    [Fact]
    public void A_server_that_challenges_every_request_gets_three_answers_and_then_a_failed_connection()
    {
        // A broken or hostile server: every request, cookie or not, earns another challenge, each
        // with a cookie of its own. The transport sends a request again while it is unanswered, so
        // one answer can arrive twice: the answers are told apart by the cookie they bring back.
        var listener = new LiteNetLib.EventBasedNetListener();
        var answered = new HashSet<long>();
        // Interlocked.Increment returns the raised value, so the first cookie is 42 and none is 0,
        // which below marks a Hello without an answer.
        long issued = 41;
        listener.ConnectionRequestEvent += request =>
        {
            if (Protocol.Codec.TryDecode(request.Data.GetRemainingBytesSpan(), Protocol.WireLimits.Default, out var m) && m is Protocol.Hello { Cookie: not 0 } hello)
            {
                // UnsyncedEvents runs this handler on a transport thread while the test thread
                // reads the set, hence the lock on both sides.
                lock (answered)
                    answered.Add(hello.Cookie);
            }
            request.RejectForce(Protocol.Codec.Encode(new Protocol.Challenge(Interlocked.Increment(ref issued))));
        };
        var server = new LiteNetLib.NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false };
        server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        try
        {
            var player = new Player(new RoomClient(), "");
            player.Client.Connect("127.0.0.1", server.LocalPort, Net.Stake1);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (player.Disconnects.Count == 0 && clock.Elapsed.TotalSeconds < 30)
            {
                player.Client.Poll();
                Thread.Sleep(1);
            }
            Assert.Equal([DisconnectCause.ConnectFailed], player.Disconnects);
            lock (answered)
            {
                Assert.Equal(3, answered.Count);
                // Repeated requests can push issued past 44, so the upper bound is read now rather
                // than fixed.
                Assert.All(answered, cookie => Assert.InRange(cookie, 42, Interlocked.Read(ref issued)));
            }
            player.Client.Dispose();
        }
        finally
        {
            server.Stop();
        }
    }

    /// <summary>
    /// The failures differ in form: a result without a usable address, a faulted task, and a throw
    /// before any task exists.
    /// </summary>
    public static TheoryData<string, Func<string, CancellationToken, Task<IPAddress[]>>> Failures => new()
    {
        { "no IPv4 address", (_, _) => Task.FromResult(new[] { IPAddress.IPv6Loopback }) },
        { "no such name", (_, _) => Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound)) },
        { "the resolver throws at once", (_, _) => throw new SocketException((int)SocketError.TryAgain) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_name_that_cannot_be_used_ends_in_one_clear_event_inside_Poll(string what, Func<string, CancellationToken, Task<IPAddress[]>> resolver)
    {
        var log = new List<string>();
        var player = new Player(new RoomClient(new RoomClientOptions { Resolver = resolver, Log = log.Add }), "");
        player.Client.Connect("rooms.example", 5055, Net.Stake1);
        // Even a resolver that has already failed must not raise the event from within Connect.
        Assert.Empty(player.Disconnects);
        player.Client.Poll();
        // The second Poll shows that the event is not raised again.
        player.Client.Poll();

        Assert.Equal([DisconnectCause.HostNotFound], player.Disconnects);
        Assert.False(player.Client.IsConnected);
        Assert.Single(log, l => l.Contains("rooms.example"));
        _ = what;
        player.Client.Dispose();
    }
}
