/*
 * Turns NetMessage objects into bytes and back. The field order of each kind is set down in Write
 * and again in the matching arm or Read helper of TryDecode, so the two must change together;
 * TryReadRelayed and its Skip helpers repeat it once more for calls and stream writes. Encoding
 * throws on a value it cannot carry, while decoding answers false. The class keeps no state: the
 * position lives in the WireWriter or WireReader handed from helper to helper. WireLimits are
 * applied only while reading, so a message that encodes without error can still be refused by its
 * receiver.
 */
using System.Numerics;

namespace DiscLeague.Net.Protocol;

/// <summary>Writes and reads whole messages: version byte, kind byte, then the kind's fields.</summary>
public static class Codec
{
    /// <summary>Offset of the sender (or owner, or actor) field in every message the server stamps.</summary>
    public const int StampOffset = 2;

    /// <summary>
    /// Takes a fresh writer for each call, so the result holds exactly one message; exceptions from
    /// Write reach the caller and no partial array is returned.
    /// </summary>
    public static byte[] Encode(NetMessage message)
    {
        var writer = new WireWriter();
        Write(writer, message);
        return writer.ToArray();
    }

    /// <summary>The bytes of a <see cref="Challenge"/>, written into a buffer the caller owns: a flood's answers allocate nothing.</summary>
    public static ReadOnlySpan<byte> WriteChallenge(long cookie, Span<byte> into)
    {
        // The buffer needs room for ten bytes: one for the version, one for the kind and eight for
        // the cookie; a shorter one throws. These must be the same bytes Write gives for a
        // Challenge, since TryDecode reads both through one arm.
        into[0] = WireVersion.Current;
        into[1] = (byte)MessageKind.Challenge;
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(into[2..], cookie);
        // The result is a view of the caller's buffer, not a copy, so it has to be used before the
        // buffer is written again.
        return into[..10];
    }

    /// <summary>
    /// Appends to whatever the writer already holds. If it throws, the header and perhaps some
    /// fields are already in the writer, so its content must not be sent.
    /// </summary>
    public static void Write(WireWriter w, NetMessage message)
    {
        w.Byte(WireVersion.Current);
        w.Byte((byte)message.Kind);
        switch (message)
        {
            case Hello m:
                w.String(m.AppId);
                w.String(m.GameVersion);
                w.Long(m.Cookie);
                break;
            case Challenge m:
                w.Long(m.Cookie);
                break;
            case ServerInstance m:
                w.Long(m.Instance);
                break;
            // These kinds have no fields, so the whole message is the two header bytes, and
            // TryDecode refuses it if even one byte follows.
            case Welcome or JoinRandom or JoinRandomFailed or LeaveRoom or RoomLeft or CreatePrivate:
                break;
            case Redirect m:
                w.String(m.Address);
                w.String(m.Seat);
                break;
            case TakeSeat m:
                w.String(m.Seat);
                break;
            case PrivateOpened m:
                w.String(m.Code);
                w.Int(m.LifeSeconds);
                break;
            case FindPrivate m:
                w.String(m.Code);
                break;
            case PrivateFound m:
                w.String(m.Code);
                w.String(m.Version);
                break;
            case JoinPrivate m:
                w.String(m.Code);
                break;
            case PrivateRefused m:
                w.String(m.Code);
                w.Byte(m.Reason);
                w.String(m.Version);
                break;
            case SetNickname m:
                w.Int(m.Actor);
                w.String(m.Nickname);
                break;
            case SetProperty m:
                // SetBy goes first so that it sits at StampOffset, although the SetProperty
                // constructor takes it last.
                w.Int(m.SetBy);
                w.Int(m.Target);
                w.String(m.Key);
                w.Int(m.Value);
                break;
            case CreateRoom m:
                w.Byte(m.MaxPeers);
                break;
            case RoomJoined m:
                w.String(m.RoomName);
                w.Int(m.LocalActor);
                w.Int(m.MasterActor);
                // The count travels in one byte. The checked cast makes 256 peers throw; unchecked
                // it would wrap to 0 and leave the peers behind as surplus bytes, which the reader
                // refuses.
                w.Byte(checked((byte)m.Peers.Length));
                foreach (var peer in m.Peers)
                    WritePeer(w, peer);
                break;
            case PeerEntered m:
                WritePeer(w, m.Peer);
                break;
            case PeerLeft m:
                w.Int(m.Actor);
                break;
            case MasterChanged m:
                w.Int(m.Actor);
                break;
            case Rpc m:
                w.Int(m.Sender);
                w.Int(m.ViewId);
                w.String(m.Method);
                WriteArg(w, m.Arg);
                break;
            case StreamUpdate m:
                w.Int(m.Sender);
                w.Int(m.ViewId);
                w.UInt(m.Sequence);
                // The count comes before the values because each value has its own length; the
                // reader has nothing else to tell it where the list stops. More than 255 values
                // throw here, and the receiver's MaxStreamValues may be lower still.
                w.Byte(checked((byte)m.Values.Length));
                foreach (object value in m.Values)
                    WriteValue(w, value);
                break;
            case Instantiate m:
                w.Int(m.Owner);
                w.Int(m.ViewId);
                w.String(m.Template);
                w.Vector(m.Position);
                w.Vector(m.Rotation);
                w.Byte(m.Group);
                break;
            case LoadScene m:
                w.Int(m.Sender);
                w.String(m.Scene);
                break;
            // A new message type ends up here until it has a case above; it also needs an arm in
            // TryDecode, or receivers drop it as an unknown kind.
            default:
                throw new ArgumentException($"no encoding for {message.GetType().Name}", nameof(message));
        }
    }

    /// <summary>
    /// Writes a kind byte and then only the field that kind uses. ReadArg and SkipArg both follow
    /// this layout.
    /// </summary>
    public static void WriteArg(WireWriter w, RpcArg arg)
    {
        w.Byte((byte)arg.Kind);
        switch (arg.Kind)
        {
            case RpcArgKind.None:
                break;
            case RpcArgKind.Text:
                // A null text is written as an empty string, because the reader expects a string
                // after this kind byte; the receiver therefore cannot tell null from empty.
                w.String(arg.Text ?? "");
                break;
            case RpcArgKind.Vector:
                w.Vector(arg.Vector);
                break;
            default:
                throw new ArgumentException("unknown argument kind", nameof(arg));
        }
    }

    /// <summary>
    /// Puts a type byte before each value so the reader can rebuild a mixed list. The match is on
    /// the exact boxed type with no conversion: 1f is written as a float, but 1.0, a double,
    /// throws.
    /// </summary>
    public static void WriteValue(WireWriter w, object value)
    {
        switch (value)
        {
            case int i:
                w.Byte((byte)StreamValueKind.Int);
                w.Int(i);
                break;
            case float f:
                w.Byte((byte)StreamValueKind.Float);
                w.Float(f);
                break;
            case Vector3 v:
                w.Byte((byte)StreamValueKind.Vector);
                w.Vector(v);
                break;
            case bool b:
                w.Byte((byte)StreamValueKind.Bool);
                // Only 1 and 0 are written, and both readers refuse any other byte for a bool.
                w.Byte(b ? (byte)1 : (byte)0);
                break;
            default:
                throw new ArgumentException($"streams carry int, float, Vector3 or bool, not {value.GetType().Name}", nameof(value));
        }
    }

    /// <summary>
    /// Shared by RoomJoined and PeerEntered, so a change of layout here alters both messages and
    /// has to be matched in ReadPeer. More than 255 properties throw.
    /// </summary>
    private static void WritePeer(WireWriter w, PeerSnapshot peer)
    {
        w.Int(peer.Actor);
        w.String(peer.Nickname);
        w.Byte(checked((byte)peer.Properties.Length));
        foreach (var (key, value) in peer.Properties)
        {
            w.String(key);
            w.Int(value);
        }
    }

    /// <summary>Reads the kind without decoding; false for a wrong version or a too-short packet.</summary>
    public static bool TryPeekKind(ReadOnlySpan<byte> data, out MessageKind kind)
    {
        kind = 0;
        if (data.Length < 2 || data[0] != WireVersion.Current)
            return false;
        // The cast does not check that the byte names a known kind. An undefined value still
        // returns true here and is turned away later by the default arms of TryDecode and
        // TryReadRelayed.
        kind = (MessageKind)data[1];
        return true;
    }

    /// <summary>Decodes one whole message; false for anything malformed, oversized or with bytes left over.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, WireLimits limits, out NetMessage? message)
    {
        message = null;
        // The size is checked before anything is read, so an oversized packet costs no decoding
        // work.
        if (data.Length > limits.MaxMessageBytes || !TryPeekKind(data, out var kind))
            return false;
        var r = new WireReader(data.Slice(2));
        // Each arm reads its fields in the order Write wrote them and gives null at the first read
        // that fails, as && stops there. SetProperty shows that wire order and constructor order
        // may differ: setBy is read first and passed last.
        message = kind switch
        {
            MessageKind.Hello => ReadHello(ref r, limits),
            MessageKind.Welcome => new Welcome(),
            MessageKind.Challenge => r.Long(out long cookie) ? new Challenge(cookie) : null,
            MessageKind.ServerInstance => r.Long(out long instance) ? new ServerInstance(instance) : null,
            MessageKind.JoinRandom => new JoinRandom(),
            MessageKind.JoinRandomFailed => new JoinRandomFailed(),
            MessageKind.LeaveRoom => new LeaveRoom(),
            MessageKind.RoomLeft => new RoomLeft(),
            MessageKind.SetNickname => r.Int(out int actor) && r.String(limits.MaxNameBytes, out string nick)
                ? new SetNickname(actor, nick) : null,
            MessageKind.SetProperty => r.Int(out int setBy) && r.Int(out int target) && r.String(limits.MaxNameBytes, out string key) && r.Int(out int value)
                ? new SetProperty(target, key, value, setBy) : null,
            MessageKind.CreateRoom => r.Byte(out byte maxPeers) ? new CreateRoom(maxPeers) : null,
            MessageKind.CreatePrivate => new CreatePrivate(),
            MessageKind.Redirect => r.String(limits.MaxNameBytes, out string address) && r.String(limits.MaxNameBytes, out string seat)
                ? new Redirect(address, seat) : null,
            MessageKind.TakeSeat => r.String(limits.MaxNameBytes, out string taken) ? new TakeSeat(taken) : null,
            MessageKind.PrivateOpened => r.String(limits.MaxNameBytes, out string opened) && r.Int(out int life) ? new PrivateOpened(opened, life) : null,
            MessageKind.FindPrivate => r.String(limits.MaxNameBytes, out string sought) ? new FindPrivate(sought) : null,
            MessageKind.PrivateFound => r.String(limits.MaxNameBytes, out string found) && r.String(limits.MaxNameBytes, out string foundVersion)
                ? new PrivateFound(found, foundVersion) : null,
            MessageKind.JoinPrivate => r.String(limits.MaxNameBytes, out string joined) ? new JoinPrivate(joined) : null,
            MessageKind.PrivateRefused => r.String(limits.MaxNameBytes, out string refused) && r.Byte(out byte reason) && r.String(limits.MaxNameBytes, out string refusedVersion)
                ? new PrivateRefused(refused, reason, refusedVersion) : null,
            MessageKind.RoomJoined => ReadRoomJoined(ref r, limits),
            MessageKind.PeerEntered => ReadPeer(ref r, limits, out var peer) ? new PeerEntered(peer) : null,
            MessageKind.PeerLeft => r.Int(out int left) ? new PeerLeft(left) : null,
            MessageKind.MasterChanged => r.Int(out int master) ? new MasterChanged(master) : null,
            MessageKind.Rpc => ReadRpc(ref r, limits),
            MessageKind.Stream => ReadStream(ref r, limits),
            MessageKind.Instantiate => ReadInstantiate(ref r, limits),
            MessageKind.LoadScene => r.Int(out int sender) && r.String(limits.MaxNameBytes, out string scene)
                ? new LoadScene(sender, scene) : null,
            _ => null,
        };
        // A message can be built correctly and still be followed by extra bytes. It is then set
        // back to null, so a false result never comes with a message.
        if (message is null || !r.AtEnd)
        {
            message = null;
            return false;
        }
        return true;
    }

    /// <summary>
    /// A call or a stream write as the server relays it: its kind and object, checked field by
    /// field as <see cref="TryDecode"/> checks it, but with nothing built, since the bytes go on as
    /// they came. False for any other kind, and for anything <see cref="TryDecode"/> refuses.
    /// </summary>
    public static bool TryReadRelayed(ReadOnlySpan<byte> data, WireLimits limits, out MessageKind kind, out int viewId)
    {
        // Both outputs get a value up front because the checks below may stop before reaching
        // them. After a false result they may already hold what was read, so callers should use
        // them only on true.
        kind = 0;
        viewId = 0;
        if (data.Length > limits.MaxMessageBytes || !TryPeekKind(data, out kind))
            return false;
        var r = new WireReader(data.Slice(2));
        // Must accept exactly what ReadRpc and ReadStream accept: the same order, the same limits
        // and the same leftover check at the end. A rule added on one side alone would let the
        // server relay messages that receivers refuse, or drop ones they would take.
        bool ok = kind switch
        {
            MessageKind.Rpc => r.Int(out _) && r.Int(out viewId) && r.Utf8(limits.MaxMethodNameBytes, out _) && SkipArg(ref r, limits),
            MessageKind.Stream => r.Int(out _) && r.Int(out viewId) && r.UInt(out _) && r.Byte(out byte count) && count <= limits.MaxStreamValues && SkipValues(ref r, count),
            _ => false,
        };
        return ok && r.AtEnd;
    }

    /// <summary>
    /// The counterpart of ReadArg that moves past the argument without building it; a new argument
    /// kind needs an arm in both.
    /// </summary>
    private static bool SkipArg(ref WireReader r, WireLimits limits)
    {
        if (!r.Byte(out byte kind))
            return false;
        return (RpcArgKind)kind switch
        {
            RpcArgKind.None => true,
            RpcArgKind.Text => r.Utf8(limits.MaxMessageBytes, out _),
            RpcArgKind.Vector => r.Vector(out _),
            _ => false,
        };
    }

    /// <summary>
    /// Moves past count values, each a type byte and its payload. For the list 7, true that is an
    /// int type byte, the int, a bool type byte and a 1. A count of 0 reads nothing and succeeds.
    /// </summary>
    private static bool SkipValues(ref WireReader r, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!r.Byte(out byte kind))
                return false;
            bool ok = (StreamValueKind)kind switch
            {
                StreamValueKind.Int => r.Int(out _),
                StreamValueKind.Float => r.Float(out _),
                StreamValueKind.Vector => r.Vector(out _),
                StreamValueKind.Bool => r.Byte(out byte b) && b <= 1,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private static Hello? ReadHello(ref WireReader r, WireLimits limits) =>
        r.String(limits.MaxNameBytes, out string app) && r.String(limits.MaxNameBytes, out string version) && r.Long(out long cookie)
            ? new Hello(app, version, cookie) : null;

    private static RoomJoined? ReadRoomJoined(ref WireReader r, WireLimits limits)
    {
        if (!r.String(limits.MaxNameBytes, out string name) || !r.Int(out int local) || !r.Int(out int master) || !r.Byte(out byte count))
            return null;
        // The limit is tested before the array is allocated, so the sender's count byte cannot by
        // itself make the client reserve more than MaxPeersInSnapshot entries.
        if (count > limits.MaxPeersInSnapshot)
            return null;
        var peers = new PeerSnapshot[count];
        for (int i = 0; i < count; i++)
        {
            if (!ReadPeer(ref r, limits, out peers[i]))
                return null;
        }
        return new RoomJoined(name, local, master, peers);
    }

    /// <summary>
    /// The reader is passed by ref so the caller carries on where this peer ended, which RoomJoined
    /// needs to read several in a row. On false the peer is null and must not be used.
    /// </summary>
    private static bool ReadPeer(ref WireReader r, WireLimits limits, out PeerSnapshot peer)
    {
        peer = null!;
        if (!r.Int(out int actor) || !r.String(limits.MaxNameBytes, out string nick) || !r.Byte(out byte count) || count > limits.MaxProperties)
            return false;
        var props = new KeyValuePair<string, int>[count];
        for (int i = 0; i < count; i++)
        {
            if (!r.String(limits.MaxNameBytes, out string key) || !r.Int(out int value))
                return false;
            // Pairs keep their wire order and repeated keys are not merged; whoever consumes the
            // snapshot decides which one counts.
            props[i] = new(key, value);
        }
        peer = new PeerSnapshot(actor, nick, props);
        return true;
    }

    private static Rpc? ReadRpc(ref WireReader r, WireLimits limits)
    {
        if (!r.Int(out int sender) || !r.Int(out int view) || !r.String(limits.MaxMethodNameBytes, out string method) || !ReadArg(ref r, limits, out var arg))
            return null;
        return new Rpc(sender, view, method, arg);
    }

    public static bool ReadArg(ref WireReader r, WireLimits limits, out RpcArg arg)
    {
        arg = default;
        if (!r.Byte(out byte kind))
            return false;
        switch ((RpcArgKind)kind)
        {
            case RpcArgKind.None:
                return true;
            case RpcArgKind.Text:
                // The only bound on the text is the whole message size. Within TryDecode the
                // packet has already passed that limit, but a direct caller of this public method
                // relies on the check here.
                if (!r.String(limits.MaxMessageBytes, out string text))
                    return false;
                arg = RpcArg.Of(text);
                return true;
            case RpcArgKind.Vector:
                if (!r.Vector(out var v))
                    return false;
                arg = RpcArg.Of(v);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Gives null when any single value is bad, so an update is delivered whole or not at all. Zero
    /// values are valid and give an empty array.
    /// </summary>
    private static StreamUpdate? ReadStream(ref WireReader r, WireLimits limits)
    {
        if (!r.Int(out int sender) || !r.Int(out int view) || !r.UInt(out uint seq) || !r.Byte(out byte count) || count > limits.MaxStreamValues)
            return null;
        var values = new object[count];
        for (int i = 0; i < count; i++)
        {
            if (!ReadValue(ref r, out values[i]))
                return null;
        }
        return new StreamUpdate(sender, view, seq, values);
    }

    private static bool ReadValue(ref WireReader r, out object value)
    {
        // Only fills the out parameter; it means nothing unless the method returns true.
        value = 0;
        if (!r.Byte(out byte kind))
            return false;
        // Each case joins the type to its read, so a known type with a cut-off payload fails its
        // when clause and falls to default, just like an unknown type. A bool byte of 2 is refused
        // the same way.
        switch ((StreamValueKind)kind)
        {
            case StreamValueKind.Int when r.Int(out int i):
                value = i;
                return true;
            case StreamValueKind.Float when r.Float(out float f):
                value = f;
                return true;
            case StreamValueKind.Vector when r.Vector(out var v):
                value = v;
                return true;
            case StreamValueKind.Bool when r.Byte(out byte b) && b <= 1:
                value = b == 1;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Checks only the form of the message. Whether the template exists, or the id belongs to the
    /// owner's block, is not tested here.
    /// </summary>
    private static Instantiate? ReadInstantiate(ref WireReader r, WireLimits limits)
    {
        if (!r.Int(out int owner) || !r.Int(out int view) || !r.String(limits.MaxNameBytes, out string template)
            || !r.Vector(out var pos) || !r.Vector(out var rot) || !r.Byte(out byte group))
            return null;
        return new Instantiate(owner, view, template, pos, rot, group);
    }
}
