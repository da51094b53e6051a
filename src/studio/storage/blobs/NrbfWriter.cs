/*
 * Appends each record at the end of one rented buffer, little-endian, and hands out the finished
 * stream as a copy. The private helpers write single fields and reserve their own room, while
 * records of known size reserve it once and write directly. Callers write Header first, then
 * Library, the objects and MessageEnd, and take ToArray before Dispose. Ids, order and the number
 * of values after a class or array head are not checked here, so the caller must keep them
 * consistent.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Studio.Storage;

/// <summary>
/// Writes MS-NRBF records into a pooled in-memory buffer. It knows the records, not the classes: callers
/// lay out the object graph. Dispose returns the buffer to the pool.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    /// <summary>
    /// These numbers go into the stream as the leading byte of each record, so changing one makes
    /// stored blobs unreadable.
    /// </summary>
    private enum Record : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
    }

    public enum MemberKind : byte { Primitive = 0, String = 1, Class = 4, PrimitiveArray = 7 }

    public enum Primitive : byte { Int32 = 8, Single = 11 }

    /// <summary>A member's declared type: its kind and, for classes, the type name; for primitives, the primitive.</summary>
    public readonly record struct Member(string Name, MemberKind Kind, Primitive PrimitiveType = default, string? ClassName = null);

    /// <summary>
    /// Usually longer than the content: only the first _length bytes are meaningful, the rest is
    /// whatever the pool left there.
    /// </summary>
    private byte[] _buffer;
    private int _length;

    /// <summary>
    /// A good estimate avoids regrowth. ProjectBlobWriter reserves 72 bytes per cube, and a cube
    /// after the first takes 67: two arrays of 22, a 9-byte head, two 5-byte references and a
    /// 4-byte integer.
    /// </summary>
    public NrbfWriter(int initialCapacity = 4096) => _buffer = ArrayPool<byte>.Shared.Rent(initialCapacity);

    public int Length => _length;

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    public void Dispose()
    {
        // The field is emptied before the return, so a second Dispose finds length zero and does
        // not give the same array back twice.
        var buffer = _buffer;
        _buffer = [];
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
    }

    public void Header(int rootId)
    {
        Byte((byte)Record.SerializedStreamHeader);
        Int(rootId);
        Int(-1); // header id
        Int(1);  // major version
        Int(0);  // minor version
    }

    public void Library(int libraryId, string name)
    {
        Byte((byte)Record.BinaryLibrary);
        Int(libraryId);
        String(name);
    }

    /// <summary>The first object of a class: its name, member names and member types. Member values follow.</summary>
    public void ClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<Member> members, int libraryId)
    {
        Byte((byte)Record.ClassWithMembersAndTypes);
        Int(objectId);
        String(className);
        Int(members.Length);
        // The format groups by column, not by member, hence three passes. For a cube: three names,
        // then kinds 7, 7, 0, then primitive types 11, 11, 8. A String member adds nothing in the
        // third pass.
        foreach (var m in members) String(m.Name);
        foreach (var m in members) Byte((byte)m.Kind);
        foreach (var m in members)
        {
            switch (m.Kind)
            {
                case MemberKind.Primitive:
                case MemberKind.PrimitiveArray:
                    Byte((byte)m.PrimitiveType);
                    break;
                case MemberKind.Class:
                    String(m.ClassName!);
                    Int(libraryId);
                    break;
            }
        }
        Int(libraryId);
    }

    /// <summary>A further object of a class already described by the object <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int objectId, int metadataId)
    {
        Ensure(9);
        _buffer[_length] = (byte)Record.ClassWithId;
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length + 1), objectId);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length + 5), metadataId);
        _length += 9;
    }

    public void ObjectString(int objectId, string value)
    {
        Byte((byte)Record.BinaryObjectString);
        Int(objectId);
        String(value);
    }

    public void Reference(int objectId)
    {
        Ensure(5);
        _buffer[_length] = (byte)Record.MemberReference;
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length + 1), objectId);
        _length += 5;
    }

    public void Null() => Byte((byte)Record.ObjectNull);

    /// <summary>A run of null array elements in as few records as the format allows.</summary>
    public void Nulls(int count)
    {
        // ProjectBlobWriter.FlushNulls skips empty runs, so count is at least 1 here. A run of 255
        // takes two bytes, one of 256 takes five.
        if (count == 1) Null();
        else if (count <= 255)
        {
            Byte((byte)Record.ObjectNullMultiple256);
            Byte((byte)count);
        }
        else
        {
            Byte((byte)Record.ObjectNullMultiple);
            Int(count);
        }
    }

    /// <summary>The head of a one-dimensional array of class objects; its elements follow.</summary>
    public void ClassArray(int objectId, int length, string elementClassName, int libraryId)
    {
        Byte((byte)Record.BinaryArray);
        Int(objectId);
        Byte(0); // single-dimensional, zero-based
        Int(1);  // rank
        Int(length);
        Byte((byte)MemberKind.Class);
        String(elementClassName);
        Int(libraryId);
    }

    public void SingleArray(int objectId, ReadOnlySpan<float> values)
    {
        // ArrayHead also reserves the elements' room and may replace _buffer, so the span for the
        // copy is taken only afterwards.
        ArrayHead(objectId, Primitive.Single, values.Length);
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(values).CopyTo(_buffer.AsSpan(_length));
        else
            for (int i = 0; i < values.Length; i++)
                BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length + i * 4), values[i]);
        _length += values.Length * 4;
    }

    public void Int32Array(int objectId, ReadOnlySpan<int> values)
    {
        ArrayHead(objectId, Primitive.Int32, values.Length);
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(values).CopyTo(_buffer.AsSpan(_length));
        else
            for (int i = 0; i < values.Length; i++)
                BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length + i * 4), values[i]);
        _length += values.Length * 4;
    }

    /// <summary>
    /// Written without a record tag, because the class description has already declared the
    /// member's type.
    /// </summary>
    public void Int32(int value) => Int(value);

    public void MessageEnd() => Byte((byte)Record.MessageEnd);

    /// <summary>The head of a primitive array of 4-byte elements, with room made for them.</summary>
    private void ArrayHead(int objectId, Primitive type, int count)
    {
        // The head is 10 bytes: tag, id, count and element type. The 4L keeps the sum in 64 bits,
        // so a huge count reaches the size check in Ensure instead of wrapping.
        Ensure(10 + count * 4L);
        var span = _buffer.AsSpan(_length);
        span[0] = (byte)Record.ArraySinglePrimitive;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], objectId);
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], count);
        span[9] = (byte)type;
        _length += 10;
    }

    private void Byte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    private void Int(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    /// <summary>A length-prefixed string: UTF-8 bytes after their count in 7-bit groups.</summary>
    private void String(string value)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        // Five bytes is the longest prefix a 32-bit count can need.
        Ensure(5 + byteCount);
        uint n = (uint)byteCount;
        // Low groups go first, and the high bit says another follows: 300 bytes gives 0xAC, then
        // 0x02.
        while (n >= 0x80)
        {
            _buffer[_length++] = (byte)(n | 0x80);
            n >>= 7;
        }
        _buffer[_length++] = (byte)n;
        _length += Encoding.UTF8.GetBytes(value, _buffer.AsSpan(_length));
    }

    /// <summary>
    /// May swap _buffer, so any span over it must be taken after this call.
    /// </summary>
    private void Ensure(long extra)
    {
        if (_length + extra <= _buffer.Length) return;
        // Doubling keeps the total copying proportional to the final size; a larger single request
        // wins over it. With 4090 of 4096 bytes used and 10 more needed, 8192 is requested.
        long wanted = Math.Max((long)_buffer.Length * 2, _length + extra);
        if (wanted > Array.MaxLength) throw new InvalidOperationException("The project is too large to store.");
        var bigger = ArrayPool<byte>.Shared.Rent((int)wanted);
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = bigger;
    }
}
