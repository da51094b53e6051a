using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Studio.Storage;

/// <summary>
/// A single-pass reader for project blobs (cubes, lines and strokes). It knows only the MS-NRBF records these
/// classes are written with (by this app or by the standard serialiser) and builds the records straight from
/// the bytes, which is several times faster than a general decoder on the many thousands of small records of
/// a large project. A blob that uses any other record is handed back (<see cref="Outcome.Unsupported"/>) for
/// the general decoder. Like that decoder it accepts references in any order, shared objects and null
/// elements, and it refuses lengths the blob cannot hold before allocating anything for them.
/// </summary>
internal sealed class FastBlobReader
{
    public enum Outcome { Read, OtherRoot, Unsupported }

    private const int MaxInlineDepth = 32;

    private sealed class Unsupported : Exception;

    private sealed record ClassMeta(string Name, string[] Members, byte[] Kinds, byte[] Primitives);

    private sealed class ClassNode(ClassMeta meta, object?[] values)
    {
        public readonly ClassMeta Meta = meta;
        public readonly object?[] Values = values;
    }

    private sealed class ArrayNode(string? elementClass, object?[] elements)
    {
        public readonly string? ElementClass = elementClass;
        public readonly object?[] Elements = elements;
    }

    private readonly record struct Ref(int Id);

    private readonly byte[] _blob;
    private int _at;
    private readonly Dictionary<int, object> _objects;
    private readonly Dictionary<int, ClassMeta> _metas = new();
    private readonly Dictionary<object, object> _mapped = new(ReferenceEqualityComparer.Instance);

    // The smallest record (a three-float array) takes 22 bytes: room for that many objects up front spares
    // the table its regrowths on a large project, and a small blob cannot claim more than it holds.
    private FastBlobReader(byte[] blob)
    {
        _blob = blob;
        _objects = new Dictionary<int, object>(Math.Min(blob.Length / 22, 1 << 20));
    }

    // Small integers (template indices) boxed once, not once per record.
    private static readonly object[] s_smallInts = Enumerable.Range(0, 256).Select(i => (object)i).ToArray();

    /// <summary>
    /// Reads a cube blob. <paramref name="otherRoot"/> names the root's class when it is not a
    /// <see cref="ProjectData"/>. Throws <see cref="InvalidDataException"/> on a broken blob.
    /// </summary>
    public static Outcome ReadCubes(byte[] blob, out ProjectData? project, out string? otherRoot) =>
        Read(blob, "ProjectData", static (reader, root) => new ProjectData(reader.ReadString(root, "name"),
            reader.Array(root, "cubesData", "CubeData", reader.Cube, skipNonFinite: true)), out project, out otherRoot);

    /// <summary>
    /// Reads a line or stroke blob. <paramref name="otherRoot"/> names the root's class when it is not a
    /// <see cref="ProjectStrokeData"/>. Throws <see cref="InvalidDataException"/> on a broken blob.
    /// </summary>
    public static Outcome ReadStrokes(byte[] blob, out ProjectStrokeData? project, out string? otherRoot) =>
        Read(blob, "ProjectStrokeData", static (reader, root) => new ProjectStrokeData(reader.ReadString(root, "name"),
            reader.Array(root, "strokeData", "StrokeData", reader.Stroke, skipNonFinite: true)), out project, out otherRoot);

    private static Outcome Read<T>(byte[] blob, string rootClass, Func<FastBlobReader, ClassNode, T> map,
        out T? project, out string? otherRoot) where T : class
    {
        project = null;
        otherRoot = null;
        var reader = new FastBlobReader(blob);
        try
        {
            int rootId = reader.Records();
            var root = reader.Resolve(new Ref(rootId)) ?? throw Invalid("the root object is null");
            if (root is not ClassNode node || node.Meta.Name != rootClass)
            {
                otherRoot = root is ClassNode c ? c.Meta.Name : root.GetType().Name;
                return Outcome.OtherRoot;
            }
            project = map(reader, node);
            return Outcome.Read;
        }
        catch (Unsupported) { return Outcome.Unsupported; }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or DecoderFallbackException or OverflowException)
        {
            throw Invalid($"the blob ends early or is damaged ({e.Message})");
        }
    }

    // ---- records ----

    /// <summary>Reads every record up to the end of the message; the root's id.</summary>
    private int Records()
    {
        if (Byte() != 0) throw Invalid("it does not start with a stream header");
        int rootId = Int();
        Int(); // header id
        if (Int() != 1 || Int() != 0) throw Invalid("unknown format version");
        while (true)
        {
            byte kind = Byte();
            if (kind == 11) return rootId;
            if (kind == 12) { Library(); continue; }
            if (Value(kind, depth: 0) is Ref) throw Invalid("a reference stands where an object must");
        }
    }

    private void Library()
    {
        Int();
        String();
    }

    /// <summary>One record that is a value: an object (kept under its id), a reference, or null.</summary>
    private object? Value(byte kind, int depth)
    {
        if (depth > MaxInlineDepth) throw Invalid("objects are nested too deeply");
        switch (kind)
        {
            case 12:
                Library();
                return Value(Byte(), depth);
            case 10: return null;
            case 9: return new Ref(Int());
            case 6:
            {
                int id = Int();
                return Keep(id, String());
            }
            case 5:
            {
                int id = Int();
                var meta = Meta();
                Int(); // library id
                _metas[id] = meta;
                return Keep(id, Members(meta, depth));
            }
            case 1:
            {
                int id = Int();
                if (!_metas.TryGetValue(Int(), out var meta)) throw Invalid("an object refers to a class description that is not there (yet)");
                return Keep(id, Members(meta, depth));
            }
            case 15: return PrimitiveArray();
            case 7: return ClassArray(depth);
            default: throw new Unsupported();
        }
    }

    private object Keep(int id, object value)
    {
        if (!_objects.TryAdd(id, value)) throw Invalid($"object id {id} is used twice");
        return value;
    }

    private ClassMeta Meta()
    {
        string name = String();
        int count = Int();
        if (count < 0 || count > Remaining) throw Invalid($"a class claims {count} members");
        var members = new string[count];
        for (int i = 0; i < count; i++) members[i] = String();
        var kinds = new byte[count];
        for (int i = 0; i < count; i++) kinds[i] = Byte();
        var primitives = new byte[count];
        for (int i = 0; i < count; i++)
        {
            switch (kinds[i])
            {
                case 0 or 7: primitives[i] = Byte(); break;
                case 3: String(); break;
                case 4: String(); Int(); break;
                case 1 or 2 or 5 or 6: break;
                default: throw Invalid($"member type {kinds[i]} is not part of MS-NRBF");
            }
        }
        return new ClassMeta(name, members, kinds, primitives);
    }

    private ClassNode Members(ClassMeta meta, int depth)
    {
        var values = new object?[meta.Members.Length];
        for (int i = 0; i < values.Length; i++)
            values[i] = meta.Kinds[i] == 0 ? Primitive(meta.Primitives[i]) : Value(Byte(), depth + 1);
        return new ClassNode(meta, values);
    }

    private object Primitive(byte type) => type switch
    {
        8 => Int() is var i && (uint)i < (uint)s_smallInts.Length ? s_smallInts[i] : i,
        11 => BinaryPrimitives.ReadSingleLittleEndian(Take(4)),
        1 => Byte() != 0,
        2 => Byte(),
        _ => throw new Unsupported(),
    };

    private object PrimitiveArray()
    {
        int id = Int();
        int length = Int();
        byte type = Byte();
        if (type is not (8 or 11)) throw new Unsupported();
        if (length < 0 || (long)length * 4 > Remaining) throw Invalid($"an array claims {length} elements, more than the blob holds");
        var bytes = Take(length * 4);
        object array = type == 11 ? MemoryMarshal.Cast<byte, float>(bytes).ToArray() : MemoryMarshal.Cast<byte, int>(bytes).ToArray();
        if (!BitConverter.IsLittleEndian) throw new Unsupported();
        return Keep(id, array);
    }

    private object ClassArray(int depth)
    {
        int id = Int();
        byte shape = Byte();
        int rank = Int();
        if (shape != 0 || rank != 1) throw new Unsupported();
        int length = Int();
        byte kind = Byte();
        if (kind != 4) throw new Unsupported();
        string elementClass = String();
        Int(); // library id
        // Null runs cost a few bytes for any count; no real project has more elements than its blob has bytes.
        if (length < 0 || length > _blob.Length) throw Invalid($"an array claims {length} elements in a blob of {_blob.Length} bytes");
        var elements = new object?[length];
        for (int i = 0; i < length;)
        {
            byte k = Byte();
            int nulls = k switch { 13 => Byte(), 14 => Int(), _ => -1 };
            if (nulls >= 0)
            {
                if (nulls < 1 || nulls > length - i) throw Invalid("a run of nulls goes past the end of its array");
                i += nulls;
                continue;
            }
            elements[i++] = Value(k, depth + 1);
        }
        return Keep(id, new ArrayNode(elementClass, elements));
    }

    // ---- mapping to the records ----

    private object? Resolve(object? value)
    {
        if (value is not Ref r) return value;
        if (!_objects.TryGetValue(r.Id, out var target)) throw Invalid($"a reference to object {r.Id} points at nothing");
        return target;
    }

    private object? Member(ClassNode owner, string member)
    {
        int i = System.Array.IndexOf(owner.Meta.Members, member);
        if (i < 0) throw Invalid($"{owner.Meta.Name} has no member {member}");
        return Resolve(owner.Values[i]);
    }

    private string? ReadString(ClassNode owner, string member) => Member(owner, member) switch
    {
        null => null,
        string s => s,
        _ => throw Invalid($"{owner.Meta.Name}.{member} is not a string"),
    };

    /// <summary>With <paramref name="skipNonFinite"/>, an element holding a NaN or infinite number is left null (logged).</summary>
    private T?[]? Array<T>(ClassNode owner, string member, string className, Func<ClassNode, T> read, bool skipNonFinite = false) where T : class
    {
        var value = Member(owner, member);
        if (value is null) return null;
        if (value is not ArrayNode array || array.ElementClass is null || !SameClass(array.ElementClass, className))
            throw Invalid($"{owner.Meta.Name}.{member} is not an array of {className}");
        return Mapped(array, () =>
        {
            var result = new T?[array.Elements.Length];
            for (int i = 0; i < result.Length; i++)
            {
                var element = Resolve(array.Elements[i]);
                if (element is null) continue;
                if (element is not ClassNode node || node.Meta.Name != className)
                    throw Invalid($"{owner.Meta.Name}.{member}[{i}] is not a {className}");
                try { result[i] = read(node); }
                catch (NonFiniteValueException e) when (skipNonFinite) { FiniteValues.LogSkipped(member, i, e); }
            }
            return result;
        });
    }

    private T Class<T>(ClassNode owner, string member, string className, Func<ClassNode, T> read) where T : class
    {
        if (Member(owner, member) is not ClassNode node || node.Meta.Name != className)
            throw Invalid($"{owner.Meta.Name}.{member} is not a {className}");
        return Mapped(node, () => read(node));
    }

    private CubeData Cube(ClassNode r) =>
        new(Floats(r, "position"), Floats(r, "color"),
            Member(r, "curType") as int? ?? throw Invalid($"{r.Meta.Name}.curType is not an Int32"));

    private StrokeData Stroke(ClassNode r) =>
        new(Floats(r, "color"),
            Class(r, "strokeVertices", "StrokeData+StrokeVertex", v => new StrokeData.StrokeVertex(
                Array(v, "verticesData", "StrokeData+StrokeVertex+VerticesData", d => new StrokeData.StrokeVertex.VerticesData(Floats(d, "vertice")))
                ?? throw Invalid("StrokeData+StrokeVertex.verticesData is null"))),
            Class(r, "strokeTriangles", "StrokeData+StrokeTris", t => new StrokeData.StrokeTris(
                Member(t, "triangles") as int[] ?? throw Invalid("StrokeData+StrokeTris.triangles is not an array of Int32"), copy: false)));

    /// <summary>Three floats (a colour or a vertex); each reference gets its own copy, as the leaves are small.</summary>
    private float[] Floats(ClassNode owner, string member)
    {
        var floats = Member(owner, member) as float[] ?? throw Invalid($"{owner.Meta.Name}.{member} is not an array of Single");
        if (floats.Length != 3) throw Invalid($"{owner.Meta.Name}.{member} has {floats.Length} values instead of 3");
        FiniteValues.Require(floats, owner.Meta.Name, member);
        return [floats[0], floats[1], floats[2]];
    }

    private T Mapped<T>(object node, Func<T> map) where T : class
    {
        if (_mapped.TryGetValue(node, out var done))
            return done as T ?? throw Invalid("one object is used as two different things");
        // Marked before mapping, so a cycle back to it is refused instead of followed.
        _mapped[node] = this;
        var value = map();
        _mapped[node] = value;
        return value;
    }

    // The standard serialiser may write an element class with its library: "StrokeData, Lib".
    private static bool SameClass(string written, string expected) =>
        written == expected || (written.StartsWith(expected, StringComparison.Ordinal) && written.Length > expected.Length && written[expected.Length] == ',');

    // ---- bytes ----

    private int Remaining => _blob.Length - _at;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining) throw Invalid("the blob ends early");
        var span = _blob.AsSpan(_at, count);
        _at += count;
        return span;
    }

    private byte Byte() => Take(1)[0];

    private int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private string String()
    {
        int length = 0, shift = 0;
        byte b;
        do
        {
            if (shift > 28) throw Invalid("a string length is too long");
            b = Byte();
            length |= (b & 0x7F) << shift;
            shift += 7;
        } while ((b & 0x80) != 0);
        if (length < 0) throw Invalid("a string length is negative");
        return Encoding.UTF8.GetString(Take(length));
    }

    private static InvalidDataException Invalid(string message) => new(message);
}
