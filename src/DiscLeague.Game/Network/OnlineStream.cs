using System.Numerics;
using DiscLeague.Net.Client;

namespace DiscLeague.Game.Network;

/// <summary>
/// A component whose values the object's owner writes a few times a second and the other player
/// reads, in the order the object's <see cref="NetIdentity"/> lists its observed components.
/// </summary>
public interface IOnlineObserved
{
    void OnStream(OnlineStream stream);
}

/// <summary>
/// One write or read of an object's observed components. The owner calls the Send methods; the
/// other player reads the values back in the same order. A value of the wrong kind or shape (the
/// other player decides what arrives) throws <see cref="InvalidDataException"/>: the rest of that
/// write is dropped with one log line. A component reads all its values before it uses any, so
/// its own part of a write is taken whole or not at all.
/// </summary>
public sealed class OnlineStream
{
    private readonly NetStream stream;

    internal OnlineStream(NetStream stream) => this.stream = stream;

    internal NetStream Inner => stream;

    public bool IsWriting => stream.IsWriting;

    public bool IsReading => stream.IsReading;

    public void SendNext(int value) => stream.SendNext(value);

    public void SendNext(float value) => stream.SendNext(value);

    public void SendNext(Vector3 value) => stream.SendNext(value);

    public void SendNext(bool value) => stream.SendNext(value);

    /// <summary>The next value as written: an int, float, Vector3 or bool.</summary>
    public object ReceiveNext()
    {
        try
        {
            return stream.ReceiveNext();
        }
        catch (InvalidOperationException e) when (stream.IsReading)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    public int ReceiveInt() => ReceiveNext() is int v ? v : throw Wrong("an int");

    public float ReceiveFloat() => ReceiveNext() is float v && float.IsFinite(v) ? v : throw Wrong("a finite float");

    public Vector3 ReceiveVector3() =>
        ReceiveNext() is Vector3 v && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw Wrong("a finite vector");

    public bool ReceiveBool() => ReceiveNext() is bool v ? v : throw Wrong("a bool");

    private static InvalidDataException Wrong(string expected) => new($"the stream held something else where {expected} was expected");
}
