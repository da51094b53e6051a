using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// Many copies of one small mesh (cubes, sprite quads) baked into one vertex buffer in world space, with
/// colours and texture rectangles applied, drawn in one plain call. Software GL pays per instance, so this
/// beats instancing by far; the buffer is rebuilt only when a copy moved or changed colour.
/// </summary>
internal sealed unsafe class MergedBatch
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

    private uint _vao, _vbo, _ebo;
    private int _vertexCapacity, _indexCapacity;
    private InstanceData[] _built = Array.Empty<InstanceData>();
    private int _builtCount = -1;
    private Mesh? _mesh;
    private int _meshVersion, _subMesh;
    private Vertex[] _vertices = Array.Empty<Vertex>();
    private int[] _indices = Array.Empty<int>();

    public int IndexCount { get; private set; }
    public uint Vao => _vao;
    public int LastUsedFrame { get; set; }

    /// <summary>Brings the buffer up to date with these copies; cheap when nothing changed since last time.</summary>
    public void Sync(Mesh mesh, int subMesh, ReadOnlySpan<InstanceData> instances)
    {
        if (ReferenceEquals(mesh, _mesh) && mesh.Version == _meshVersion && subMesh == _subMesh && instances.Length == _builtCount
            && MemoryMarshal.AsBytes(instances).SequenceEqual(MemoryMarshal.AsBytes(_built.AsSpan(0, _builtCount))))
            return;
        _mesh = mesh;
        _meshVersion = mesh.Version;
        _subMesh = subMesh;
        if (_built.Length < instances.Length) _built = new InstanceData[Math.Max(instances.Length, _built.Length * 2)];
        instances.CopyTo(_built);
        _builtCount = instances.Length;
        Build(mesh, subMesh, instances);
    }

    private void Build(Mesh mesh, int subMesh, ReadOnlySpan<InstanceData> instances)
    {
        var pos = mesh.VertexSpan;
        var nor = mesh.NormalSpan;
        var uv = mesh.UVSpan;
        var col = mesh.ColorSpan;
        var tris = mesh.TriangleSpan(subMesh);
        int vc = pos.Length, n = instances.Length;
        int vertexCount = vc * n, indexCount = tris.Length * n;
        if (_vertices.Length < vertexCount) _vertices = new Vertex[Math.Max(vertexCount, _vertices.Length * 2)];
        if (_indices.Length < indexCount) _indices = new int[Math.Max(indexCount, _indices.Length * 2)];

        int v = 0, ix = 0;
        for (int k = 0; k < n; k++)
        {
            ref readonly var inst = ref instances[k];
            var m = inst.Model;
            var r0 = new Vector3(m.M11, m.M12, m.M13);
            var r1 = new Vector3(m.M21, m.M22, m.M23);
            var r2 = new Vector3(m.M31, m.M32, m.M33);
            // Normals go through the cofactor matrix (inverse transpose up to scale), flipped for mirrors.
            var c0 = Vector3.Cross(r1, r2);
            var c1 = Vector3.Cross(r2, r0);
            var c2 = Vector3.Cross(r0, r1);
            if (Vector3.Dot(r0, c0) < 0) { c0 = -c0; c1 = -c1; c2 = -c2; }
            var tint = inst.Color;
            var uvScale = new Vector2(inst.Uv.X, inst.Uv.Y);
            var uvOffset = new Vector2(inst.Uv.Z, inst.Uv.W);
            uint plain = Pack(tint);
            int first = v;
            for (int i = 0; i < vc; i++, v++)
            {
                ref var o = ref _vertices[v];
                o.Position = Vector3.Transform(pos[i], m);
                var nn = i < nor.Length ? nor[i] : default;
                o.Normal = nn.X * c0 + nn.Y * c1 + nn.Z * c2;
                o.TexCoord = (i < uv.Length ? uv[i] : default) * uvScale + uvOffset;
                o.Color = i < col.Length ? Pack(new Vector4(col[i].R, col[i].G, col[i].B, col[i].A) * tint) : plain;
            }
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                // A triangle left pointing past the vertices (the vertex list shrank after) is not drawn.
                if ((uint)tris[t] >= (uint)vc || (uint)tris[t + 1] >= (uint)vc || (uint)tris[t + 2] >= (uint)vc) continue;
                _indices[ix++] = first + tris[t];
                _indices[ix++] = first + tris[t + 1];
                _indices[ix++] = first + tris[t + 2];
            }
        }
        IndexCount = ix;
        Upload(vertexCount, ix);
    }

    private void Upload(int vertexCount, int indexCount)
    {
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        if (_vbo == 0 || vertexCount > _vertexCapacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vertexCapacity = Math.Max(64, Math.Max(vertexCount, _vertexCapacity * 2));
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * Stride, true);
            Rlgl.SetVertexAttribute(MeshShader.Position, 3, RlFloat, false, Stride, 0);
            Rlgl.SetVertexAttribute(MeshShader.Normal, 3, RlFloat, false, Stride, 12);
            Rlgl.SetVertexAttribute(MeshShader.TexCoord, 2, RlFloat, false, Stride, 24);
            Rlgl.SetVertexAttribute(MeshShader.VertexColor, 4, RlUnsignedByte, true, Stride, 32);
            foreach (var a in new[] { MeshShader.Position, MeshShader.Normal, MeshShader.TexCoord, MeshShader.VertexColor })
                Rlgl.EnableVertexAttribute(a);
        }
        if (_ebo == 0 || indexCount > _indexCapacity)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _indexCapacity = Math.Max(96, Math.Max(indexCount, _indexCapacity * 2));
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(int), true);
        }
        fixed (Vertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, vertexCount * Stride, 0);
        fixed (int* p = _indices) Rlgl.UpdateVertexBufferElements(_ebo, p, indexCount * sizeof(int), 0);
        Rlgl.DisableVertexArray();
    }

    private static uint Pack(Vector4 c)
    {
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return B(c.X) | B(c.Y) << 8 | B(c.Z) << 16 | B(c.W) << 24;
    }

    public void Release()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
    }
}
