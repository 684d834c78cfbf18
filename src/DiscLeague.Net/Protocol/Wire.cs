/*
 * Packs message fields into a growing byte array and unpacks them from a received span. Nothing on
 * the wire marks a field's type or name, so a reader must ask for the same fields in the same
 * order as they were written. On the writing side the field methods get their space from Reserve,
 * which grows the array and moves Length. On the reading side a check of the bytes left comes
 * before the position moves, and false means the field could not be read.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace DiscLeague.Net.Protocol;

/// <summary>Appends little-endian fields to a reusable buffer.</summary>
public sealed class WireWriter
{
    private byte[] _buffer;

    public WireWriter(int capacity = 256) => _buffer = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    /// <summary>
    /// The whole array, including stale bytes past Length. Growth replaces it, so a reference taken
    /// before a later write may point at the old one.
    /// </summary>
    public byte[] Buffer => _buffer;

    /// <summary>
    /// Keeps the array and its contents; the next message overwrites them from the start.
    /// </summary>
    public void Reset() => Length = 0;

    public byte[] ToArray() => Written.ToArray();

    public void Byte(byte value) => Reserve(1)[0] = value;

    public void Int(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void UInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void Long(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void Vector(Vector3 value)
    {
        Float(value.X);
        Float(value.Y);
        Float(value.Z);
    }

    /// <summary>A string as a 16-bit byte count and UTF-8; the reader enforces each field's limit.</summary>
    public void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        // Checked before anything is reserved, so a refused string leaves the buffer as it was.
        if (count > ushort.MaxValue)
            throw new ArgumentException("string too long for the wire", nameof(value));
        BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), (ushort)count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>
    /// Writes no length, so the reader must know the size some other way.
    /// </summary>
    public void Bytes(ReadOnlySpan<byte> value) => value.CopyTo(Reserve(value.Length));

    private Span<byte> Reserve(int count)
    {
        // Doubling keeps repeated growth rare, and the other bound covers a field larger than
        // that: at Length 250 of 256, 10 more bytes give 512, but 1000 more give 1250.
        if (Length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}

/// <summary>Reads fields back; every read fails softly so a bad packet never throws.</summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public readonly bool AtEnd => _position == _data.Length;

    public readonly int Position => _position;

    public bool Byte(out byte value)
    {
        value = 0;
        if (_data.Length - _position < 1)
            return false;
        value = _data[_position++];
        return true;
    }

    public bool Int(out int value)
    {
        value = 0;
        if (_data.Length - _position < 4)
            return false;
        value = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_position));
        _position += 4;
        return true;
    }

    public bool UInt(out uint value)
    {
        value = 0;
        if (_data.Length - _position < 4)
            return false;
        value = BinaryPrimitives.ReadUInt32LittleEndian(_data.Slice(_position));
        _position += 4;
        return true;
    }

    public bool Long(out long value)
    {
        value = 0;
        if (_data.Length - _position < 8)
            return false;
        value = BinaryPrimitives.ReadInt64LittleEndian(_data.Slice(_position));
        _position += 8;
        return true;
    }

    public bool Float(out float value)
    {
        value = 0;
        if (_data.Length - _position < 4)
            return false;
        value = BinaryPrimitives.ReadSingleLittleEndian(_data.Slice(_position));
        _position += 4;
        return true;
    }

    public bool Vector(out Vector3 value)
    {
        value = default;
        // A failure here can leave the position moved: with 10 bytes left, x and y are consumed
        // before z fails.
        if (!Float(out float x) || !Float(out float y) || !Float(out float z))
            return false;
        value = new Vector3(x, y, z);
        return true;
    }

    /// <summary>The raw UTF-8 of a string field, refused past maxBytes or when it is not valid UTF-8.</summary>
    public bool Utf8(int maxBytes, out ReadOnlySpan<byte> value)
    {
        value = default;
        if (_data.Length - _position < 2)
            return false;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(_data.Slice(_position));
        // The prefix is not consumed yet: with 5 bytes left and a count of 4, only 3 follow it, so
        // the read fails with the position still at the prefix.
        if (count > maxBytes || _data.Length - _position - 2 < count)
            return false;
        // A view into the packet, not a copy, so it is valid only as long as that memory.
        value = _data.Slice(_position + 2, count);
        if (!System.Text.Unicode.Utf8.IsValid(value))
            return false;
        _position += 2 + count;
        return true;
    }

    public bool String(int maxBytes, out string value)
    {
        value = "";
        if (!Utf8(maxBytes, out var bytes))
            return false;
        value = Encoding.UTF8.GetString(bytes);
        return true;
    }
}
