using System.Globalization;
using System.Net;
using DiscLeague.Net;
using DiscLeague.Net.Service;

// The headless room server: dotnet run --project src/DiscLeague.Server -- --port 5055 [--bind 127.0.0.1]
int port = NetDefaults.Port;
int sendTickMs = 0;
int transports = 0;
var bind = IPAddress.Loopback;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length:
            port = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--send-tick-ms" when i + 1 < args.Length:
            sendTickMs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--transports" when i + 1 < args.Length:
            transports = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--bind" when i + 1 < args.Length:
            bind = IPAddress.Parse(args[++i]);
            break;
        default:
            Console.Error.WriteLine("usage: DiscLeague.Server [--port 5055] [--bind 127.0.0.1] [--send-tick-ms 0] [--transports N]");
            return 2;
    }
}

object consoleGate = new();
void Log(string line)
{
    lock (consoleGate)
        Console.WriteLine(line);
}

LiteNetLib.NetDebug.Logger = new TransportLog(Log);
var options = new RoomServiceOptions { BindAddress = bind, Port = port, SendTickMs = sendTickMs, Log = Log };
if (transports > 0)
    options = new RoomServiceOptions { BindAddress = bind, Port = port, SendTickMs = sendTickMs, Log = Log, Transports = transports };
using var service = new RoomService(options);
service.Start();
Log($"room server listening on {bind}:{service.Port} ({service.Transports} transports)");

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Set();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();

var interval = TimeSpan.FromSeconds(10);
var last = service.GetStats();
var clock = System.Diagnostics.Stopwatch.StartNew();
while (!stop.Wait(interval))
{
    var now = service.GetStats();
    double seconds = clock.Elapsed.TotalSeconds;
    clock.Restart();
    Log(string.Create(CultureInfo.InvariantCulture,
        $"rooms {now.Rooms} peers {now.Peers} msg/s in {(now.MessagesIn - last.MessagesIn) / seconds:F0} out {(now.MessagesOut - last.MessagesOut) / seconds:F0} bytes/s in {(now.BytesIn - last.BytesIn) / seconds:F0} out {(now.BytesOut - last.BytesOut) / seconds:F0}"));
    last = now;
}

Log("stopping");
service.Stop();
Log("stopped");
return 0;

/// <summary>The transport's own complaints (oversized fragment sets and the like) go to our log.</summary>
internal sealed class TransportLog(Action<string> log) : LiteNetLib.INetLogger
{
    public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args)
    {
        if (level is LiteNetLib.NetLogLevel.Warning or LiteNetLib.NetLogLevel.Error)
            log("transport: " + string.Format(CultureInfo.InvariantCulture, str, args));
    }
}
