using System.Diagnostics;
using System.Globalization;
using System.Net;
using DiscLeague.Net.Bench;
using LiteNetLib;

// Load generator for the room service, and the bare-transport echo it is compared with.
//   relay --rooms N [--seconds 60] [--workers 8] [--port 5077]      rooms of two through our server (spawned)
//   echo  --rooms N [--seconds 60] [--workers 8] [--port 5078]      same clients against a bare LiteNetLib echo
//   --traffic game|frame-clock                                      what each client sends (default game)
//   --servers N [--directory memory|redis] [--redis-cpus LIST]      relay through N servers sharing one room directory on Redis;
//                                                                   --server-cpus then gives each its own cores, A/B/C
//   --probe-ms MS                                                   relay: a pair of fresh searchers on two servers every MS (default 250)
//   flood [--seconds 20]                                            honest pairs meeting under a flood of forged connection requests
//   churn [--seconds 20] [--churn-addresses 4]                      honest pairs meeting among clients that join and leave rooms non-stop
//   echo-server --port P                                            (spawned by echo)
//   clients --client-mode relay|echo --first I --count C --samples FILE ...   one worker's clients (spawned by both)
var options = BenchOptions.Parse(args);
switch (options.Mode)
{
    case "echo-server":
        EchoServer.Run(options.Port, options.SendTickMs);
        return 0;
    case "relay":
    case "echo":
        return new LoadRun(options).Run();
    case "clients":
        return new ClientWorker(options).Run();
    case "flood":
    case "churn":
        return new HostileRun(options).Run();
    default:
        Console.Error.WriteLine("usage: relay|echo --rooms N [--seconds 60] [--workers 8] [--port P] [--traffic game|frame-clock] [--send-tick-ms T] [--transports K] [--server-cpus LIST[/LIST...]] [--server-dll PATH]");
        Console.Error.WriteLine("       relay ... [--servers N] [--directory memory|redis] [--redis-cpus LIST] [--probe-ms MS]");
        Console.Error.WriteLine("       flood|churn [--seconds 20] [--port P] [--churn-addresses A] [--server-cpus LIST] [--server-dll PATH]");
        return 2;
}

namespace DiscLeague.Net.Bench
{
    internal sealed record BenchOptions(string Mode, int Rooms, int Seconds, int Workers, int Port, string? ServerDll, int SendTickMs, int Transports, string? ServerCpus, TrafficProfile Traffic)
    {
        /// <summary>A worker's part: relay or echo clients, numbered from First, and where its latency samples go.</summary>
        public string ClientMode { get; init; } = "relay";
        public int First { get; init; }
        public int Count { get; init; }
        public string Samples { get; init; } = "";

        /// <summary>Churn: addresses the churning clients come from, 16 from each (the server's bound an address).</summary>
        public int ChurnAddresses { get; init; } = 4;

        /// <summary>Relay servers, on ports Port, Port + 1, ...; client i goes to server i mod Servers.</summary>
        public int Servers { get; init; } = 1;

        /// <summary>memory (each server its own, only with one) or redis (one shared by all, on a redis-server the run starts).</summary>
        public string Directory { get; init; } = "memory";

        public string? RedisCpus { get; init; }

        /// <summary>How often a pair of fresh searchers on two different servers measures the time from search to match.</summary>
        public int ProbeMs { get; init; } = 250;

        /// <summary>Each server's cores: the sets of --server-cpus split at '/', one a server.</summary>
        public string? CpusOf(int server) => ServerCpus?.Split('/') is { } sets ? sets[Math.Min(server, sets.Length - 1)] : null;

        public static BenchOptions Parse(string[] args)
        {
            var o = ParseCommon(args);
            for (int i = 1; i + 1 < args.Length; i += 2)
            {
                string v = args[i + 1];
                o = args[i] switch
                {
                    "--client-mode" => o with { ClientMode = v },
                    "--first" => o with { First = int.Parse(v, CultureInfo.InvariantCulture) },
                    "--count" => o with { Count = int.Parse(v, CultureInfo.InvariantCulture) },
                    "--samples" => o with { Samples = v },
                    "--churn-addresses" => o with { ChurnAddresses = int.Parse(v, CultureInfo.InvariantCulture) },
                    "--servers" => o with { Servers = Math.Max(1, int.Parse(v, CultureInfo.InvariantCulture)) },
                    "--directory" => o with { Directory = v },
                    "--redis-cpus" => o with { RedisCpus = v },
                    "--probe-ms" => o with { ProbeMs = int.Parse(v, CultureInfo.InvariantCulture) },
                    _ => o,
                };
            }
            if (o.Servers > 1 && !args.Contains("--directory"))
                o = o with { Directory = "redis" };
            if (o.Servers > 1 && o.Directory != "redis")
                throw new ArgumentException("several servers meet only through a shared directory: --directory redis");
            return o;
        }

        private static BenchOptions ParseCommon(string[] args)
        {
            string mode = args.Length > 0 ? args[0] : "";
            int rooms = 100, seconds = 60, workers = 8, port = 0;
            string? dll = null;
            int tick = 0, transports = 0;
            string? cpus = null;
            var traffic = TrafficProfile.Game;
            for (int i = 1; i + 1 < args.Length; i += 2)
            {
                string v = args[i + 1];
                switch (args[i])
                {
                    case "--rooms": rooms = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--seconds": seconds = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--workers": workers = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--port": port = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--server-dll": dll = v; break;
                    case "--send-tick-ms": tick = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--transports": transports = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--server-cpus": cpus = v; break;
                    case "--traffic": traffic = TrafficProfile.Parse(v); break;
                    case "--client-mode" or "--first" or "--count" or "--samples" or "--churn-addresses" or "--servers" or "--directory" or "--redis-cpus" or "--probe-ms": break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            if (port == 0)
                port = mode == "echo" ? 5078 : 5077;
            if (mode is "flood" or "churn" && !args.Contains("--seconds"))
                seconds = 20;
            return new BenchOptions(mode, rooms, seconds, workers, port, dll, tick, transports, cpus, traffic);
        }
    }

    /// <summary>Bare LiteNetLib: every message goes straight back to its sender on the same channel.</summary>
    internal static class EchoServer
    {
        public static void Run(int port, int sendTickMs)
        {
            var listener = new EventBasedNetListener();
            // Declared ahead of the handlers because the receive handler captures it. It is
            // assigned before Start, so no message can find it null.
            NetManager? manager = null;
            listener.ConnectionRequestEvent += r => r.Accept();
            listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
            {
                peer.Send(reader.GetRemainingBytesSpan(), channel, method);
                // Send only queues the reply. Without a tick, this wakes the send logic at once;
                // with one, replies wait for the next update.
                if (sendTickMs <= 0)
                    manager!.TriggerUpdate();
            };
            // UnsyncedEvents raises the handlers on the library's own threads, which is why
            // nothing here polls. AutoRecycle takes the reader back after the handler, so its
            // bytes must be used inside it.
            manager = new NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false, ChannelsCount = NetDefaults.ChannelCount, AutoRecycle = true };
            if (sendTickMs > 0)
                manager.UpdateTime = sendTickMs;
            manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port);
            Console.WriteLine("echo ready");
            using var done = new ManualResetEventSlim();
            // Cancelling the default Ctrl+C exit lets the wait below return and the manager stop
            // in order.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
            // Ends when the parent closes our input.
            _ = Task.Run(() => { Console.In.ReadToEnd(); done.Set(); });
            done.Wait();
            manager.Stop();
        }
    }

    /// <summary>CPU time and resident memory of a child process, from /proc.</summary>
    internal static class ProcStat
    {
        public static double CpuSeconds(int pid)
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name may itself hold spaces or brackets, so splitting starts two
            // characters past the last ')'. Index 0 is then field 3 of the line, which puts field
            // 14 at index 11.
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are fields 14 and 15 of the whole line, 12 and 13 after the name.
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            // Counts 100 clock ticks to the second, so 250 ticks give 2.5 s. The figure covers the
            // process's whole life; the load over a span is the difference of two readings.
            return ticks / 100.0;
        }

        public static long RssBytes(int pid)
        {
            // The kernel gives this in kB: 2048 becomes 2,097,152 bytes. A process without the
            // line, such as one that has exited but is not yet reaped, gives 0.
            foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
            return 0;
        }
    }

    /// <summary>
    /// These ticks are Stopwatch's, whose length depends on the machine, not TimeSpan's 100 ns. At
    /// a frequency of 1,000,000,000, Ticks(0.5) is 500,000,000 and Ms turns that back into 500.
    /// </summary>
    internal static class Timing
    {
        public static long Now => Stopwatch.GetTimestamp();

        public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        public static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);
    }
}
