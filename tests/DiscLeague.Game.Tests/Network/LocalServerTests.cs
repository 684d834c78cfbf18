/*
 * Checks that games on one machine find a room service there: one of them hosts it when the port
 * is unused, and a server already holding the port is left alone. Two headless players go through
 * Meet, driven by the Online fixture's frames, and LocalRoomServer.IsHosting then tells whether a
 * game is the host. Hosted servers and the platform settings are static state, so the tests that
 * use them stop the servers in a finally block, and disposing the fixture resets the settings. The
 * rest test the port bind and the address parser directly.
 */
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Network;
using DiscLeague.Game.Shared;
using DiscLeague.Net.Service;

namespace DiscLeague.Game.Tests.Network;

public class LocalServerTests
{
    private static void Scenes(SceneManager scenes) =>
        scenes.Register("Lobby", rt => rt.CreateObject("Recorder").AddComponent(new EventRecorder()));

    /// <summary>
    /// The order matters: a random join succeeds only once a room exists, so the first player's
    /// join has to fail before it creates a room for two, and the second joins after that.
    /// </summary>
    private static void Meet(Online online, HeadlessHost a, HeadlessHost b)
    {
        var one = Multiplayer.Of(a.Runtime);
        var two = Multiplayer.Of(b.Runtime);
        one.Connect("Soccer_MP_Room_2");
        two.Connect("Soccer_MP_Room_2");
        online.Until(() => one.IsConnected && two.IsConnected, what: "both connected");
        one.JoinRandomRoom();
        online.Until(() => a.Runtime.Objects.FindObjectOfType<EventRecorder>()!.Events.Contains("join failed"), what: "no room yet");
        one.CreateRoom(2);
        online.Until(() => one.InRoom, what: "room created");
        two.JoinRandomRoom();
        online.Until(() => two.InRoom && one.OtherPeers.Count == 1, what: "the two meet");
    }

    [Fact]
    public void Games_on_one_machine_with_no_server_host_one_themselves_and_meet_in_it()
    {
        using var online = new Online(startServer: false);
        // Must follow the fixture's constructor, which sets HostLocalServer to false; the rest of
        // its settings, with the address, are kept.
        PlatformSettings.Current = PlatformSettings.Current with { HostLocalServer = true };
        try
        {
            var a = online.Player(Scenes, "Lobby");
            var b = online.Player(Scenes, "Lobby");
            // Loading a scene must not start a server; hosting begins with the connect inside
            // Meet.
            Assert.False(LocalRoomServer.IsHosting(online.Port));
            Meet(online, a, b);
            Assert.True(LocalRoomServer.IsHosting(online.Port));
            Assert.Contains(a.Log.Lines, l => l.Contains($"Hosting the room service on 127.0.0.1:{online.Port}"));
        }
        finally
        {
            // Runs before the fixture is disposed, as the finally block lies inside its using
            // scope.
            LocalRoomServer.StopAll();
        }
    }

    [Fact]
    public void A_port_already_held_by_a_server_on_this_machine_is_left_to_it()
    {
        int port = Online.FreeUdpPort();
        // The dedicated server shares its port between transports; the game must still not bind beside it.
        using var dedicated = new RoomService(new RoomServiceOptions { Port = port, Transports = 2, Log = _ => { } });
        dedicated.Start();
        using var online = new Online(startServer: false);
        // The fixture has just pointed the settings at a port of its own, so this has to come
        // after it.
        PlatformSettings.Current = new PlatformSettings { ServerAddress = $"localhost:{port}" };
        try
        {
            var a = online.Player(Scenes, "Lobby");
            var b = online.Player(Scenes, "Lobby");
            Meet(online, a, b);
            Assert.False(LocalRoomServer.IsHosting(port));
            // Shows that the players met on the dedicated server and share one room there.
            Assert.Equal(1, dedicated.GetStats().Rooms);
        }
        finally
        {
            LocalRoomServer.StopAll();
        }
    }

    [Fact]
    public void Of_two_hosts_binding_one_port_at_the_same_moment_exactly_one_succeeds()
    {
        // The loser's bind failure is the transport's error line; it is expected here.
        DiscLeague.Net.TransportLog.RouteTo((_, _) => { });
        // Repeated on a new port each time, since in a single round the two binds may not overlap.
        for (int round = 0; round < 8; round++)
        {
            int port = Online.FreeUdpPort();
            var services = new RoomService[2];
            var started = new bool[2];
            using var go = new Barrier(2);
            var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
            {
                services[i] = new RoomService(LocalRoomServer.OptionsFor(new ServerEndpoint("127.0.0.1", port), new MemoryLog()));
                // Holds each thread until both services are built, so that the Start calls come as
                // close together as possible.
                go.SignalAndWait();
                try
                {
                    services[i].Start();
                    // Skipped when Start throws, so the loser's entry stays false.
                    started[i] = true;
                }
                catch (InvalidOperationException)
                {
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            // Both are disposed before the assert, so a failing round does not leave its port
            // held.
            foreach (var s in services) s.Dispose();
            Assert.Equal(1, started.Count(s => s));
        }
    }

    /// <summary>
    /// Without a port the result is 5055, and outer spaces are dropped. Any 127.x address tried
    /// here counts as this machine, a LAN address does not.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1", 5055, true)]
    [InlineData("localhost:6000", "localhost", 6000, true)]
    [InlineData(" 127.0.0.2:7000 ", "127.0.0.2", 7000, true)]
    [InlineData("rooms.example.org", "rooms.example.org", 5055, false)]
    [InlineData("192.168.1.20:5056", "192.168.1.20", 5056, false)]
    public void Server_addresses_are_host_or_host_and_port(string text, string host, int port, bool thisMachine)
    {
        Assert.True(ServerEndpoint.TryParse(text, out var endpoint, out string error), error);
        Assert.Equal(new ServerEndpoint(host, port), endpoint);
        Assert.Equal(thisMachine, endpoint.IsThisMachine);
    }

    /// <summary>
    /// Port 0 and 70000 fall outside 1 to 65535, and "::1" has more colons than host and port
    /// allow.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("host:55x")]
    [InlineData("::1")]
    [InlineData("bad host")]
    [InlineData("a/b:5055")]
    public void Malformed_server_addresses_are_refused_with_a_reason(string text)
    {
        Assert.False(ServerEndpoint.TryParse(text, out _, out string error));
        Assert.NotEmpty(error);
    }
}
