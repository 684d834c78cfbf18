using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;

namespace DiscLeague.Net.Service;

/// <summary>
/// The answer to a first connection request, which the client must bring back in its second: a
/// keyed hash of its address, its port and the time, so that only a sender that receives at that
/// address can show it. The server keeps nothing per request; the key is new with every server.
/// </summary>
public sealed class AdmissionCookies
{
    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
    private readonly TimeProvider _clock;
    private readonly long _slotTicks;

    public AdmissionCookies(int lifetimeMs, TimeProvider? clock = null)
    {
        _clock = clock ?? TimeProvider.System;
        _slotTicks = Math.Max(1, (long)(Math.Max(1, lifetimeMs) / 1000.0 * _clock.TimestampFrequency));
    }

    /// <summary>A cookie for this sender, good for the rest of this time slot and the whole next one.</summary>
    public long Issue(IPEndPoint from) => Mac(from, Slot());

    /// <summary>Whether the cookie is one this server gave that sender, in this time slot or the one before.</summary>
    public bool IsValid(IPEndPoint from, long cookie)
    {
        if (cookie == 0)
            return false;
        long slot = Slot();
        return cookie == Mac(from, slot) || cookie == Mac(from, slot - 1);
    }

    private long Slot() => _clock.GetTimestamp() / _slotTicks;

    private long Mac(IPEndPoint from, long slot)
    {
        Span<byte> data = stackalloc byte[16 + 2 + 8];
        int length = 0;
        if (!from.Address.TryWriteBytes(data, out length))
            return 0;
        BinaryPrimitives.WriteUInt16LittleEndian(data[length..], (ushort)from.Port);
        BinaryPrimitives.WriteInt64LittleEndian(data[(length + 2)..], slot);
        Span<byte> hash = stackalloc byte[32];
        HMACSHA256.HashData(_key, data[..(length + 10)], hash);
        long mac = BinaryPrimitives.ReadInt64LittleEndian(hash);
        // Zero means "no cookie" on the wire.
        return mac == 0 ? 1 : mac;
    }
}
