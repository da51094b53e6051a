/*
 * Holds mesh vertices and indices in GPU buffers that can be refilled again and again. Upload
 * creates the vertex array and both buffers on first use, swaps a buffer for a larger one when the
 * data outgrows it, and writes from offset 0. A caller draws by binding Vao, which remembers the
 * vertex layout and the index buffer. Release zeroes the handles, so a later Upload builds them
 * again.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Studio.Platform.Render.Raylib;

/// <summary>One interleaved vertex as <see cref="MeshShader"/> reads it.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MeshVertex
{
    /// <summary>
    /// Bytes per vertex: 12 + 12 + 8 + 4. It must agree with the field order below and with the
    /// offsets 0, 12, 24 and 32 in Upload.
    /// </summary>
    public const int Stride = 36;

    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 TexCoord;
    public uint Color;

    /// <summary>RGBA 0..1 to the four bytes the shader reads as a normalised colour.</summary>
    public static uint Pack(Vector4 c)
    {
        // Out-of-range input is clamped after rounding: 1.2 gives 306, stored as 255.
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        // Red takes the lowest byte, so (1, 0.5, 0, 1) packs to 0xFF0080FF.
        return B(c.X) | B(c.Y) << 8 | B(c.Z) << 16 | B(c.W) << 24;
    }
}

/// <summary>
/// A vertex array over one buffer of <see cref="MeshVertex"/> and one of 32-bit indices; each buffer
/// doubles when it has to grow, so steady uploads allocate nothing on the GPU.
/// </summary>
internal sealed unsafe class MeshBuffers(int minVertices, int minIndices)
{
    private const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;

    private uint _vbo, _ebo;
    private int _vertexCapacity, _indexCapacity;

    public uint Vao { get; private set; }

    public void Upload(ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (Vao == 0) Vao = Rlgl.LoadVertexArray();
        // Bound before any buffer work, because the attribute layout and the index buffer binding
        // are recorded in the bound vertex array.
        Rlgl.EnableVertexArray(Vao);
        if (_vbo == 0 || vertices.Length > _vertexCapacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            // With room for 1000 vertices, a request for 1001 makes room for 2000, or for
            // minVertices if that is more.
            _vertexCapacity = Math.Max(minVertices, Math.Max(vertices.Length, _vertexCapacity * 2));
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * MeshVertex.Stride, true);
            // An attribute keeps pointing at the buffer that was bound when it was set, so a new
            // vertex buffer needs the whole layout set again.
            Rlgl.SetVertexAttribute(MeshShader.Position, 3, RlFloat, false, MeshVertex.Stride, 0);
            Rlgl.SetVertexAttribute(MeshShader.Normal, 3, RlFloat, false, MeshVertex.Stride, 12);
            Rlgl.SetVertexAttribute(MeshShader.TexCoord, 2, RlFloat, false, MeshVertex.Stride, 24);
            Rlgl.SetVertexAttribute(MeshShader.VertexColor, 4, RlUnsignedByte, true, MeshVertex.Stride, 32);
            Rlgl.EnableVertexAttribute(MeshShader.Position);
            Rlgl.EnableVertexAttribute(MeshShader.Normal);
            Rlgl.EnableVertexAttribute(MeshShader.TexCoord);
            Rlgl.EnableVertexAttribute(MeshShader.VertexColor);
        }
        if (_ebo == 0 || indices.Length > _indexCapacity)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _indexCapacity = Math.Max(minIndices, Math.Max(indices.Length, _indexCapacity * 2));
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(int), true);
        }
        // An empty span pins to a null pointer, so the write is skipped and the buffer keeps its
        // earlier contents.
        if (!vertices.IsEmpty)
            fixed (MeshVertex* p = vertices) Rlgl.UpdateVertexBuffer(_vbo, p, vertices.Length * MeshVertex.Stride, 0);
        if (!indices.IsEmpty)
            fixed (int* p = indices) Rlgl.UpdateVertexBufferElements(_ebo, p, indices.Length * sizeof(int), 0);
        Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        if (Vao != 0) Rlgl.UnloadVertexArray(Vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        Vao = _vbo = _ebo = 0;
    }
}
