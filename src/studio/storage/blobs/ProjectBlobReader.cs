using System.Formats.Nrbf;

namespace Studio.Storage;

/// <summary>
/// Maps a decoded MS-NRBF graph back to the project records. The decoder never instantiates types; this
/// side checks every class name and member type, and the size of every array before it is allocated.
/// Class names are matched without their library, so blobs from any writer load.
/// </summary>
internal sealed class ProjectBlobReader
{
    private readonly long _blobLength;

    // A container referenced from several places is mapped once, so a small hostile blob cannot make the
    // mapping copy one large array again and again. Leaves (three floats) are cheap to copy per reference.
    private readonly Dictionary<SerializationRecord, object> _mapped = new(ReferenceEqualityComparer.Instance);

    private ProjectBlobReader(long blobLength) => _blobLength = blobLength;

    /// <summary>Decodes the blob; the root record, or an <see cref="InvalidDataException"/> when it is not valid MS-NRBF.</summary>
    public static (SerializationRecord Root, ProjectBlobReader Reader) Decode(byte[] blob)
    {
        using var stream = new MemoryStream(blob, writable: false);
        try
        {
            return (NrbfDecoder.Decode(stream, leaveOpen: true), new ProjectBlobReader(blob.Length));
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            throw new InvalidDataException($"not a valid MS-NRBF stream ({e.Message})", e);
        }
    }

    public static bool IsClass(SerializationRecord record, string className) =>
        record is ClassRecord c && c.TypeName.FullName == className;

    /// <summary>The record's class name for a log line: shortened, and without line breaks, as it comes from outside.</summary>
    public static string Describe(SerializationRecord record) =>
        Describe(record is ClassRecord c ? c.TypeName.FullName : record.RecordType.ToString());

    /// <inheritdoc cref="Describe(SerializationRecord)"/>
    public static string Describe(string name)
    {
        if (name.Length > 80) name = name[..80] + "…";
        return new string(name.Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
    }

    public ProjectData ReadProjectData(ClassRecord root) => Guard(() =>
        new ProjectData(ReadName(root), ReadRecords(root, "cubesData", "CubeData", ReadCube, skipNonFinite: true)));

    public ProjectStrokeData ReadProjectStrokeData(ClassRecord root) => Guard(() =>
        new ProjectStrokeData(ReadName(root), ReadRecords(root, "strokeData", "StrokeData", ReadStroke, skipNonFinite: true)));

    private static T Guard<T>(Func<T> read)
    {
        try { return read(); }
        // The decoder resolves references lazily, so its own errors can surface here as well as type mismatches.
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private static string? ReadName(ClassRecord root) => root.GetString("name");

    private CubeData ReadCube(ClassRecord r) =>
        new(ReadFloats(r, "position"), ReadFloats(r, "color"), r.GetInt32("curType"));

    private StrokeData ReadStroke(ClassRecord r) =>
        new(ReadFloats(r, "color"),
            ReadClass(r, "strokeVertices", "StrokeData+StrokeVertex", ReadStrokeVertex),
            ReadClass(r, "strokeTriangles", "StrokeData+StrokeTris", ReadStrokeTris));

    private StrokeData.StrokeVertex ReadStrokeVertex(ClassRecord r) =>
        new(ReadRecords(r, "verticesData", "StrokeData+StrokeVertex+VerticesData", ReadVertex)
            ?? throw Invalid("StrokeData+StrokeVertex.verticesData is null"));

    private StrokeData.StrokeVertex.VerticesData ReadVertex(ClassRecord r) => new(ReadFloats(r, "vertice"));

    private StrokeData.StrokeTris ReadStrokeTris(ClassRecord r)
    {
        var ints = Member(r, "triangles") as SZArrayRecord<int>
            ?? throw Invalid($"{Name(r)}.triangles is not an array of Int32");
        return Mapped(ints, () => new StrokeData.StrokeTris(ints.GetArray(), copy: false));
    }

    /// <summary>A member that must hold an object of the given class; null is refused.</summary>
    private T ReadClass<T>(ClassRecord owner, string member, string className, Func<ClassRecord, T> read) where T : class
    {
        var record = Member(owner, member) as ClassRecord;
        if (record is null || record.TypeName.FullName != className)
            throw Invalid($"{Name(owner)}.{member} is not a {className}");
        return Mapped(record, () => read(record));
    }

    /// <summary>
    /// A member that holds an array of objects of one class, or null. Elements may be null. With
    /// <paramref name="skipNonFinite"/>, an element holding a NaN or infinite number is left null (logged).
    /// </summary>
    private T?[]? ReadRecords<T>(ClassRecord owner, string member, string className, Func<ClassRecord, T> read,
        bool skipNonFinite = false) where T : class
    {
        var value = Member(owner, member);
        if (value is null) return null;
        if (value is not SZArrayRecord<SerializationRecord> array)
            throw Invalid($"{Name(owner)}.{member} is not an array of {className}");
        // Null runs cost a few bytes for any count; no real project has more elements than its blob has bytes.
        if (array.Length > _blobLength)
            throw Invalid($"{Name(owner)}.{member} claims {array.Length} elements in a blob of {_blobLength} bytes");
        return Mapped(array, () =>
        {
            var records = array.GetArray();
            var result = new T?[records.Length];
            for (int i = 0; i < records.Length; i++)
            {
                if (records[i] is null) continue;
                if (records[i] is not ClassRecord element || element.TypeName.FullName != className)
                    throw Invalid($"{Name(owner)}.{member}[{i}] is not a {className}");
                try { result[i] = read(element); }
                catch (NonFiniteValueException e) when (skipNonFinite) { FiniteValues.LogSkipped(member, i, e); }
            }
            return result;
        });
    }

    /// <summary>A member that must hold three floats (a position, a colour or a vertex).</summary>
    private float[] ReadFloats(ClassRecord owner, string member)
    {
        var floats = Member(owner, member) as SZArrayRecord<float>
            ?? throw Invalid($"{Name(owner)}.{member} is not an array of Single");
        if (floats.Length != 3) throw Invalid($"{Name(owner)}.{member} has {floats.Length} values instead of 3");
        float[] values = floats.GetArray()!;
        FiniteValues.Require(values, Name(owner), member);
        return values;
    }

    private static SerializationRecord? Member(ClassRecord owner, string member)
    {
        if (!owner.HasMember(member)) throw Invalid($"{Name(owner)} has no member {member}");
        return owner.GetSerializationRecord(member);
    }

    private T Mapped<T>(SerializationRecord record, Func<T> map) where T : class
    {
        if (_mapped.TryGetValue(record, out var done))
            return done as T ?? throw Invalid($"object {Describe(record)} is used as two different things");
        var value = map();
        _mapped[record] = value;
        return value;
    }

    private static string Name(ClassRecord r) => r.TypeName.FullName;

    private static InvalidDataException Invalid(string message) => new(message);
}
