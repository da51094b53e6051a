using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Lines;

// What the autosaver reads of the line scene: a stamp of its lines, their meshes, and when they were stored.
public sealed partial class CubicLinesController
{
    /// <summary>Raised when the scene's lines went into a project without error (created, saved, opened).</summary>
    public event Action? WorkStored;

    /// <summary>A create or save is still writing the lines (its answer follows in the next frame).</summary>
    public bool IsSaving => _write is { IsCompleted: false };

    /// <summary>Changes whenever a line is added, removed or grows: the lines and their vertex counts.</summary>
    public long LinesStamp()
    {
        long stamp = 17;
        foreach (var line in Scan()) stamp = stamp * 31 + line.SceneObject.GetHashCode() * 7L + VertexCount(line);
        return stamp;
    }

    /// <summary>Each line's colour and mesh arrays (shared with the line, never changed in place).</summary>
    public List<(Color Colour, System.Numerics.Vector3[] Vertices, int[] Triangles)> LineMeshes()
    {
        var meshes = new List<(Color, System.Numerics.Vector3[], int[])>();
        foreach (var line in Scan())
            if (LineSnapshot.Of(line) is { } s && s.Vertices.Length > 0) meshes.Add((s.Color, s.Vertices, s.Triangles));
        return meshes;
    }

    private static int VertexCount(LinesCreator line) =>
        line.listVertex.Count > 0 ? line.listVertex[0].vertices.Length : (line.mesh ?? line.GetComponent<MeshFilter>()?.SharedMesh)?.VertexCount ?? 0;
}
