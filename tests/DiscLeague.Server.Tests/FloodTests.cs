using System.Diagnostics;
using System.Globalization;
using System.Net;
using DiscLeague.Net.Client;
using DiscLeague.Net.Testing;

namespace DiscLeague.Server.Tests;

/// <summary>The real server process under a flood of connection requests from sources that never answer.</summary>
public sealed class FloodTests
{
    [Fact]
    public void A_flood_of_forged_connection_requests_keeps_no_place_and_no_memory_and_an_honest_player_is_welcome()
    {
        // The server's own bounds: 16 connections an address, 20,000 in all.
        using var server = ServerProcessTests.Start("--port", "0");
        string first = server.StandardOutput.ReadLine() ?? "";
        Assert.StartsWith("room server listening on 127.0.0.1:", first);
        int port = int.Parse(first.Split(':')[1].Split(' ')[0], CultureInfo.InvariantCulture);
        var output = new List<string>();
        var drain = Task.Run(() =>
        {
            while (server.StandardOutput.ReadLine() is { } line)
                lock (output)
                    output.Add(line);
        });
        try
        {
            // One honest connection first, so what it costs to serve one is in the figure before.
            Welcome(port, "warm-up");
            long before = Rss(server.Id);

            // A request a client really sent, from 1,600 addresses of 16 ports each: more than enough to fill
            // every place if each were let in.
            byte[] request = ConnectionFlood.CaptureRequest("Soccer_MP_Room_1");
            int sent = ConnectionFlood.Send(new IPEndPoint(IPAddress.Loopback, port), request, addresses: 1600, ports: 16, seconds: 20);
            Assert.Equal(1600 * 16, sent);

            double waited = Welcome(port, "honest player");
            Assert.InRange(waited, 0, 2);
            // Whatever the flood cost is given back, or was never taken.
            Thread.Sleep(1000);
            long after = Rss(server.Id);
            Assert.InRange((after - before) / 1048576.0, double.MinValue, 50);
        }
        finally
        {
            server.StandardInput.Close();
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    /// <summary>Seconds until a new client is welcomed; fails past five.</summary>
    private static double Welcome(int port, string who)
    {
        using var client = new RoomClient();
        bool connected = false;
        client.ConnectedToService += () => connected = true;
        var clock = Stopwatch.StartNew();
        client.Connect("127.0.0.1", port, "Soccer_MP_Room_1");
        ServerProcessTests.PumpUntil(client, () => connected, $"{who} welcomed", seconds: 5);
        return clock.Elapsed.TotalSeconds;
    }

    private static long Rss(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        throw new InvalidOperationException("no VmRSS");
    }
}
