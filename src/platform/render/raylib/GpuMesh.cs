using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// A mesh's copy on the GPU: one vertex array with interleaved vertices and a 32-bit index buffer holding
/// every sub-mesh in turn. Re-uploaded when the mesh's version changes; buffers double when they grow.
/// </summary>
internal sealed unsafe class GpuMesh
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 TexCoord;
        public uint Color;
    }

    private const int Stride = 36;
    private const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;

    private static Vertex[] s_vertexScratch = new Vertex[256];
    private static int[] s_indexScratch = new int[1024];

    private uint _vbo, _ebo;
    private int _vertexCapacity, _indexCapacity;
    private int _version = int.MinValue;
    private int[] _subOffsets = Array.Empty<int>(), _subCounts = Array.Empty<int>();

    public uint Vao { get; private set; }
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
        int vertexCount = mesh.VertexCount;
        int indexCount = mesh.TotalIndexCount;

        if (Vao == 0) Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        if (vertexCount > _vertexCapacity || _vbo == 0)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vertexCapacity = Math.Max(4, Math.Max(vertexCount, _vertexCapacity * 2));
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * Stride, true);
            Rlgl.SetVertexAttribute(MeshShader.Position, 3, RlFloat, false, Stride, 0);
            Rlgl.SetVertexAttribute(MeshShader.Normal, 3, RlFloat, false, Stride, 12);
            Rlgl.SetVertexAttribute(MeshShader.TexCoord, 2, RlFloat, false, Stride, 24);
            Rlgl.SetVertexAttribute(MeshShader.VertexColor, 4, RlUnsignedByte, true, Stride, 32);
            foreach (var a in new[] { MeshShader.Position, MeshShader.Normal, MeshShader.TexCoord, MeshShader.VertexColor })
                Rlgl.EnableVertexAttribute(a);
        }
        if (indexCount > _indexCapacity || _ebo == 0)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _indexCapacity = Math.Max(6, Math.Max(indexCount, _indexCapacity * 2));
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(int), true);
        }

        UploadVertices(mesh);
        UploadIndices(mesh);
        Rlgl.DisableVertexArray();
    }

    private void UploadVertices(Mesh mesh)
    {
        int n = mesh.VertexCount;
        if (n == 0) return;
        if (s_vertexScratch.Length < n) s_vertexScratch = new Vertex[Math.Max(n, s_vertexScratch.Length * 2)];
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
            v.Color = i < col.Length ? Pack(col[i]) : 0xFFFFFFFFu;
        }
        fixed (Vertex* p = s_vertexScratch) Rlgl.UpdateVertexBuffer(_vbo, p, n * Stride, 0);
    }

    private void UploadIndices(Mesh mesh)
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
        if (at == 0) return;
        fixed (int* p = s_indexScratch) Rlgl.UpdateVertexBufferElements(_ebo, p, at * sizeof(int), 0);
    }

    private static uint Pack(Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    public void Release()
    {
        if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        Vao = _vbo = _ebo = 0;
    }
}
