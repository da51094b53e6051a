using System.Numerics;
using System.Runtime.InteropServices;
using static Studio.Storage.NrbfWriter;

namespace Studio.Storage;

/// <summary>
/// Lays out the project records as MS-NRBF. Class objects are written inline where they are used; the arrays
/// they refer to are top-level records written before them. Object ids are computed from positions, so no
/// table of pending objects is needed however large the project is.
/// </summary>
internal static class ProjectBlobWriter
{
    /// <summary>The library that every class of the project blobs belongs to. Readers do not depend on it.</summary>
    public const string LibraryName = "Studio.Projects, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    private const int RootId = 1, LibraryId = 2, NameId = 3, ItemsId = 4, FirstItemId = 5;

    private static readonly Member[] s_projectData =
    [
        new("name", MemberKind.String),
        new("cubesData", MemberKind.Class, ClassName: "CubeData[]"),
    ];

    private static readonly Member[] s_cubeData =
    [
        new("position", MemberKind.PrimitiveArray, Primitive.Single),
        new("color", MemberKind.PrimitiveArray, Primitive.Single),
        new("curType", MemberKind.Primitive, Primitive.Int32),
    ];

    private static readonly Member[] s_projectStrokeData =
    [
        new("name", MemberKind.String),
        new("strokeData", MemberKind.Class, ClassName: "StrokeData[]"),
    ];

    private static readonly Member[] s_strokeData =
    [
        new("color", MemberKind.PrimitiveArray, Primitive.Single),
        new("strokeVertices", MemberKind.Class, ClassName: "StrokeData+StrokeVertex"),
        new("strokeTriangles", MemberKind.Class, ClassName: "StrokeData+StrokeTris"),
    ];

    private static readonly Member[] s_strokeVertex =
    [
        new("verticesData", MemberKind.Class, ClassName: "StrokeData+StrokeVertex+VerticesData[]"),
    ];

    private static readonly Member[] s_verticesData = [new("vertice", MemberKind.PrimitiveArray, Primitive.Single)];

    private static readonly Member[] s_strokeTris = [new("triangles", MemberKind.PrimitiveArray, Primitive.Int32)];

    public static byte[] Write(ProjectData project)
    {
        var cubes = project.cubesData;
        using var w = new NrbfWriter(256 + (cubes?.Length ?? 0) * 72);
        w.Header(RootId);
        w.Library(LibraryId, LibraryName);
        // Cube i is object 5+3i, its position 6+3i, its colour 7+3i. The arrays go first, so every reference
        // points back to an object already read: decoders resolve those faster than forward ones.
        if (cubes is not null)
            for (int i = 0; i < cubes.Length; i++)
            {
                var cube = cubes[i];
                if (cube is null) continue;
                int id = FirstItemId + 3 * i;
                if (cube.position is not null) w.SingleArray(id + 1, cube.position);
                if (cube.color is not null) w.SingleArray(id + 2, cube.color);
            }
        Root(w, "ProjectData", s_projectData, project.name, cubes is not null);
        if (cubes is not null)
        {
            w.ClassArray(ItemsId, cubes.Length, "CubeData", LibraryId);
            int metadataId = 0, nulls = 0;
            for (int i = 0; i < cubes.Length; i++)
            {
                var cube = cubes[i];
                if (cube is null) { nulls++; continue; }
                FlushNulls(w, ref nulls);
                int id = FirstItemId + 3 * i;
                Describe(w, id, ref metadataId, "CubeData", s_cubeData);
                RefOrNull(w, cube.position, id + 1);
                RefOrNull(w, cube.color, id + 2);
                w.Int32(cube.curType);
            }
            FlushNulls(w, ref nulls);
        }
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>The blob of a line or stroke project; <paramref name="written"/> hears how many strokes are out so far.</summary>
    public static byte[] Write(ProjectStrokeData project, Action<int>? written = null)
    {
        var strokes = project.strokeData;
        using var w = new NrbfWriter(EstimateSize(strokes));
        w.Header(RootId);
        w.Library(LibraryId, LibraryName);
        // Stroke i owns the six ids from 5+6i: the stroke, its vertex and triangle objects, then its colour,
        // vertex array and index array; the vertex records take ids after all of those. As for cubes, what a
        // stroke refers to is written before the strokes themselves.
        const int PerStroke = 6;
        if (strokes is not null)
        {
            int nextId = FirstItemId + PerStroke * strokes.Length, verticesMeta = 0;
            for (int i = 0; i < strokes.Length; i++)
            {
                var s = strokes[i];
                if (s is null) continue;
                int id = FirstItemId + PerStroke * i;
                if (s.color is not null) w.SingleArray(id + 3, s.color);
                if (s.strokeVertices is { HasVertices: true } vertices)
                {
                    if (vertices.PointsAsRead(out var missing) is { } points) WritePoints(w, id + 4, points, missing, nextId, ref verticesMeta);
                    else WriteVertices(w, id + 4, vertices.verticesData, nextId, ref verticesMeta);
                    nextId += 2 * vertices.Count;
                }
                if (s.strokeTriangles?.triangles is { } triangles) w.Int32Array(id + 5, triangles);
                written?.Invoke(i + 1);
            }
        }
        Root(w, "ProjectStrokeData", s_projectStrokeData, project.name, strokes is not null);
        if (strokes is not null)
        {
            w.ClassArray(ItemsId, strokes.Length, "StrokeData", LibraryId);
            int strokeMeta = 0, vertexMeta = 0, trisMeta = 0, nulls = 0;
            for (int i = 0; i < strokes.Length; i++)
            {
                var s = strokes[i];
                if (s is null) { nulls++; continue; }
                FlushNulls(w, ref nulls);
                int id = FirstItemId + PerStroke * i;
                Describe(w, id, ref strokeMeta, "StrokeData", s_strokeData);
                RefOrNull(w, s.color, id + 3);
                if (s.strokeVertices is null) w.Null();
                else
                {
                    Describe(w, id + 1, ref vertexMeta, "StrokeData+StrokeVertex", s_strokeVertex);
                    if (s.strokeVertices.HasVertices) w.Reference(id + 4); else w.Null();
                }
                if (s.strokeTriangles is null) w.Null();
                else
                {
                    Describe(w, id + 2, ref trisMeta, "StrokeData+StrokeTris", s_strokeTris);
                    RefOrNull(w, s.strokeTriangles.triangles, id + 5);
                }
            }
            FlushNulls(w, ref nulls);
        }
        w.MessageEnd();
        return w.ToArray();
    }

    private static int EstimateSize(StrokeData?[]? strokes)
    {
        long bytes = 256;
        foreach (var s in strokes ?? [])
            bytes += 96 + 36L * (s?.strokeVertices?.Count ?? 0) + 4L * (s?.strokeTriangles?.triangles?.Length ?? 0);
        return (int)Math.Min(bytes, 1 << 30);
    }

    /// <summary>Vertex j is object firstId+2j and its coordinates firstId+2j+1; the coordinates go first.</summary>
    private static void WriteVertices(NrbfWriter w, int arrayId, StrokeData.StrokeVertex.VerticesData?[] vertices, int firstId, ref int metadataId)
    {
        for (int j = 0; j < vertices.Length; j++)
            if (vertices[j]?.vertice is { } coordinates) w.SingleArray(firstId + 2 * j + 1, coordinates);
        w.ClassArray(arrayId, vertices.Length, "StrokeData+StrokeVertex+VerticesData", LibraryId);
        int nulls = 0;
        for (int j = 0; j < vertices.Length; j++)
        {
            var v = vertices[j];
            if (v is null) { nulls++; continue; }
            FlushNulls(w, ref nulls);
            Describe(w, firstId + 2 * j, ref metadataId, "StrokeData+StrokeVertex+VerticesData", s_verticesData);
            RefOrNull(w, v.vertice, firstId + 2 * j + 1);
        }
        FlushNulls(w, ref nulls);
    }

    /// <summary>The same records as <see cref="WriteVertices"/>, straight from the points.</summary>
    private static void WritePoints(NrbfWriter w, int arrayId, Vector3[] points, bool[]? missing, int firstId, ref int metadataId)
    {
        var coordinates = MemoryMarshal.Cast<Vector3, float>(points.AsSpan());
        for (int j = 0; j < points.Length; j++)
            if (missing is null || !missing[j]) w.SingleArray(firstId + 2 * j + 1, coordinates.Slice(3 * j, 3));
        w.ClassArray(arrayId, points.Length, "StrokeData+StrokeVertex+VerticesData", LibraryId);
        int nulls = 0;
        for (int j = 0; j < points.Length; j++)
        {
            if (missing is not null && missing[j]) { nulls++; continue; }
            FlushNulls(w, ref nulls);
            Describe(w, firstId + 2 * j, ref metadataId, "StrokeData+StrokeVertex+VerticesData", s_verticesData);
            w.Reference(firstId + 2 * j + 1);
        }
        FlushNulls(w, ref nulls);
    }

    private static void Root(NrbfWriter w, string rootClass, Member[] rootMembers, string? name, bool hasItems)
    {
        w.ClassWithMembersAndTypes(RootId, rootClass, rootMembers, LibraryId);
        if (name is null) w.Null(); else w.ObjectString(NameId, name);
        if (hasItems) w.Reference(ItemsId); else w.Null();
    }

    /// <summary>The first object of a class carries its description; later ones point back to it.</summary>
    private static void Describe(NrbfWriter w, int id, ref int metadataId, string className, Member[] members)
    {
        if (metadataId == 0)
        {
            w.ClassWithMembersAndTypes(id, className, members, LibraryId);
            metadataId = id;
        }
        else w.ClassWithId(id, metadataId);
    }

    private static void RefOrNull(NrbfWriter w, object? value, int id)
    {
        if (value is null) w.Null(); else w.Reference(id);
    }

    private static void FlushNulls(NrbfWriter w, ref int nulls)
    {
        if (nulls == 0) return;
        w.Nulls(nulls);
        nulls = 0;
    }
}
