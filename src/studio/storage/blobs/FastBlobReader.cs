using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Studio.Storage;

/// <summary>
/// A direct reader for project blobs (cubes, lines and strokes). It knows only the MS-NRBF records these classes are written
/// with (by this app or by the standard serialiser). A first pass checks every record and notes where each
/// object lies in the blob; a second pass reads the records from there straight into the project, so the
/// hundreds of thousands of small records of a large project never exist as objects of their own (building
/// and collecting those was most of the cost of a load). A blob that uses any other record is handed back
/// (<see cref="Outcome.Unsupported"/>) for the general decoder. Like that decoder it accepts references in
/// any order, shared objects and null elements, and it refuses lengths the blob cannot hold before
/// allocating anything for them.
/// </summary>
internal sealed class FastBlobReader
{
    public enum Outcome { Read, OtherRoot, Unsupported }

    private const int MaxInlineDepth = 32;

    // Record kinds of MS-NRBF used by these classes.
    private const byte ClassWithId = 1, ClassWithMembersAndTypes = 5, ObjectString = 6, BinaryArray = 7,
        MemberReference = 9, ObjectNull = 10, MessageEnd = 11, Library = 12, NullMultiple256 = 13,
        NullMultiple = 14, ArraySinglePrimitive = 15;

    private const byte Int32Type = 8, SingleType = 11;

    /// <summary>A null member or element; any other value is the id of an object (inline or referred to), and no id is 0.</summary>
    private const int NullValue = 0;

    private sealed class Unsupported : Exception;

    private sealed class ClassMeta(string name, string[] members, byte[] kinds, byte[] primitives)
    {
        public readonly string Name = name;
        public readonly string[] Members = members;
        public readonly byte[] Kinds = kinds;
        public readonly byte[] Primitives = primitives;

        // The mapping asks for the same few members and class names hundreds of thousands of times, always
        // with the same literal strings: the last answer is kept for each.
        private string? _lastMember, _lastName;
        private int _lastIndex;
        private bool _lastIs;

        public int IndexOf(string member)
        {
            if (!ReferenceEquals(member, _lastMember))
            {
                _lastIndex = System.Array.IndexOf(Members, member);
                _lastMember = member;
            }
            return _lastIndex;
        }

        public bool Is(string className)
        {
            if (!ReferenceEquals(className, _lastName))
            {
                _lastIs = Name == className;
                _lastName = className;
            }
            return _lastIs;
        }
    }

    /// <summary>
    /// Where an object lies: its kind, where its content starts (the members of a class, the values of a
    /// primitive array, the length of a class array, the length prefix of a string) and the offset after
    /// it. Twelve bytes, as a large project has hundreds of thousands of them.
    /// </summary>
    private readonly struct Entry(byte kind, int at, int end, byte type = 0, int meta = 0)
    {
        private readonly int _info = kind | type << 8 | meta << 16;
        public readonly int At = at;
        public readonly int End = end;

        public byte Kind => (byte)_info;
        /// <summary>Element type of a primitive array.</summary>
        public byte Type => (byte)(_info >> 8);
        /// <summary>Index of the class description of a class, of the element class of a class array.</summary>
        public int Meta => (int)((uint)_info >> 16);
        /// <summary>Element count of a primitive array.</summary>
        public int Count => (End - At) / 4;
    }

    /// <summary>Class descriptions are counted in 16 bits of an entry; a blob with more goes to the general decoder.</summary>
    private const int MaxMetas = ushort.MaxValue;

    // Objects by id: ids are small and dense in practice, so most live in a table; an id far beyond the
    // records read so far goes to a dictionary instead, so a hostile id cannot make the table large.
    private const int TableSlack = 4096;
    private Entry[] _table;
    private Dictionary<int, Entry>? _far;
    private int _records;
    /// <summary>What each container became (arrays, vertex and index holders); the small leaves are not kept.</summary>
    private readonly Dictionary<int, object> _mapped = new();

    private readonly byte[] _blob;
    private int _at;
    private readonly Dictionary<int, int> _metaOfId = new();
    private int _lastMetaId, _lastMetaIndex;
    private readonly List<ClassMeta> _metas = new();
    private readonly Dictionary<string, int> _elementMetas = new(StringComparer.Ordinal);
    /// <summary>Marks an object whose mapping is under way, so a cycle back to it is refused instead of followed.</summary>
    private static readonly object s_inProgress = new();

    private FastBlobReader(byte[] blob)
    {
        _blob = blob;
        // Sized for records of about 20 bytes each (a vertex and its coordinates take 36), so a large blob
        // seldom makes the table grow.
        _table = new Entry[Math.Min(blob.Length / 20, 1 << 24) + 64];
    }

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

    private static Outcome Read<T>(byte[] blob, string rootClass, Func<FastBlobReader, int, T> map, out T? project, out string? otherRoot)
        where T : class
    {
        project = null;
        otherRoot = null;
        var reader = new FastBlobReader(blob);
        try
        {
            int rootId = reader.Records();
            var root = reader.Get(rootId);
            if (!IsClass(root.Kind) || !reader.MetaOf(root).Is(rootClass))
            {
                otherRoot = IsClass(root.Kind) ? reader.MetaOf(root).Name : root.Kind == ObjectString ? "String" : "array";
                return Outcome.OtherRoot;
            }
            project = map(reader, rootId);
            return Outcome.Read;
        }
        catch (Unsupported) { return Outcome.Unsupported; }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or DecoderFallbackException or OverflowException)
        {
            throw Invalid($"the blob ends early or is damaged ({e.Message})");
        }
    }

    // ---- first pass: check every record and note where each object lies ----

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
            if (kind == MessageEnd) return rootId;
            if (kind == Library) { ReadLibrary(); continue; }
            if (kind == MemberReference) throw Invalid("a reference stands where an object must");
            Value(kind, depth: 0, AnyType);
        }
    }

    private void ReadLibrary()
    {
        // Libraries share the objects' ids.
        int id = Id();
        Keep(id, new Entry(Library, 0, 0));
        // A library name that is no assembly name is damage, as the general decoder holds it to be.
        if (!System.Reflection.Metadata.AssemblyNameInfo.TryParse(String(), out _)) throw Invalid("a library name is not an assembly name");
    }

    /// <summary>A library id, which must name a library record read before it.</summary>
    private void LibraryId()
    {
        int id = Id();
        if (!Exists(id) || Get(id).Kind != Library) throw Invalid("a class names a library that is not there (yet)");
    }

    /// <summary>
    /// One record that is a value of a member or element of declared type <paramref name="type"/> (a
    /// member type of the format); an object is noted under its id.
    /// </summary>
    private void Value(byte kind, int depth, byte type)
    {
        if (depth > MaxInlineDepth) throw Invalid("objects are nested too deeply");
        if (!Fits(kind, type)) throw Invalid($"a record of kind {kind} stands where the member type {type} allows none");
        switch (kind)
        {
            case Library:
                ReadLibrary();
                Value(Byte(), depth, type);
                return;
            case ObjectNull: return;
            case MemberReference: Id(); return;
            case ObjectString:
            {
                int id = Id();
                int at = _at;
                String();
                Keep(id, new Entry(kind, at, _at));
                return;
            }
            case ClassWithMembersAndTypes:
            {
                int id = Id();
                var meta = Meta();
                LibraryId();
                int index = AddMeta(meta);
                _metaOfId[id] = index;
                (_lastMetaId, _lastMetaIndex) = (id, index);
                Members(id, kind, index, depth);
                return;
            }
            case ClassWithId:
            {
                int id = Id();
                Members(id, kind, MetaIndexOf(Id()), depth);
                return;
            }
            case ArraySinglePrimitive: PrimitiveArray(); return;
            case BinaryArray: ClassArray(depth); return;
            default: throw new Unsupported();
        }
    }

    /// <summary>
    /// The class description an object refers to by the id of the object that carried it. Runs of objects
    /// share one (a line's vertices), so the last answer is kept; no id is 0, so the first lookup misses.
    /// </summary>
    private int MetaIndexOf(int metaId)
    {
        if (metaId == _lastMetaId) return _lastMetaIndex;
        if (!_metaOfId.TryGetValue(metaId, out int index)) throw Invalid("an object refers to a class description that is not there (yet)");
        (_lastMetaId, _lastMetaIndex) = (metaId, index);
        return index;
    }

    private ClassMeta Meta()
    {
        string name = TypeName();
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
                case 0 or 7:
                    primitives[i] = Byte();
                    // 4 and 17 are unused or mean null, and nothing above 18 is a primitive type.
                    if (primitives[i] is 0 or 4 or 17 or > 18) throw Invalid($"primitive type {primitives[i]} is not part of MS-NRBF");
                    break;
                case 3: TypeName(inLibrary: false); break;
                case 4: TypeName(); LibraryId(); break;
                case 1 or 2 or 5 or 6: break;
                default: throw Invalid($"member type {kinds[i]} is not part of MS-NRBF");
            }
        }
        return new ClassMeta(name, members, kinds, primitives);
    }

    private void Members(int id, byte kind, int metaIndex, int depth)
    {
        var meta = _metas[metaIndex];
        int at = _at;
        for (int i = 0; i < meta.Members.Length; i++)
        {
            if (meta.Kinds[i] == 0) SkipPrimitive(meta.Primitives[i]);
            else Value(Byte(), depth + 1, meta.Kinds[i]);
        }
        Keep(id, new Entry(kind, at, _at, meta: metaIndex));
    }

    // Member types of the format, and what a value of each may be written as in place: a reference or a
    // null always, else a record of the declared kind (a string, a class object, an array).
    private const byte StringType = 1, ObjectType = 2, SystemClassType = 3, ClassType = 4, ObjectArrayType = 5,
        StringArrayType = 6, PrimitiveArrayType = 7, AnyType = 255;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Fits(byte kind, byte type) => kind is Library or ObjectNull or MemberReference || type switch
    {
        AnyType or ObjectType => true,
        StringType => kind == ObjectString,
        SystemClassType or ClassType => kind is ClassWithId or ClassWithMembersAndTypes,
        ObjectArrayType or StringArrayType => kind == BinaryArray,
        PrimitiveArrayType => kind == ArraySinglePrimitive,
        _ => false,
    };

    private void SkipPrimitive(byte type) => Skip(type switch
    {
        Int32Type or SingleType => 4,
        1 or 2 => 1,
        _ => throw new Unsupported(),
    });

    private void PrimitiveArray()
    {
        int id = Id();
        int length = Int();
        byte type = Byte();
        if (type is not (Int32Type or SingleType) || !BitConverter.IsLittleEndian) throw new Unsupported();
        if (length < 0 || (long)length * 4 > Remaining) throw Invalid($"an array claims {length} elements, more than the blob holds");
        int at = _at;
        Skip(length * 4);
        Keep(id, new Entry(ArraySinglePrimitive, at, _at, type));
    }

    private void ClassArray(int depth)
    {
        int id = Id();
        byte shape = Byte();
        int rank = Int();
        if (shape != 0 || rank != 1) throw new Unsupported();
        int at = _at;
        int length = Int();
        byte kind = Byte();
        if (kind != 4) throw new Unsupported();
        string elementClass = TypeName();
        LibraryId();
        // Null runs cost a few bytes for any count; no real project has more elements than its blob has bytes.
        if (length < 0 || length > _blob.Length) throw Invalid($"an array claims {length} elements in a blob of {_blob.Length} bytes");
        if (!_elementMetas.TryGetValue(elementClass, out int metaIndex))
        {
            metaIndex = AddMeta(new ClassMeta(elementClass, [], [], []));
            _elementMetas[elementClass] = metaIndex;
        }
        for (int i = 0; i < length;)
        {
            byte k = Byte();
            int nulls = k switch { NullMultiple256 => Byte(), NullMultiple => Int(), _ => -1 };
            if (nulls >= 0)
            {
                if (nulls < 1 || nulls > length - i) throw Invalid("a run of nulls goes past the end of its array");
                i += nulls;
                continue;
            }
            Value(k, depth + 1, ClassType);
            i++;
        }
        Keep(id, new Entry(BinaryArray, at, _at, meta: metaIndex));
    }

    private void Keep(int id, Entry entry)
    {
        if (Exists(id)) throw Invalid($"object id {id} is used twice");
        _records++;
        if (id >= 0 && (id < _table.Length || id < 2L * _records + TableSlack))
        {
            if (id >= _table.Length)
                System.Array.Resize(ref _table, (int)Math.Max(id + 1L, Math.Min(2L * _table.Length, 2L * _records + TableSlack)));
            _table[id] = entry;
        }
        else (_far ??= new()).Add(id, entry);
    }

    private bool Exists(int id) =>
        (id >= 0 && id < _table.Length && _table[id].Kind != 0) || (_far is not null && _far.ContainsKey(id));

    // ---- second pass: the records, read from where the first pass found them ----

    private Entry Get(int id)
    {
        if (id >= 0 && id < _table.Length && _table[id].Kind != 0) return _table[id];
        if (_far is not null && _far.TryGetValue(id, out var far)) return far;
        throw Invalid($"a reference to object {id} points at nothing");
    }

    private static bool IsClass(byte kind) => kind is ClassWithId or ClassWithMembersAndTypes;

    private ClassMeta MetaOf(Entry entry) => _metas[entry.Meta];

    private int AddMeta(ClassMeta meta)
    {
        if (_metas.Count >= MaxMetas) throw new Unsupported();
        _metas.Add(meta);
        return _metas.Count - 1;
    }

    /// <summary>The value of one member of class object <paramref name="owner"/>; a member of a primitive type is refused.</summary>
    private int Member(int owner, string member, bool array, string what, out ClassMeta meta) =>
        Member(Get(owner), member, array, what, out meta);

    private int Member(Entry entry, string member, bool array, string what, out ClassMeta meta)
    {
        meta = MetaOf(entry);
        int index = meta.IndexOf(member);
        if (index < 0) throw Invalid($"{meta.Name} has no member {member}");
        _at = entry.At;
        for (int i = 0; i < index; i++)
        {
            if (meta.Kinds[i] == 0) SkipPrimitive(meta.Primitives[i]);
            else NextValue();
        }
        // The message is made only when needed: this runs for every vertex.
        return meta.Kinds[index] == 0 ? throw Invalid($"{meta.Name}.{member} is not {(array ? "an array of" : "a")} {what}") : NextValue();
    }

    /// <summary>Reads one value record at the cursor and moves past it: null, or the id of its object.</summary>
    private int NextValue()
    {
        while (true)
        {
            byte kind = Byte();
            switch (kind)
            {
                case Library:
                    // Noted by the first pass; only stepped over here.
                    Int();
                    String();
                    continue;
                case ObjectNull: return NullValue;
                case MemberReference: return Int();
                default:
                {
                    // Every other value record the first pass let through starts with its object's id.
                    int id = Int();
                    _at = Get(id).End;
                    return id;
                }
            }
        }
    }

    private string? ReadString(int owner, string member)
    {
        int id = Member(owner, member, false, "string", out var meta);
        if (id == NullValue) return null;
        var entry = Get(id);
        if (entry.Kind != ObjectString) throw Invalid($"{meta.Name}.{member} is not a string");
        _at = entry.At;
        return String();
    }

    /// <summary>With <paramref name="skipNonFinite"/>, an element holding a NaN or infinite number is left null (logged).</summary>
    private T?[]? Array<T>(int owner, string member, string className, Func<int, T> read, bool skipNonFinite = false) where T : class
    {
        int id = Member(owner, member, true, className, out var meta);
        if (id == NullValue) return null;
        var entry = Get(id);
        if (entry.Kind != BinaryArray || !MetaOf(entry).Is(className))
            throw Invalid($"{meta.Name}.{member} is not an array of {className}");
        return Mapped(id, () =>
        {
            var elements = Elements(entry);
            var result = new T?[elements.Length];
            for (int i = 0; i < result.Length; i++)
            {
                int element = elements[i];
                if (element == NullValue) continue;
                var e = Get(element);
                if (!IsClass(e.Kind) || !MetaOf(e).Is(className))
                    throw Invalid($"{meta.Name}.{member}[{i}] is not a {className}");
                try { result[i] = read(element); }
                catch (NonFiniteValueException x) when (skipNonFinite) { FiniteValues.LogSkipped(member, i, x); }
            }
            return result;
        });
    }

    /// <summary>The element values of an array: null or object ids.</summary>
    private int[] Elements(Entry array)
    {
        _at = array.At;
        var elements = new int[Int()];
        // Past the element kind, class name and library id, which the first pass checked.
        _at++;
        SkipString();
        _at += 4;
        for (int i = 0; i < elements.Length;)
        {
            byte k = _blob[_at];
            if (k is NullMultiple256 or NullMultiple)
            {
                _at++;
                int nulls = k == NullMultiple256 ? Byte() : Int();
                elements.AsSpan(i, nulls).Fill(NullValue);
                i += nulls;
                continue;
            }
            elements[i++] = NextValue();
        }
        return elements;
    }

    private T Class<T>(int owner, string member, string className, Func<int, T> read) where T : class
    {
        int id = Member(owner, member, false, className, out var meta);
        if (id == NullValue || Get(id) is var e && (!IsClass(e.Kind) || !MetaOf(e).Is(className)))
            throw Invalid($"{meta.Name}.{member} is not a {className}");
        return Mapped(id, () => read(id));
    }

    private CubeData Cube(int cube) => new(Floats(cube, "position"), Floats(cube, "color"), Int32(cube, "curType"));

    /// <summary>A member of primitive type Int32, read in place.</summary>
    private int Int32(int owner, string member)
    {
        var entry = Get(owner);
        var meta = MetaOf(entry);
        int index = meta.IndexOf(member);
        if (index < 0) throw Invalid($"{meta.Name} has no member {member}");
        if (meta.Kinds[index] != 0 || meta.Primitives[index] != Int32Type) throw Invalid($"{meta.Name}.{member} is not an Int32");
        _at = entry.At;
        for (int i = 0; i < index; i++)
        {
            if (meta.Kinds[i] == 0) SkipPrimitive(meta.Primitives[i]);
            else NextValue();
        }
        return Int();
    }

    private StrokeData Stroke(int stroke) =>
        new(Floats(stroke, "color"),
            Class(stroke, "strokeVertices", "StrokeData+StrokeVertex", Vertices),
            Class(stroke, "strokeTriangles", "StrokeData+StrokeTris", t => new StrokeData.StrokeTris(Ints(t, "triangles"), copy: false)));

    /// <summary>A line's vertices, read straight into points: no record is made for each vertex.</summary>
    private StrokeData.StrokeVertex Vertices(int holder)
    {
        const string VertexClass = "StrokeData+StrokeVertex+VerticesData";
        int id = Member(holder, "verticesData", true, VertexClass, out var meta);
        var entry = id == NullValue ? default : Get(id);
        if (entry.Kind != BinaryArray || !MetaOf(entry).Is(VertexClass))
            throw Invalid($"{meta.Name}.verticesData is not an array of {VertexClass}");
        // Read once however many holders share the array.
        var array = Mapped(id, () =>
        {
            var elements = Elements(entry);
            var points = new Vector3[elements.Length];
            bool[]? missing = null;
            for (int i = 0; i < elements.Length; i++)
            {
                int element = elements[i];
                if (element == NullValue)
                {
                    (missing ??= new bool[elements.Length])[i] = true;
                    continue;
                }
                var e = Get(element);
                if (!IsClass(e.Kind) || !MetaOf(e).Is(VertexClass)) throw Invalid($"{meta.Name}.verticesData[{i}] is not a {VertexClass}");
                var xyz = Three(e, "vertice", out _);
                points[i] = new Vector3(xyz[0], xyz[1], xyz[2]);
            }
            return new VertexArray(points, missing);
        });
        // Each holder gets points of its own: the first takes the array read, any later one a copy.
        if (!array.Taken)
        {
            array.Taken = true;
            return new StrokeData.StrokeVertex(array.Points, array.Missing);
        }
        return new StrokeData.StrokeVertex((Vector3[])array.Points.Clone(), (bool[]?)array.Missing?.Clone());
    }

    private sealed class VertexArray(Vector3[] points, bool[]? missing)
    {
        public readonly Vector3[] Points = points;
        public readonly bool[]? Missing = missing;
        public bool Taken;
    }

    /// <summary>Three floats (a colour); each reference gets its own copy, as the leaves are small.</summary>
    private float[] Floats(int owner, string member) => Three(Get(owner), member, out _).ToArray();

    /// <summary>Three finite floats, read in place.</summary>
    private ReadOnlySpan<float> Three(Entry owner, string member, out ClassMeta meta)
    {
        var array = Primitives(owner, member, SingleType, "Single", out _, out meta);
        if (array.Count != 3) throw Invalid($"{meta.Name}.{member} has {array.Count} values instead of 3");
        var floats = MemoryMarshal.Cast<byte, float>(Content(array));
        FiniteValues.Require(floats, meta.Name, member);
        return floats;
    }

    /// <summary>An index array, read once however many objects share it.</summary>
    private int[] Ints(int owner, string member)
    {
        var array = Primitives(Get(owner), member, Int32Type, "Int32", out int id, out _);
        return Mapped(id, () => MemoryMarshal.Cast<byte, int>(Content(array)).ToArray());
    }

    /// <summary>The primitive array of <paramref name="type"/> that member <paramref name="member"/> holds.</summary>
    private Entry Primitives(Entry owner, string member, byte type, string typeName, out int id, out ClassMeta meta)
    {
        id = Member(owner, member, true, typeName, out meta);
        var entry = id == NullValue ? default : Get(id);
        if (entry.Kind != ArraySinglePrimitive || entry.Type != type) throw Invalid($"{meta.Name}.{member} is not an array of {typeName}");
        return entry;
    }

    private ReadOnlySpan<byte> Content(Entry array) => _blob.AsSpan(array.At, array.End - array.At);

    private T Mapped<T>(int id, Func<T> map) where T : class
    {
        if (_mapped.TryGetValue(id, out var done))
            return done as T ?? throw Invalid("one object is used as two different things");
        _mapped[id] = s_inProgress;
        var value = map();
        _mapped[id] = value;
        return value;
    }

    // ---- bytes ----

    private int Remaining => _blob.Length - _at;

    private void Skip(int count)
    {
        if (count < 0 || count > Remaining) throw EndsEarly();
        _at += count;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        int at = _at;
        Skip(count);
        return _blob.AsSpan(at, count);
    }

    // The readers of single values run for every record: kept small enough to be inlined, with the
    // error made elsewhere.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private byte Byte() => (uint)_at < (uint)_blob.Length ? _blob[_at++] : throw EndsEarly();

    /// <summary>
    /// A class name, which must parse as a type name (as the general decoder requires); the name of a class
    /// of a library record carries no assembly of its own, as its library names that.
    /// </summary>
    private string TypeName(bool inLibrary = true)
    {
        string name = String();
        if (!System.Reflection.Metadata.TypeName.TryParse(name, out var parsed) || (inLibrary && parsed.AssemblyName is not null))
            throw Invalid("a class name is not a type name");
        return name;
    }

    /// <summary>An object, class or library id: never 0, which MS-NRBF leaves unused.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Id()
    {
        int id = Int();
        return id != 0 ? id : throw Invalid("an id is 0");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Int()
    {
        int at = _at;
        if (_blob.Length - at < 4) throw EndsEarly();
        _at = at + 4;
        return BinaryPrimitives.ReadInt32LittleEndian(_blob.AsSpan(at));
    }

    private static InvalidDataException EndsEarly() => Invalid("the blob ends early");

    private string String() => s_utf8.GetString(Take(StringLength()));

    private void SkipString() => Skip(StringLength());

    private int StringLength()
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
        return length;
    }

    // Bytes that are not UTF-8 are damage, as the general decoder holds them to be, not text to patch up.
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static InvalidDataException Invalid(string message) => new(message);
}
