/*
 * Parses the command line into room service settings, then hosts one room service until a signal
 * stops it. The top-level code builds and checks the options, then the root action turns them into
 * RoomServiceOptions and, when Redis is named, a SharedDirectory. Serve connects that directory
 * first, builds the host around it and blocks in Run, while RoomHost starts and stops the service.
 * The log lines of all of these go through one LineWriter, which Serve owns and closes last. Exit
 * codes are 0 for a clean stop, 1 for a failed start and 2 for bad settings.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using DiscLeague.Net;
using DiscLeague.Net.Redis;
using DiscLeague.Net.Service;
using DiscLeague.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

// The headless room server: dotnet run --project src/DiscLeague.Server -- --port 5055 [--bind 127.0.0.1]
var port = Whole("--port", "UDP port to listen on (0 takes a free one)", "N", 0, 65535, NetDefaults.Port);
var bind = new Option<IPAddress>("--bind")
{
    Description = "Address to listen on; loopback unless told otherwise, so a server is not exposed by accident",
    HelpName = "ADDRESS",
    DefaultValueFactory = _ => IPAddress.Loopback,
    CustomParser = ParseAddress,
};
var sendTick = Whole("--send-tick-ms", "Send on a tick of this many ms instead of at once", "MS", 0, 1000, 0);
var transports = Whole("--transports", "Transports sharing the port (default: three per two cores, at most twelve)", "N", 1, 32, null);
// Supplies the fallback numbers for several options below and, through the with expression in the
// action, the value of each setting that has no option.
var defaults = new RoomServiceOptions();
var perAddress = Whole("--max-per-address", "Connections allowed from one address", "N", 1, 1_000_000, defaults.MaxConnectionsPerAddress);
var maxConnections = Whole("--max-connections", "Connections allowed in all", "N", 1, 1_000_000, defaults.MaxConnections);
// The option is in seconds and the setting in milliseconds, so the default is divided here and
// multiplied back in the action. The largest value, 86,400 s, becomes 86,400,000 ms, which still
// fits an int.
var idle = Whole("--idle-timeout-s", "Drop a connection outside any room after this many seconds (0 never)", "S", 0, 86_400, defaults.IdleTimeoutMs / 1000);
var redis = new Option<string?>("--redis")
{
    Description = "Share one room directory with the other servers on this Redis (HOST:PORT; also DISCLEAGUE_REDIS). Its password, if any, comes from DISCLEAGUE_REDIS_PASSWORD",
    HelpName = "HOST:PORT",
    CustomParser = r => HostAndPort(r, "--redis", 6379),
};
var announce = new Option<string?>("--announce")
{
    Description = "With --redis: the address players reach this server at, which the other servers send them to (default: the --bind address and the port)",
    HelpName = "HOST[:PORT]",
    CustomParser = r => HostAndPort(r, "--announce", 0),
};
// Lends its lease and seat defaults to the two options below. The action copies it with the real
// endpoint before anything connects.
var directoryDefaults = new RedisDirectoryOptions { Endpoint = "" };
var lease = Whole("--lease-ms", "With --redis: how long this server and its open rooms stay in the directory without renewing", "MS", 300, 60_000, directoryDefaults.LeaseMs);
var seat = Whole("--seat-ms", "With --redis: how long a seat on this server, given by another, stays good", "MS", 100, 60_000, directoryDefaults.SeatMs);
var codeLife = Whole("--code-life-s", "How long the code of a private room lets a friend in", "S", 1, 86_400, defaults.PrivateCodeLifeMs / 1000);

var root = new RootCommand("DiscLeague room server: rooms of two for online matches, over UDP.")
{
    port, bind, sendTick, transports, perAddress, maxConnections, idle, redis, announce, lease, seat, codeLife,
};
const string Usage = "usage: DiscLeague.Server [--port 5055] [--bind 127.0.0.1] [--send-tick-ms 0] [--transports N] [--max-per-address N] [--max-connections N] [--idle-timeout-s S] [--redis HOST:PORT [--announce HOST[:PORT]]] [--code-life-s S]";
var parsed = root.Parse(args);
// Checked before Invoke, so the action runs only on values that passed their parsers, and the
// placeholders those return after an error are not used.
if (parsed.Errors.Count > 0)
{
    foreach (var e in parsed.Errors)
        Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Usage);
    Console.Error.WriteLine("Run 'DiscLeague.Server --help' to see what each option does.");
    return 2;
}
root.SetAction(p =>
{
    // --transports has no fallback, so when it is absent GetValue gives 0, which its range of 1 to
    // 32 excludes; 0 therefore means "not given" and keeps the default.
    var options = defaults with
    {
        BindAddress = p.GetValue(bind)!,
        Port = p.GetValue(port),
        SendTickMs = p.GetValue(sendTick),
        Transports = p.GetValue(transports) is > 0 and var n ? n : defaults.Transports,
        MaxConnectionsPerAddress = p.GetValue(perAddress),
        MaxConnections = p.GetValue(maxConnections),
        IdleTimeoutMs = p.GetValue(idle) * 1000,
        PrivateCodeLifeMs = p.GetValue(codeLife) * 1000,
    };
    // The option wins over the environment variable, and an empty variable counts as unset. With
    // neither, the server runs alone, without a directory.
    string? shared = p.GetValue(redis) ?? (Environment.GetEnvironmentVariable("DISCLEAGUE_REDIS") is { Length: > 0 } fromEnvironment ? fromEnvironment : null);
    if (shared is null)
        return Serve(options, null);
    // A value from the environment has not been through the option's parser, so it is checked
    // here; one from --redis passes a second time.
    if (!Parsed(shared, 6379))
    {
        Console.Error.WriteLine($"DISCLEAGUE_REDIS needs HOST:PORT, not '{shared}'");
        return 2;
    }
    string? reachedAt = p.GetValue(announce);
    if (reachedAt is null && options.BindAddress.Equals(IPAddress.Any))
    {
        Console.Error.WriteLine("--announce HOST is needed with --redis when listening on all addresses: it is where the other servers send players");
        Console.Error.WriteLine(Usage);
        return 2;
    }
    var directory = directoryDefaults with
    {
        Endpoint = shared,
        // A secret: from the environment only, never the command line (which anyone can list) nor the log.
        Password = Environment.GetEnvironmentVariable("DISCLEAGUE_REDIS_PASSWORD") is { Length: > 0 } password ? password : null,
        LeaseMs = p.GetValue(lease),
        SeatMs = p.GetValue(seat),
    };
    return Serve(options, new SharedDirectory(directory, reachedAt ?? options.BindAddress.ToString()));
});
// With no termination timeout the command-line library leaves Ctrl+C and SIGTERM to the generic
// host, and with its exception handler off an unexpected exception leaves Invoke instead of being
// turned into an exit code.
return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, ProcessTerminationTimeout = null });

// The generic host stops the service cleanly on SIGINT, SIGTERM and SIGQUIT, and under systemd
// tells the service manager when it is ready and when it is stopping.
static int Serve(RoomServiceOptions options, SharedDirectory? shared)
{
    // Declared outside the try so that it is disposed after the finally block: lines written while
    // the host and directory shut down, or by a failed start, are still drained before the process
    // exits.
    using var lines = new LineWriter(Console.Out);
    try
    {
        if (shared is not null)
        {
            try
            {
                // Connected before the host is built, because the room service takes the directory
                // from its options. Keeping it on shared also lets RoomHost announce it and the
                // finally block below dispose it.
                shared.Directory = RedisRoomDirectory.Connect(shared.Options with { Log = lines.Write });
            }
            catch (StackExchange.Redis.RedisException e)
            {
                lines.Write($"cannot start: cannot reach Redis at {shared.Options.Endpoint}: {e.GetType().Name}");
                return 1;
            }
            options = options with { Directory = shared.Directory };
        }
        // Disposed on leaving the try block, so the room service is gone before the finally block
        // disposes the directory it uses.
        using var host = BuildHost(options, shared, lines);
        // Blocks until shutdown. An exception from RoomHost.StartAsync comes out of here, and the
        // two types named in the catch become a log line and exit code 1.
        host.Run();
        return 0;
    }
    catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
    {
        lines.Write($"cannot start: {e.Message}");
        return 1;
    }
    finally
    {
        shared?.Directory?.Dispose();
    }
}

static IHost BuildHost(RoomServiceOptions options, SharedDirectory? shared, LineWriter lines)
{
    // With the defaults disabled, no settings files are read and no console logger is added, so
    // the host's own messages reach the output only through LineLoggerProvider.
    var builder = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
    builder.Services.AddSystemd();
    builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(10));
    builder.Logging.AddProvider(new LineLoggerProvider(lines)).SetMinimumLevel(LogLevel.Warning);
    // The container does not dispose an instance handed to it ready made, so the writer outlives
    // the host and stays Serve's to close.
    builder.Services.AddSingleton(lines);
    builder.Services.AddSingleton(options with { Log = lines.Write });
    // Registered even without Redis, since RoomHost's constructor asks for it; its Directory is
    // then null, and that is what RoomHost tests.
    builder.Services.AddSingleton(shared ?? new SharedDirectory(null, null));
    builder.Services.AddHostedService<RoomHost>();
    return builder.Build();
}

// A whole number within bounds, or a clear error: never an exception for a mistyped number.
static Option<int> Whole(string name, string description, string helpName, int min, int max, int? fallback)
{
    var option = new Option<int>(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // NumberStyles.None admits digits only, so "-1", "+5", "1,000" and " 5" are refused,
            // and a number too large for an int fails to parse instead of wrapping.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max)
                return n;
            r.AddError($"{name} needs a whole number from {min} to {max}, not '{text}'");
            return 0;
        },
    };
    // Without a fallback an absent option reads as 0, so a caller that passes null needs a minimum
    // above 0 to tell the two apart.
    if (fallback is int value)
        option.DefaultValueFactory = _ => value;
    return option;
}

// HOST:PORT, the port optional when a default is given; a host name or an IPv4 address.
static string? HostAndPort(ArgumentResult result, string name, int defaultPort)
{
    string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
    // The text is returned as typed, with no port added. RoomHost adds the port to an announced
    // address that lacks one. A defaultPort of 0 changes only the wording of the error, whose
    // example then shows 5055.
    if (Parsed(text, defaultPort))
        return text;
    result.AddError($"{name} needs {(defaultPort > 0 ? "HOST:PORT" : "HOST or HOST:PORT")} such as 127.0.0.1:{(defaultPort > 0 ? defaultPort : 5055)}, not '{text}'");
    return null;
}

static bool Parsed(string text, int defaultPort)
{
    // "redis-1:6379" splits at index 7 into host "redis-1" and port 6379, and "redis-1" alone
    // passes without a port. "redis-1:" fails on its empty port, and "::1" fails because the host
    // part left of the last colon is itself a colon.
    int colon = text.LastIndexOf(':');
    string host = colon < 0 ? text : text[..colon];
    if (host.Length == 0 || host.Length > 253 || host.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '-')))
        return false;
    if (colon < 0)
        return true;
    return int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 65535;
}

static IPAddress ParseAddress(ArgumentResult result)
{
    string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
    // IPv6 text parses as an address too, so the family is what refuses it.
    if (IPAddress.TryParse(text, out var address) && address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
        return address;
    result.AddError($"--bind needs an IPv4 address such as 127.0.0.1 or 0.0.0.0, not '{text}'");
    return IPAddress.Loopback;
}

namespace DiscLeague.Server
{
    /// <summary>Runs the room service for as long as the host lives, with a traffic line every ten seconds.</summary>
    /// <summary>The shared directory when --redis is given: its settings, the address to announce, and the directory once connected.</summary>
    internal sealed class SharedDirectory(RedisDirectoryOptions? options, string? announce)
    {
        /// <summary>
        /// Null without Redis in spite of its type: read it only where Directory is set or, as in
        /// Serve, where a SharedDirectory was passed in.
        /// </summary>
        public RedisDirectoryOptions Options { get; } = options!;
        public string? Announce { get; } = announce;
        /// <summary>
        /// Set by Serve once connected. A normal stop disposes it twice, in RoomHost.StopAsync and
        /// again in Serve's finally block, which also covers a start that failed.
        /// </summary>
        public RedisRoomDirectory? Directory { get; set; }
    }

    internal sealed class RoomHost(RoomServiceOptions options, LineWriter lines, SharedDirectory shared) : IHostedService, IDisposable
    {
        private readonly CancellationTokenSource _stopping = new();
        private RoomService? _service;
        private Task? _stats;

        public Task StartAsync(CancellationToken cancellationToken)
        {
            var service = new RoomService(options);
            // The transport's logger is process-wide, and it is set before Start so that
            // complaints made while the sockets open reach this log too.
            LiteNetLib.NetDebug.Logger = new TransportLog(service.LogTransport);
            service.Start();
            _service = service;
            lines.Write($"room server listening on {options.BindAddress}:{service.Port} ({service.Transports} transports)");
            if (shared.Directory is { } directory)
            {
                // Announced only now that the port is known, so no server sends players before it listens.
                string address = shared.Announce!.Contains(':') ? shared.Announce : $"{shared.Announce}:{service.Port}";
                directory.Announce(address);
                lines.Write($"room directory on Redis at {shared.Options.Endpoint}, this server announced as {address} (server {directory.ServerId})");
            }
            _stats = Task.Run(() => Stats(service, _stopping.Token), CancellationToken.None);
            return Task.CompletedTask;
        }

        public async Task StopAsync(CancellationToken cancellationToken)
        {
            lines.Write("stopping");
            // The traffic loop is cancelled and awaited first, so it no longer reads statistics
            // from the service when that is stopped. _stats is null if the start did not get that
            // far.
            await _stopping.CancelAsync();
            if (_stats is not null)
                await _stats.ConfigureAwait(false);
            // Says goodbye to every client, so none waits for a time-out.
            _service?.Stop();
            // Leaves the directory now rather than when the lease runs out.
            shared.Directory?.Dispose();
            lines.Write("stopped");
        }

        public void Dispose()
        {
            _service?.Dispose();
            _stopping.Dispose();
        }

        private async Task Stats(RoomService service, CancellationToken stop)
        {
            var last = service.GetStats();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            using var timer = new PeriodicTimer(TimeSpan.FromSeconds(10));
            try
            {
                while (await timer.WaitForNextTickAsync(stop))
                {
                    var now = service.GetStats();
                    // Rates are divided by the measured time, not an assumed ten seconds, since a
                    // tick can come late: 6,000 more messages over 12 s is shown as 500 a second.
                    double seconds = clock.Elapsed.TotalSeconds;
                    clock.Restart();
                    string directory = shared.Directory is { } d ? string.Create(CultureInfo.InvariantCulture, $" directory calls {d.Operations} failed {d.Failures}") : "";
                    // Message and byte figures are rates since the previous line. Failed sends and
                    // directory calls are printed as running totals, without subtracting the last
                    // reading.
                    lines.Write(string.Create(CultureInfo.InvariantCulture,
                        $"rooms {now.Rooms} peers {now.Peers} msg/s in {(now.MessagesIn - last.MessagesIn) / seconds:F0} out {(now.MessagesOut - last.MessagesOut) / seconds:F0} bytes/s in {(now.BytesIn - last.BytesIn) / seconds:F0} out {(now.BytesOut - last.BytesOut) / seconds:F0} failed sends {DiscLeague.Net.TransportLog.FailedSends}{directory}"));
                    last = now;
                }
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    /// <summary>The transport's own complaints (oversized fragment sets and the like) go to our log.</summary>
    internal sealed class TransportLog(Action<string> log) : LiteNetLib.INetLogger
    {
        public void WriteNet(LiteNetLib.NetLogLevel level, string str, params object[] args)
        {
            // The level is tested first, so lesser lines are neither formatted nor counted by
            // Pass. Text without arguments skips string.Format, which would throw on a stray
            // brace. The full name is needed because TransportLog alone means this class here.
            if (level is LiteNetLib.NetLogLevel.Warning or LiteNetLib.NetLogLevel.Error
                && DiscLeague.Net.TransportLog.Pass(args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args), out string line))
                log(line);
        }
    }
}
