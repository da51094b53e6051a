/*
 * Decodes a message body front to back over the caller's bytes, without copying them first.
 * Fixed-size values, string bytes and packed integers all pass through Take, which checks the
 * length and advances the single position, so reads must repeat the order and types of the writes.
 * Input that fails a check raises MalformedMessageException, possibly after part of a value has
 * been consumed, so a reader that threw cannot resume at a known place.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>A message that does not decode: too short, a length beyond its end, or a value out of range.</summary>
public sealed class MalformedMessageException(string message) : Exception(message);

/// <summary>Reads what <see cref="NetWriter"/> wrote. Every read checks the remaining length first.</summary>
public ref struct NetReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    public NetReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public int Remaining => _data.Length - _position;
    public bool AtEnd => _position >= _data.Length;

    private ReadOnlySpan<byte> Take(int count)
    {
        // Comparing with Remaining, not adding to the position, avoids integer overflow; a refused
        // count leaves the position unchanged.
        if (count < 0 || count > Remaining)
            throw new MalformedMessageException($"message ends early (wanted {count} bytes, {Remaining} left)");
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw new MalformedMessageException($"bad boolean {b}"),
    };

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint ReadPackedUInt()
    {
        uint value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            // The fifth byte supplies bits 28 to 31, so only its low four bits may be set. Shorter
            // example: AC 02 gives 0x2C + (2 << 7) = 300.
            if (shift == 28 && b > 0x0F) throw new MalformedMessageException("packed integer too long");
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new MalformedMessageException("packed integer too long");
    }

    public int ReadPackedInt() => unchecked((int)ReadPackedUInt());

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public string ReadString()
    {
        uint count = ReadPackedUInt();
        // Compared before the cast, so a count above int.MaxValue is refused here and cannot turn
        // negative.
        if (count > Remaining) throw new MalformedMessageException($"string of {count} bytes past the end");
        // The second argument makes invalid bytes throw; the default decoder would substitute
        // replacement characters.
        try { return new UTF8Encoding(false, true).GetString(Take((int)count)); }
        catch (DecoderFallbackException) { throw new MalformedMessageException("string is not UTF-8"); }
    }

    /// <summary>
    /// C# evaluates arguments left to right, which matches the written X, Y, Z order.
    /// </summary>
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public Color ReadColor() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>
    /// The result is a view into the message, not a copy.
    /// </summary>
    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    public Vector3[] ReadVector3Array()
    {
        int count = ReadUShort();
        // Checked before allocating, at 12 bytes a point; the largest product, 65,535 * 12 =
        // 786,420, fits an int.
        if (count * 12 > Remaining) throw new MalformedMessageException($"{count} points past the end");
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = ReadVector3();
        return points;
    }

    public int[] ReadIntArray()
    {
        int count = ReadUShort();
        // A packed integer takes one to five bytes, so this is only a lower bound; ReadPackedInt
        // catches a later shortfall.
        if (count > Remaining) throw new MalformedMessageException($"{count} integers past the end");
        var values = new int[count];
        for (int i = 0; i < count; i++) values[i] = ReadPackedInt();
        return values;
    }
}
