using System.Net;
using DiscLeague.Net.Protocol;
using LiteNetLib.Layers;

namespace DiscLeague.Net.Service;

public sealed record RoomServiceOptions
{
    /// <summary>Loopback unless the host is told otherwise: a room server is not exposed by accident.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>0 takes a free port (tests); read it back from <see cref="RoomService.Port"/>.</summary>
    public int Port { get; init; }

    /// <summary>The application id a client must present; other programs are refused at the door.</summary>
    public string AppId { get; init; } = NetDefaults.AppId;

    public WireLimits Limits { get; init; } = WireLimits.Default;

    /// <summary>
    /// Sustained messages a peer may send per second. A player in a match sends about one call a
    /// second (the clock, when its shown second changes), a shot's two calls now and then, and its
    /// units' stream writes ten times a second, about sixty messages a second in all: far below this.
    /// </summary>
    public double MessagesPerSecond { get; init; } = 1000;

    /// <summary>
    /// Short bursts allowed on top, for what piles up behind a stalled frame or a resend. Kept well
    /// under <see cref="MaxUnsentReliable"/> so that one peer's burst cannot overflow its partner.
    /// </summary>
    public double MessageBurst { get; init; } = 500;

    /// <summary>
    /// Reliable messages per second one peer may have relayed to the rest of its room, a second's
    /// worth being also its burst. A match relays one or two calls a second from each player, and the
    /// start of one a few dozen at once (creations, turn and flag calls); an honest partner on a long
    /// round trip (the transport keeps 64 packets in flight, so 320 a second at 200 ms) drains more
    /// than this.
    /// </summary>
    public double RelayMessagesPerSecond { get; init; } = 250;

    /// <summary>Bytes per second one peer may have relayed to its room, calls and streams together.</summary>
    public double RelayBytesPerSecond { get; init; } = 64 * 1024;

    /// <summary>Short bursts of relayed bytes allowed on top, such as the creations at the start of a match.</summary>
    public double RelayByteBurst { get; init; } = 128 * 1024;

    /// <summary>
    /// Reliable packets waiting for one peer. Past this, the partner that filled the queue is cut off
    /// when it has been sending heavily; otherwise the peer that does not drain it is.
    /// </summary>
    public int MaxUnsentReliable { get; init; } = 2048;

    /// <summary>Connections from one address; a few players behind one home router fit well under it.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 16;

    public int MaxConnections { get; init; } = 20_000;

    /// <summary>A connection outside any room for this long is dropped (0 keeps them).</summary>
    public int IdleTimeoutMs { get; init; } = 180_000;

    /// <summary>Lines of one kind (refusals, cut-offs, rooms) per interval before they are only counted.</summary>
    public int LogBurst { get; init; } = 10;

    public int LogIntervalMs { get; init; } = 10_000;

    public int MaxObjectsPerPeer { get; init; } = 1024;

    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>
    /// Rooms a peer may ask to enter (a random join or a creation) per second, past a burst. Faster
    /// askers are not refused but made to wait: a player searches once and opens a room once, while
    /// a client that joins and leaves again and again would have every waiting player's game start
    /// a match with it, and keep two searching players from meeting.
    /// </summary>
    public double RoomEntriesPerSecond { get; init; } = 2;

    public double RoomEntryBurst { get; init; } = 6;

    /// <summary>
    /// How long the answer to a first connection request stays good for the second. A request counts
    /// toward the connection bounds only when it brings back what the server answered the first, so
    /// a sender that cannot receive (a forged address) costs no place and leaves no state behind.
    /// A cookie is taken for this long and up to as long again.
    /// </summary>
    public int ChallengeLifetimeMs { get; init; } = 10_000;

    /// <summary>
    /// 0 sends every relayed message at once, the peer it is for flushed on its own. A positive value
    /// instead sends on a tick of that many milliseconds, everything queued for every peer together.
    /// </summary>
    public int SendTickMs { get; init; }

    /// <summary>
    /// How often each transport walks every one of its peers for pings, resends, acknowledgements and
    /// time-outs (with <see cref="SendTickMs"/> set, that tick does it). Relayed messages do not wait for it.
    /// </summary>
    public int TimersTickMs { get; init; } = 15;

    /// <summary>
    /// Transports sharing the port, each with its own receive and send threads; the kernel spreads
    /// clients over them by address. A server uses three per two cores, at most twelve: each thread
    /// waits for its socket or its queue much of the time, and on six cores at 5,000 rooms nine kept
    /// the slowest relays under half of what three (one per two cores) let them reach.
    /// </summary>
    public int Transports { get; init; } = Math.Clamp(Environment.ProcessorCount * 3 / 2, 1, 12);

    /// <summary>
    /// The transport's direct socket calls (Linux and Windows); off uses .NET's sockets, as a server
    /// on macOS and the game's own service there do.
    /// </summary>
    public bool NativeSockets { get; init; } = OperatingSystem.IsLinux() || OperatingSystem.IsWindows();

    public Action<string>? Log { get; init; }

    /// <summary>Test hook: loss and the like on the server's socket.</summary>
    public PacketLayerBase? PacketLayer { get; init; }

    /// <summary>How long the code of a private room lets the friend in: long enough to pass it on, short enough that an old one is worth nothing.</summary>
    public int PrivateCodeLifeMs { get; init; } = 300_000;

    /// <summary>Wrong codes one address may try in <see cref="WrongCodeWindowMs"/>; a friend mistypes a few, a guesser needs millions.</summary>
    public int WrongCodesPerWindow { get; init; } = 10;

    public int WrongCodeWindowMs { get; init; } = 60_000;

    /// <summary>Where rooms wait to be matched; a directory of this server's own when not given.</summary>
    public IRoomDirectory? Directory { get; init; }
}
