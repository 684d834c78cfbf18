using DiscLeague.Engine;
using DiscLeague.Net.Service;

namespace DiscLeague.Game.Network;

/// <summary>
/// The room service run inside the game, for two copies of the game on one machine with no server
/// started. Whoever binds the port first hosts: the bind is exclusive (one transport, no port
/// sharing), so of two copies starting at once exactly one succeeds and the other finds it there.
/// A port already held (a dedicated server, another copy) is left to its holder.
/// </summary>
public static class LocalRoomServer
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<int, RoomService> Hosted = [];
    private static bool exitHooked;

    /// <summary>Whether this process hosts the service at that port now.</summary>
    public static bool IsHosting(int port)
    {
        lock (Gate)
            return Hosted.ContainsKey(port);
    }

    /// <summary>
    /// Hosts the service at the endpoint's loopback address unless this process does already or
    /// something else holds the port. True when this process hosts it after the call.
    /// </summary>
    public static bool EnsureHosted(ServerEndpoint endpoint, ILog log)
    {
        lock (Gate)
        {
            if (Hosted.ContainsKey(endpoint.Port))
                return true;
            var service = new RoomService(OptionsFor(endpoint, log));
            try
            {
                service.Start();
            }
            catch (InvalidOperationException)
            {
                service.Dispose();
                log.Write($"Port {endpoint.Port} on this machine is taken: joining whoever holds it");
                return false;
            }
            Hosted[endpoint.Port] = service;
            if (!exitHooked)
            {
                exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
            }
            log.Write($"Hosting the room service on {endpoint.LoopbackAddress}:{endpoint.Port} for players on this machine");
            return true;
        }
    }

    internal static RoomServiceOptions OptionsFor(ServerEndpoint endpoint, ILog log) => new()
    {
        BindAddress = endpoint.LoopbackAddress,
        Port = endpoint.Port,
        // One transport binds without port sharing, which is what makes the bind a fair race.
        Transports = 1,
        Log = line => log.Write("Room service: " + line),
    };

    /// <summary>Stops every service this process hosts; its players are told the server closed.</summary>
    public static void StopAll()
    {
        RoomService[] services;
        lock (Gate)
        {
            services = [.. Hosted.Values];
            Hosted.Clear();
        }
        foreach (var service in services)
            service.Dispose();
    }
}
