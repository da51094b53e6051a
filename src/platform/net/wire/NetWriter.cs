using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// Writes one message body. Integers are packed (7 bits a byte), floats are little-endian, strings UTF-8
/// with a packed byte length, arrays carry a 16-bit element count. A writer is reused: <see cref="Reset"/>.
/// </summary>
public sealed class NetWriter
{
    /// <summary>Most elements one array argument can carry (its count travels as 16 bits).</summary>
    public const int MaxArrayCount = ushort.MaxValue;

    private byte[] _buffer;
    private int _length;

    public NetWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);
    internal byte[] Buffer => _buffer;

    public void Reset() => _length = 0;

    private Span<byte> Grow(int count)
    {
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public void WriteByte(byte value) => Grow(1)[0] = value;
    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);

    public void WritePackedUInt(uint value)
    {
        while (value >= 0x80)
        {
            WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        WriteByte((byte)value);
    }

    /// <summary>A signed integer travels as its 32-bit two's complement, packed: −1 takes five bytes.</summary>
    public void WritePackedInt(int value) => WritePackedUInt(unchecked((uint)value));

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);

    public void WriteString(string? value)
    {
        value ??= "";
        int count = Encoding.UTF8.GetByteCount(value);
        WritePackedUInt((uint)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
    }

    public void WriteVector3(Vector3 v) { WriteFloat(v.X); WriteFloat(v.Y); WriteFloat(v.Z); }

    public void WriteQuaternion(Quaternion q) { WriteFloat(q.X); WriteFloat(q.Y); WriteFloat(q.Z); WriteFloat(q.W); }

    public void WriteColor(Color c) { WriteFloat(c.R); WriteFloat(c.G); WriteFloat(c.B); WriteFloat(c.A); }

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    /// <summary>Writes a point array; more than 65,535 points is refused, never cut short.</summary>
    public void WriteVector3Array(Vector3[]? points)
    {
        points ??= [];
        WriteCount(points.Length, "point");
        foreach (var p in points) WriteVector3(p);
    }

    /// <summary>Writes an integer array; more than 65,535 integers is refused, never cut short.</summary>
    public void WriteIntArray(int[]? values)
    {
        values ??= [];
        WriteCount(values.Length, "integer");
        foreach (var v in values) WritePackedInt(v);
    }

    private void WriteCount(int count, string what)
    {
        if (count > MaxArrayCount)
            throw new ArgumentException(
                $"An array of {count} {what}s does not fit a network message (at most {MaxArrayCount}); nothing was sent.");
        WriteUShort((ushort)count);
    }
}
