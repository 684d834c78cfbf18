using DiscLeague.Net.Protocol;
using LiteNetLib.Layers;

namespace DiscLeague.Net.Client;

public sealed class RoomClientOptions
{
    public string AppId { get; init; } = NetDefaults.AppId;

    public WireLimits Limits { get; init; } = WireLimits.Default;

    /// <summary>Stream writes per second of each owned object with observed components.</summary>
    public double StreamSendRate { get; init; } = 10;

    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>
    /// False runs the transport without threads of its own: <see cref="RoomClient.Poll"/> then also
    /// reads the socket and sends. The load generator drives thousands of clients that way.
    /// </summary>
    public bool TransportThreads { get; init; } = true;

    /// <summary>Calls kept for objects that do not exist yet; beyond this the oldest is given up with a log line.</summary>
    public int MaxHeldMessages { get; init; } = 4096;

    public Action<string>? Log { get; init; }

    /// <summary>Looks up the server's host name (IPv4 addresses); by default the system's resolver. Tests replace it.</summary>
    public Func<string, CancellationToken, Task<System.Net.IPAddress[]>>? Resolver { get; init; }

    /// <summary>The local address the client's socket is bound to; any by default. Load generators give each client one of their own.</summary>
    public System.Net.IPAddress? BindAddress { get; init; }

    /// <summary>Test hook: loss and the like on the client's socket.</summary>
    public PacketLayerBase? PacketLayer { get; init; }
}

public enum DisconnectCause
{
    /// <summary>The game called Disconnect.</summary>
    ClientDisconnect,

    /// <summary>The server could not be reached or refused us.</summary>
    ConnectFailed,

    /// <summary>Nothing heard from the server within the disconnect timeout.</summary>
    Timeout,

    /// <summary>The server closed the connection (it is stopping, or it cut us off).</summary>
    ServerClosed,

    Other,

    /// <summary>The server's host name could not be looked up, or has no IPv4 address.</summary>
    HostNotFound,
}
