using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Recovery;

/// <summary>Reading and writing the plain values of the painting copies; counts are checked against the bytes there are.</summary>
internal static class PayloadIO
{
    public static void Write(this BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    public static void Write(this BinaryWriter w, Quaternion q) { w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W); }
    public static void Write(this BinaryWriter w, Color c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }

    public static Vector3 ReadVector(this BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    public static Quaternion ReadQuaternion(this BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    public static Color ReadColor(this BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>A count of items; a damaged one (more than the bytes left) is refused before anything is made for it.</summary>
    public static int ReadCount(this BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException($"the copy counts {n} items");
        return n;
    }

    /// <summary>Reads a copy's payload, turning a cut-short or damaged one into <see cref="InvalidDataException"/>.</summary>
    public static T Read<T>(byte[] payload, int format, Func<BinaryReader, T> read)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(payload));
            if (r.ReadInt32() != format) throw new InvalidDataException("the copy is of another format");
            return read(r);
        }
        catch (EndOfStreamException) { throw new InvalidDataException("the copy ends too soon"); }
        catch (ArgumentException e) { throw new InvalidDataException(e.Message); }
    }

    public static byte[] Write(int format, Action<BinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(format);
            write(w);
        }
        return stream.ToArray();
    }
}
