namespace DiscLeague.Game.Network;

// The client's events, each delivered to every active component of the running scene that
// implements the interface, on the game's main loop, one at a time.

/// <summary>Connected to the room service and ready for matchmaking; once per connection.</summary>
public interface IOnConnectedToService
{
    void OnConnectedToService();
}

/// <summary>A random join found no open room of this stake.</summary>
public interface IOnJoinRandomFailed
{
    void OnJoinRandomFailed();
}

/// <summary>The local peer is in a room now, one it created or one it joined.</summary>
public interface IOnJoinedRoom
{
    void OnJoinedRoom();
}

/// <summary>Another peer entered the room; only the peers already in it hear this.</summary>
public interface IOnPeerEntered
{
    void OnPeerEntered(OnlinePeer peer);
}

/// <summary>Another peer left the room, or its connection was lost.</summary>
public interface IOnPeerLeft
{
    void OnPeerLeft(OnlinePeer peer);
}

/// <summary>A custom property of another peer changed after it was first seen.</summary>
public interface IOnPeerPropertyChanged
{
    void OnPeerPropertyChanged(OnlinePeer peer, string key);
}

/// <summary>The connection ended or could not be made; raised also when the game disconnects itself.</summary>
public interface IOnDisconnected
{
    void OnDisconnected(OnlineDisconnectCause cause);
}

public enum OnlineDisconnectCause
{
    /// <summary>The game called Disconnect (also to reconnect with another stake).</summary>
    ClientDisconnect,

    /// <summary>Nothing answered at the server's address, or it refused us.</summary>
    ConnectFailed,

    /// <summary>Nothing heard from the server for a while after being connected.</summary>
    Timeout,

    /// <summary>The server closed the connection.</summary>
    ServerClosed,

    /// <summary>The server's host name could not be looked up.</summary>
    HostNotFound,

    /// <summary>The server address is not one the game can use.</summary>
    BadAddress,

    Other,
}

/// <summary>The private room just opened has this code, which lets one friend in for this many seconds.</summary>
public interface IOnPrivateRoomOpened
{
    void OnPrivateRoomOpened(string code, int lifeSeconds);
}

/// <summary>The code names a friend's private room, played for the stake of this version string.</summary>
public interface IOnPrivateRoomFound
{
    void OnPrivateRoomFound(string code, string gameVersion);
}

/// <summary>Nobody comes in with that code, and why; for another stake, the version string names it.</summary>
public interface IOnPrivateRoomRefused
{
    void OnPrivateRoomRefused(string code, PrivateCodeRefusal why, string gameVersion);
}

public enum PrivateCodeRefusal
{
    /// <summary>No room has that code: mistyped, or made up.</summary>
    Unknown,

    /// <summary>Its few minutes are over, or its room has closed.</summary>
    Expired,

    /// <summary>Someone has come in with it already.</summary>
    Used,

    /// <summary>The room is played for another stake than the connection's.</summary>
    OtherStake,
}
