using System.Numerics;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Net.Client;

/// <summary>A call as its handler sees it.</summary>
public readonly record struct RpcCall(int SenderActor, string Method, RpcArg Arg);

/// <summary>What the game's object factory needs to build the local copy of a created object.</summary>
public readonly record struct NetCreation(int ViewId, int OwnerActor, string Template, Vector3 Position, Vector3 Rotation, byte Group);

/// <summary>A component whose values the owner writes and the other peers read, in a fixed order.</summary>
public interface INetObserved
{
    void OnStream(NetStream stream);
}

/// <summary>
/// The networked identity of one object: its id, its owner, the remote calls it answers by method
/// name and the observed components streamed for it. Scene objects have fixed ids shared by both
/// peers and belong to the room's master; created objects get an id from their creator's block.
/// </summary>
public sealed class NetView
{
    private readonly Dictionary<string, Action<RpcCall>> _handlers = new(StringComparer.Ordinal);
    private readonly List<INetObserved> _observed = [];

    /// <summary>A scene object with a fixed id (1 to 65535), the same on every peer.</summary>
    public NetView(int sceneId)
    {
        if (!NetDefaults.IsSceneId(sceneId))
            throw new ArgumentOutOfRangeException(nameof(sceneId), sceneId, "scene ids run from 1 to 65535");
        Id = sceneId;
    }

    /// <summary>The local copy of a created object, built by the game's factory.</summary>
    public NetView(NetCreation creation)
    {
        Id = creation.ViewId;
        CreatorActor = creation.OwnerActor;
        Template = creation.Template;
    }

    public int Id { get; }

    public bool IsSceneObject => NetDefaults.IsSceneId(Id);

    /// <summary>The creator of a created object; 0 for a scene object, which the master owns.</summary>
    public int CreatorActor { get; }

    public string? Template { get; }

    /// <summary>The game's own object behind this view, if it wants to find it again.</summary>
    public object? Tag { get; set; }

    internal RoomClient? Client { get; set; }

    internal uint OutSequence { get; set; }

    internal uint InSequence { get; set; }

    internal int InSender { get; set; }

    public IReadOnlyList<INetObserved> Observed => _observed;

    /// <summary>Whether the local peer owns this object (the master, for a scene object).</summary>
    public bool IsMine => Client is { } client && client.Owns(this);

    /// <summary>The handler that runs for calls of this method name on this object.</summary>
    public NetView On(string method, Action<RpcCall> handler)
    {
        _handlers[method] = handler;
        return this;
    }

    /// <summary>Adds an observed component; both peers must add the same ones in the same order.</summary>
    public NetView Observe(INetObserved component)
    {
        _observed.Add(component);
        return this;
    }

    internal bool TryInvoke(in RpcCall call)
    {
        if (!_handlers.TryGetValue(call.Method, out var handler))
            return false;
        handler(call);
        return true;
    }
}

/// <summary>One write or read of an object's observed components.</summary>
public sealed class NetStream
{
    private readonly List<object> _values;
    private int _next;

    internal NetStream(bool writing, List<object> values)
    {
        IsWriting = writing;
        _values = values;
    }

    public bool IsWriting { get; }

    public bool IsReading => !IsWriting;

    /// <summary>The peer that wrote the values being read.</summary>
    public int SenderActor { get; internal init; }

    internal List<object> Values => _values;

    /// <summary>Writes the next value: an int, float, Vector3 or bool.</summary>
    public void SendNext(object value)
    {
        if (!IsWriting)
            throw new InvalidOperationException("this stream is being read");
        if (value is not (int or float or Vector3 or bool))
            throw new ArgumentException($"streams carry int, float, Vector3 or bool, not {value.GetType().Name}", nameof(value));
        _values.Add(value);
    }

    /// <summary>Reads the next value in the order the owner wrote them.</summary>
    public object ReceiveNext()
    {
        if (IsWriting)
            throw new InvalidOperationException("this stream is being written");
        if (_next >= _values.Count)
            throw new InvalidOperationException("no more values in this stream write");
        return _values[_next++];
    }
}
