using System.Numerics;

namespace DiscLeague.Net.Protocol;

/// <summary>The first byte of every message and of the connection request.</summary>
public static class WireVersion
{
    // 2: the connection request carries the cookie of the server's challenge.
    // 3: a search may be answered with a seat on another server; private rooms by code.
    public const byte Current = 3;
}

public enum MessageKind : byte
{
    Hello = 1,
    Welcome = 2,
    SetNickname = 3,
    SetProperty = 4,
    JoinRandom = 5,
    JoinRandomFailed = 6,
    CreateRoom = 7,
    RoomJoined = 8,
    LeaveRoom = 9,
    RoomLeft = 10,
    PeerEntered = 11,
    PeerLeft = 12,
    MasterChanged = 13,
    Rpc = 14,
    Stream = 15,
    Instantiate = 16,
    LoadScene = 17,
    Challenge = 18,
    ServerInstance = 19,
    Redirect = 20,
    TakeSeat = 21,
    CreatePrivate = 22,
    PrivateOpened = 23,
    FindPrivate = 24,
    PrivateFound = 25,
    JoinPrivate = 26,
    PrivateRefused = 27,
}

/// <summary>
/// Sizes a message may not exceed. The whole-message bound is what keeps a peer cheap to serve;
/// the field bounds keep names short enough to log and to key dictionaries with.
/// </summary>
public sealed record WireLimits
{
    public static readonly WireLimits Default = new();

    public int MaxMessageBytes { get; init; } = 4096;
    public int MaxNameBytes { get; init; } = 64;
    public int MaxMethodNameBytes { get; init; } = 64;
    public int MaxProperties { get; init; } = 32;
    public int MaxPeersInSnapshot { get; init; } = 2;
    public int MaxStreamValues { get; init; } = 64;
}

/// <summary>Why a private room's code lets nobody in.</summary>
public enum CodeRefusal : byte
{
    None = 0,

    /// <summary>No private room has ever had that code (or so long ago that it is forgotten).</summary>
    Unknown = 1,

    /// <summary>The code's life is over, or its room has closed.</summary>
    Expired = 2,

    /// <summary>Someone has already come in with it.</summary>
    Used = 3,

    /// <summary>The room plays for another stake than the one the searcher connected with.</summary>
    OtherStake = 4,
}

public enum RpcArgKind : byte
{
    None = 0,
    Text = 1,
    Vector = 2,
}

/// <summary>The argument kinds the game sends with a remote call: nothing, one string, or one vector.</summary>
public readonly record struct RpcArg(RpcArgKind Kind, string? Text, Vector3 Vector)
{
    public static readonly RpcArg None = default;

    public static RpcArg Of(string text) => new(RpcArgKind.Text, text, default);

    public static RpcArg Of(Vector3 vector) => new(RpcArgKind.Vector, null, vector);

    public override string ToString() => Kind switch
    {
        RpcArgKind.Text => $"\"{Text}\"",
        RpcArgKind.Vector => Vector.ToString(),
        _ => "()",
    };
}

public enum StreamValueKind : byte
{
    Int = 1,
    Float = 2,
    Vector = 3,
    Bool = 4,
}

public sealed record PeerSnapshot(int Actor, string Nickname, KeyValuePair<string, int>[] Properties);

public abstract record NetMessage
{
    public abstract MessageKind Kind { get; }
}

/// <summary>
/// Carried in the transport's connection request: who we are and which pool we play in, and the
/// cookie of the server's <see cref="Challenge"/> (0 in the first request, which only earns one).
/// </summary>
public sealed record Hello(string AppId, string GameVersion, long Cookie = 0) : NetMessage
{
    public override MessageKind Kind => MessageKind.Hello;
}

/// <summary>
/// The server's answer to a connection request without a good cookie, carried in the refusal: the
/// client asks again with this cookie, which shows it receives at the address it sends from.
/// </summary>
public sealed record Challenge(long Cookie) : NetMessage
{
    public override MessageKind Kind => MessageKind.Challenge;
}

public sealed record Welcome : NetMessage
{
    public override MessageKind Kind => MessageKind.Welcome;
}

/// <summary>
/// Sent by the server right after the welcome: a number drawn when its process started, so a
/// client that reconnects can tell a server that restarted from its own line having failed. A
/// client that does not know it drops it as it drops any message it cannot read.
/// </summary>
public sealed record ServerInstance(long Instance) : NetMessage
{
    public override MessageKind Kind => MessageKind.ServerInstance;
}

/// <summary>Actor is stamped by the server on the way out; what a client puts there is ignored.</summary>
public sealed record SetNickname(int Actor, string Nickname) : NetMessage
{
    public override MessageKind Kind => MessageKind.SetNickname;
}

/// <summary>Target 0 means the sender itself. SetBy is stamped by the server.</summary>
public sealed record SetProperty(int Target, string Key, int Value, int SetBy) : NetMessage
{
    public override MessageKind Kind => MessageKind.SetProperty;
}

public sealed record JoinRandom : NetMessage
{
    public override MessageKind Kind => MessageKind.JoinRandom;
}

public sealed record JoinRandomFailed : NetMessage
{
    public override MessageKind Kind => MessageKind.JoinRandomFailed;
}

public sealed record CreateRoom(byte MaxPeers) : NetMessage
{
    public override MessageKind Kind => MessageKind.CreateRoom;
}

/// <summary>
/// The answer to a search whose room is on another server: connect there (host and port) and take
/// the seat, which that server honours once and for a few seconds.
/// </summary>
public sealed record Redirect(string Address, string Seat) : NetMessage
{
    public override MessageKind Kind => MessageKind.Redirect;
}

/// <summary>Enters the room a seat was given for, on the server that holds it.</summary>
public sealed record TakeSeat(string Seat) : NetMessage
{
    public override MessageKind Kind => MessageKind.TakeSeat;
}

/// <summary>A room of two that random matching never fills: the friend comes in with its code.</summary>
public sealed record CreatePrivate : NetMessage
{
    public override MessageKind Kind => MessageKind.CreatePrivate;
}

/// <summary>Comes after the creator's RoomJoined: the code to pass on and how long it lets one in.</summary>
public sealed record PrivateOpened(string Code, int LifeSeconds) : NetMessage
{
    public override MessageKind Kind => MessageKind.PrivateOpened;
}

/// <summary>Asks which stake a code's room plays for, without using the code.</summary>
public sealed record FindPrivate(string Code) : NetMessage
{
    public override MessageKind Kind => MessageKind.FindPrivate;
}

public sealed record PrivateFound(string Code, string Version) : NetMessage
{
    public override MessageKind Kind => MessageKind.PrivateFound;
}

/// <summary>Enters the private room of a code, wherever it is: answered as a search is, or refused.</summary>
public sealed record JoinPrivate(string Code) : NetMessage
{
    public override MessageKind Kind => MessageKind.JoinPrivate;
}

/// <summary>Nobody comes in with that code, and why; Version names the room's stake when it is another.</summary>
public sealed record PrivateRefused(string Code, byte Reason, string Version) : NetMessage
{
    public override MessageKind Kind => MessageKind.PrivateRefused;
}

public sealed record RoomJoined(string RoomName, int LocalActor, int MasterActor, PeerSnapshot[] Peers) : NetMessage
{
    public override MessageKind Kind => MessageKind.RoomJoined;
}

public sealed record LeaveRoom : NetMessage
{
    public override MessageKind Kind => MessageKind.LeaveRoom;
}

public sealed record RoomLeft : NetMessage
{
    public override MessageKind Kind => MessageKind.RoomLeft;
}

public sealed record PeerEntered(PeerSnapshot Peer) : NetMessage
{
    public override MessageKind Kind => MessageKind.PeerEntered;
}

public sealed record PeerLeft(int Actor) : NetMessage
{
    public override MessageKind Kind => MessageKind.PeerLeft;
}

public sealed record MasterChanged(int Actor) : NetMessage
{
    public override MessageKind Kind => MessageKind.MasterChanged;
}

/// <summary>A call by method name to one networked object; Sender is stamped by the server.</summary>
public sealed record Rpc(int Sender, int ViewId, string Method, RpcArg Arg) : NetMessage
{
    public override MessageKind Kind => MessageKind.Rpc;
}

/// <summary>
/// One write of an object's observed components. Values are int, float, Vector3 or bool.
/// Sequence grows per object so a reader can drop anything older than what it has shown.
/// </summary>
public sealed record StreamUpdate(int Sender, int ViewId, uint Sequence, object[] Values) : NetMessage
{
    public override MessageKind Kind => MessageKind.Stream;
}

/// <summary>Networked creation; Owner is stamped by the server with the real creator.</summary>
public sealed record Instantiate(int Owner, int ViewId, string Template, Vector3 Position, Vector3 Rotation, byte Group) : NetMessage
{
    public override MessageKind Kind => MessageKind.Instantiate;
}

public sealed record LoadScene(int Sender, string Scene) : NetMessage
{
    public override MessageKind Kind => MessageKind.LoadScene;
}
