using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// A run of different meshes drawn with one texture and state (the ribbons of a painting's trails) baked
/// into one world-space buffer and drawn in one call: software GL pays for every call, and a hundred
/// ribbons are a hundred calls otherwise. The buffer is rebuilt only when a mesh in the run changed, moved,
/// took another colour, or the run itself changed.
/// </summary>
internal sealed class MergedMeshes
{
    private readonly record struct Part(Mesh Mesh, int Version, int SubMesh, Matrix4x4 World, Vector4 Color, Vector4 Uv);

    private readonly MeshBuffers _buffers = new(minVertices: 256, minIndices: 384);
    private readonly List<Part> _built = new();
    private MeshVertex[] _vertices = Array.Empty<MeshVertex>();
    private int[] _indices = Array.Empty<int>();
    private int _indexCount;

    public int LastUsedFrame { get; set; }
    /// <summary>True once the buffer has been brought up to date once.</summary>
    public bool Built { get; private set; }

    /// <summary>Brings the buffer up to date with the draws <paramref name="keys"/> point at; cheap when nothing changed.</summary>
    public void Sync(ReadOnlySpan<RaylibBackend.SortKey> keys, List<DrawItem> items)
    {
        Built = true;
        var span = CollectionsMarshal.AsSpan(items);
        bool same = _built.Count == keys.Length;
        for (int i = 0; same && i < keys.Length; i++) same = _built[i] == PartOf(span[keys[i].Index]);
        if (same) return;
        _built.Clear();
        foreach (var k in keys) _built.Add(PartOf(span[k.Index]));
        Build();
    }

    public int Draw()
    {
        if (_indexCount == 0) return 0;
        Rlgl.EnableVertexArray(_buffers.Vao);
        GlFunctions.DrawElementsInstanced(_indexCount, 0, 1);
        return 1;
    }

    public void Release() => _buffers.Release();

    private static Part PartOf(in DrawItem it) =>
        new(it.Mesh, it.Mesh.Version, it.SubMesh, it.World, new Vector4(it.Color.R, it.Color.G, it.Color.B, it.Color.A), it.Uv == default ? new Vector4(1, 1, 0, 0) : it.Uv);

    private void Build()
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var p in _built)
        {
            vertexCount += p.Mesh.VertexSpan.Length;
            indexCount += p.Mesh.TriangleSpan(p.SubMesh).Length;
        }
        if (_vertices.Length < vertexCount) _vertices = new MeshVertex[Math.Max(vertexCount, _vertices.Length * 2)];
        if (_indices.Length < indexCount) _indices = new int[Math.Max(indexCount, _indices.Length * 2)];
        int v = 0, x = 0;
        foreach (var p in _built)
        {
            var pos = p.Mesh.VertexSpan;
            var uv = p.Mesh.UVSpan;
            var col = p.Mesh.ColorSpan;
            var uvScale = new Vector2(p.Uv.X, p.Uv.Y);
            var uvOffset = new Vector2(p.Uv.Z, p.Uv.W);
            uint plain = MeshVertex.Pack(p.Color);
            int first = v;
            for (int i = 0; i < pos.Length; i++, v++)
            {
                ref var o = ref _vertices[v];
                o.Position = Vector3.Transform(pos[i], p.World);
                o.Normal = default;
                o.TexCoord = (i < uv.Length ? uv[i] : default) * uvScale + uvOffset;
                o.Color = i < col.Length ? MeshVertex.Pack(new Vector4(col[i].R, col[i].G, col[i].B, col[i].A) * p.Color) : plain;
            }
            foreach (int t in p.Mesh.TriangleSpan(p.SubMesh))
                if ((uint)t < (uint)pos.Length) _indices[x++] = first + t;
        }
        _indexCount = x - x % 3;
        _buffers.Upload(_vertices.AsSpan(0, v), _indices.AsSpan(0, _indexCount));
    }
}
