using System.Numerics;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// A mesh's copy on the GPU: one vertex array with interleaved vertices and a 32-bit index buffer holding
/// every sub-mesh in turn. Re-uploaded when the mesh's version changes; buffers double when they grow.
/// </summary>
internal sealed class GpuMesh
{
    private static MeshVertex[] s_vertexScratch = new MeshVertex[256];
    private static int[] s_indexScratch = new int[1024];

    private readonly MeshBuffers _buffers = new(minVertices: 4, minIndices: 6);
    private int _version = int.MinValue;
    private int[] _subOffsets = Array.Empty<int>(), _subCounts = Array.Empty<int>();

    public uint Vao => _buffers.Vao;
    public int Id { get; }
    public int LastUsedFrame { get; set; }

    public GpuMesh(int id) => Id = id;

    public int SubMeshOffset(int sub) => sub < _subOffsets.Length ? _subOffsets[sub] : 0;
    public int SubMeshCount(int sub) => sub < _subCounts.Length ? _subCounts[sub] : 0;

    /// <summary>Brings the GPU copy up to date with the mesh.</summary>
    public void Sync(Mesh mesh)
    {
        if (_version == mesh.Version && Vao != 0) return;
        _version = mesh.Version;
        _buffers.Upload(FillVertices(mesh), FillIndices(mesh));
    }

    private static ReadOnlySpan<MeshVertex> FillVertices(Mesh mesh)
    {
        int n = mesh.VertexCount;
        if (s_vertexScratch.Length < n) s_vertexScratch = new MeshVertex[Math.Max(n, s_vertexScratch.Length * 2)];
        var pos = mesh.VertexSpan;
        var nor = mesh.NormalSpan;
        var uv = mesh.UVSpan;
        var col = mesh.ColorSpan;
        for (int i = 0; i < n; i++)
        {
            ref var v = ref s_vertexScratch[i];
            v.Position = pos[i];
            v.Normal = i < nor.Length ? nor[i] : default;
            v.TexCoord = i < uv.Length ? uv[i] : default;
            v.Color = i < col.Length ? MeshVertex.Pack(new Vector4(col[i].R, col[i].G, col[i].B, col[i].A)) : 0xFFFFFFFFu;
        }
        return s_vertexScratch.AsSpan(0, n);
    }

    /// <summary>Writes every sub-mesh's indices in turn, noting where each starts.</summary>
    private ReadOnlySpan<int> FillIndices(Mesh mesh)
    {
        int subs = mesh.SubMeshCount;
        if (_subOffsets.Length != subs) { _subOffsets = new int[subs]; _subCounts = new int[subs]; }
        int total = mesh.TotalIndexCount, at = 0, vertexCount = mesh.VertexCount;
        if (s_indexScratch.Length < total) s_indexScratch = new int[Math.Max(total, s_indexScratch.Length * 2)];
        for (int s = 0; s < subs; s++)
        {
            var t = mesh.TriangleSpan(s);
            _subOffsets[s] = at;
            int kept = 0;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                // A triangle left pointing past the vertices (vertices cut after the indices were set) is not drawn.
                if ((uint)t[i] >= (uint)vertexCount || (uint)t[i + 1] >= (uint)vertexCount || (uint)t[i + 2] >= (uint)vertexCount) continue;
                s_indexScratch[at + kept] = t[i];
                s_indexScratch[at + kept + 1] = t[i + 1];
                s_indexScratch[at + kept + 2] = t[i + 2];
                kept += 3;
            }
            _subCounts[s] = kept;
            at += kept;
        }
        return s_indexScratch.AsSpan(0, at);
    }

    public void Release() => _buffers.Release();
}
