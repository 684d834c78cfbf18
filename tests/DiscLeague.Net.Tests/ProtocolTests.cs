/*
 * Checks that messages survive encoding and decoding unchanged, and that damaged or oversized ones
 * are refused. EveryKind supplies the samples for both the round-trip and the damage tests.
 * Decoding goes through the Decodes helper, which runs the full decoder and the server's relay
 * reader on the same bytes and fails if they disagree. A test that calls it therefore covers both
 * readers.
 */
using System.Numerics;
using DiscLeague.Net.Protocol;

namespace DiscLeague.Net.Tests;

public class ProtocolTests
{
    /// <summary>
    /// A peer with two properties; the second peer in the RoomJoined sample has an empty name and
    /// none, so both shapes are covered.
    /// </summary>
    private static readonly PeerSnapshot Ann = new(1, "Ann", [new("Player_ID", 1), new("FlagID", 7)]);

    /// <summary>
    /// A new message kind needs a sample here to be covered by the two theories that read this
    /// list. Many values sit at the edges of their types: the lowest int, a stream number above
    /// int.MaxValue, the smallest positive float, negative 64-bit numbers and non-ASCII text.
    /// </summary>
    public static TheoryData<NetMessage> EveryKind() =>
    [
        new Hello("DiscLeague", "Soccer_MP_Room_2"),
        new Hello("DiscLeague", "Soccer_MP_Room_2", -4_000_000_000_123),
        new Challenge(0x1234_5678_9abc_def0),
        new Welcome(),
        new ServerInstance(-7_000_000_000_001),
        new SetNickname(2, "Bob \u00e9\u00e8"),
        new SetProperty(2, "Player_ID", -2147483648, 1),
        new JoinRandom(),
        new JoinRandomFailed(),
        new CreateRoom(2),
        new RoomJoined("room-1f", 2, 1, [Ann, new PeerSnapshot(2, "", [])]),
        new LeaveRoom(),
        new RoomLeft(),
        new PeerEntered(Ann),
        new PeerLeft(2),
        new MasterChanged(2),
        new Rpc(1, 20, "Player_1Turn", RpcArg.None),
        new Rpc(2, 20, "PostShoot", RpcArg.Of("Player_2")),
        new Rpc(2, 131073, "TestAddForceOther", RpcArg.Of(new Vector3(-12.5f, 3.25f, float.Epsilon))),
        new StreamUpdate(1, 65537, 4000000000, [3, 1.5f, new Vector3(1, 2, -0.5f), true, false]),
        new Instantiate(1, 65538, "PlayerTemplate", new Vector3(-4, 1.5f, -0.5f), new Vector3(0, 0, 180), 0),
        new LoadScene(2, "Game-MP"),
        new Redirect("rooms-2.example:5056", "0123456789ABCDEF0123456789ABCDEF"),
        new TakeSeat("0123456789ABCDEF0123456789ABCDEF"),
        new CreatePrivate(),
        new PrivateOpened("KMNPRT", 300),
        new FindPrivate("kmn prt"),
        new PrivateFound("KMNPRT", "Soccer_MP_Room_3"),
        new JoinPrivate("KMNPRT"),
        new PrivateRefused("KMNPRT", (byte)CodeRefusal.OtherStake, "Soccer_MP_Room_2"),
    ];

    /// <summary>
    /// Decodes, and checks that the server's relay reading (which builds nothing) takes exactly the
    /// calls and stream writes the full decoding takes, with the same object.
    /// </summary>
    private static bool Decodes(ReadOnlySpan<byte> bytes, WireLimits limits, out NetMessage? message)
    {
        bool decoded = Codec.TryDecode(bytes, limits, out message);
        bool relayed = Codec.TryReadRelayed(bytes, limits, out var kind, out int viewId);
        // Only a decoded Rpc or StreamUpdate has an object to expect. For other kinds, and for
        // bytes that fail to decode, this is null and the relay reader must refuse them.
        int? expected = decoded ? message switch { Rpc m => m.ViewId, StreamUpdate m => m.ViewId, _ => null } : null;
        // Checked in both directions: the relay reader may neither take what the decoder refuses
        // nor refuse a call or stream write it accepts.
        Assert.Equal(expected is not null, relayed);
        if (relayed)
        {
            Assert.Equal(expected, viewId);
            Assert.Equal(message!.Kind, kind);
        }
        return decoded;
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Every_kind_reads_back_as_written(NetMessage message)
    {
        byte[] bytes = Codec.Encode(message);

        Assert.Equal(WireVersion.Current, bytes[0]);
        Assert.True(Decodes(bytes, WireLimits.Default, out var decoded));
        // Compared member by member, because messages holding arrays would not be equal by
        // reference. Types are not part of that comparison, hence the separate check below.
        Assert.Equivalent(message, decoded, strict: true);
        Assert.Equal(message.GetType(), decoded!.GetType());
        // Encoding the decoded message again must give the same bytes, so nothing was lost or
        // normalised on the way.
        Assert.Equal(bytes, Codec.Encode(decoded));
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_cut_short_or_padded_message_is_refused(NetMessage message)
    {
        byte[] bytes = Codec.Encode(message);
        // Tries each proper prefix, from no bytes to one short of the whole, so a missing length
        // check in any field shows up.
        for (int length = 0; length < bytes.Length; length++)
            Assert.False(Decodes(bytes.AsSpan(0, length), WireLimits.Default, out _), $"accepted {length} of {bytes.Length} bytes");
        Assert.False(Decodes([.. bytes, 0], WireLimits.Default, out _));
        // The rest of the message is intact, so only the version byte can be the cause of the
        // refusal.
        bytes[0] = WireVersion.Current + 1;
        Assert.False(Decodes(bytes, WireLimits.Default, out _));
    }

    /// <summary>
    /// The packets all start with the current version, so they are refused for the fault named and
    /// not for their version.
    /// </summary>
    [Theory]
    [InlineData("unknown kind", new byte[] { WireVersion.Current, 99 })]
    [InlineData("unknown argument kind", new byte[] { WireVersion.Current, 14, 0, 0, 0, 0, 20, 0, 0, 0, 1, 0, (byte)'x', 7 })]
    [InlineData("bool stream value other than 0 or 1", new byte[] { WireVersion.Current, 15, 0, 0, 0, 0, 4, 0, 0, 0, 1, 0, 0, 0, 1, 4, 2 })]
    [InlineData("unknown stream value kind", new byte[] { WireVersion.Current, 15, 0, 0, 0, 0, 4, 0, 0, 0, 1, 0, 0, 0, 1, 9, 0, 0, 0, 0 })]
    [InlineData("invalid UTF-8 in a name", new byte[] { WireVersion.Current, 3, 0, 0, 0, 0, 2, 0, 0xC3, 0x28 })]
    [InlineData("string longer than its packet", new byte[] { WireVersion.Current, 3, 0, 0, 0, 0, 40, 0, (byte)'a' })]
    [InlineData("room snapshot of three peers", new byte[] { WireVersion.Current, 8, 1, 0, (byte)'r', 1, 0, 0, 0, 1, 0, 0, 0, 3 })]
    public void Malformed_messages_are_refused(string what, byte[] bytes)
    {
        Assert.False(Decodes(bytes, WireLimits.Default, out _), what);
    }

    [Fact]
    public void The_challenge_written_in_place_is_the_one_encoded()
    {
        Span<byte> buffer = stackalloc byte[16];
        // Comparing whole arrays also checks that the returned span covers just the bytes written,
        // not the full 16-byte buffer.
        Assert.Equal(Codec.Encode(new Challenge(-77)), Codec.WriteChallenge(-77, buffer).ToArray());
    }

    [Fact]
    public void Names_and_whole_messages_are_bounded()
    {
        // Limits are read from WireLimits and not repeated here, so the tests follow if they
        // change. Where both sides are tried, the limit itself must pass and one more must fail.
        // The filler letters take one byte each in UTF-8, so string length equals byte count.
        var limits = WireLimits.Default;
        Assert.True(Decodes(Codec.Encode(new Rpc(0, 1, new string('m', limits.MaxMethodNameBytes), RpcArg.None)), limits, out _));
        Assert.False(Decodes(Codec.Encode(new Rpc(0, 1, new string('m', limits.MaxMethodNameBytes + 1), RpcArg.None)), limits, out _));
        Assert.False(Decodes(Codec.Encode(new SetProperty(0, new string('k', limits.MaxNameBytes + 1), 1, 0)), limits, out _));
        Assert.True(Decodes(Codec.Encode(new StreamUpdate(0, 1, 1, [.. Enumerable.Repeat<object>(1, limits.MaxStreamValues)])), limits, out _));
        Assert.False(Decodes(Codec.Encode(new StreamUpdate(0, 1, 1, [.. Enumerable.Repeat<object>(1, limits.MaxStreamValues + 1)])), limits, out _));

        // The size of the same call with empty text. Filling the text with MaxMessageBytes minus
        // this makes a message of exactly the limit, and one more letter goes over. This holds
        // only while the method name stays "Chat" in all three calls and the text's length prefix
        // has a fixed size.
        int overhead = Codec.Encode(new Rpc(0, 1, "Chat", RpcArg.Of(""))).Length;
        Assert.True(Decodes(Codec.Encode(new Rpc(0, 1, "Chat", RpcArg.Of(new string('c', limits.MaxMessageBytes - overhead)))), limits, out _));
        Assert.False(Decodes(Codec.Encode(new Rpc(0, 1, "Chat", RpcArg.Of(new string('c', limits.MaxMessageBytes - overhead + 1)))), limits, out _));
    }
}
