using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using DiscLeague.Net.Client;

namespace DiscLeague.Net.Testing;

/// <summary>
/// A flood of connection requests as forged sources make it: one request a room client really
/// sent, sent again from many loopback addresses and ports that never answer. Loopback only.
/// </summary>
public static class ConnectionFlood
{
    /// <summary>The first datagram a room client sends when it connects: its connection request, its hello inside.</summary>
    public static byte[] CaptureRequest(string gameVersion)
    {
        using var catcher = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        catcher.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        catcher.ReceiveTimeout = 5000;
        using var client = new RoomClient();
        client.Connect("127.0.0.1", ((IPEndPoint)catcher.LocalEndPoint!).Port, gameVersion);
        var buffer = new byte[2048];
        int length = catcher.Receive(buffer);
        return buffer[..length];
    }

    /// <summary>
    /// Sends the datagram once from each of <paramref name="ports"/> ports of each of
    /// <paramref name="addresses"/> addresses from 127.1.0.0 on, a socket each, closed at once so
    /// nothing ever answers; within <paramref name="seconds"/> at most. Returns how many went.
    /// </summary>
    public static int Send(IPEndPoint server, byte[] datagram, int addresses, int ports, double seconds = 10)
    {
        if (!IPAddress.IsLoopback(server.Address))
            throw new ArgumentException("a flood goes to this machine's loopback only", nameof(server));
        var clock = Stopwatch.StartNew();
        int sent = 0;
        for (int a = 0; a < addresses; a++)
        {
            var from = new IPAddress(new byte[] { 127, (byte)(1 + (a >> 16)), (byte)(a >> 8), (byte)a });
            for (int p = 0; p < ports; p++)
            {
                if (clock.Elapsed.TotalSeconds > seconds)
                    return sent;
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                socket.Bind(new IPEndPoint(from, 0));
                socket.SendTo(datagram, server);
                sent++;
            }
        }
        return sent;
    }
}
