using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Storage;

namespace Studio.Lines;

/// <summary>
/// What a save stores of one line, taken in one frame: its colour and the arrays of its mesh record (never
/// changed after they are made, so they can be written off the frame thread).
/// </summary>
internal sealed record LineSnapshot(Color Color, Vector3[] Vertices, int[] Triangles)
{
    /// <summary>
    /// The line's mesh records; a line without them (imported from a file) is stored from its mesh, and an
    /// empty line is not stored.
    /// </summary>
    public static LineSnapshot? Of(LinesCreator line)
    {
        if (line.listVertex.Count > 0 && line.listTriangles.Count > 0)
            return new LineSnapshot(line.lineColor, line.listVertex[0].vertices, line.listTriangles[0].triangles);
        var mesh = line.mesh ?? line.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0) return null;
        return new LineSnapshot(line.lineColor, mesh.Vertices, mesh.Triangles);
    }

    public StrokeData ToRecord() => new(Color, [new StrokeVertices(Vertices)], [new StrokeTriangles(Triangles)]);
}
