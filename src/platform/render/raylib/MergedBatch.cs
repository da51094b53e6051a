using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Studio.Platform.Render.Raylib;

/// <summary>
/// Many copies of one small mesh (cubes, sprite quads) baked into one vertex buffer in world space, with
/// colours and texture rectangles applied, drawn in one plain call. Software GL pays per instance, so this
/// beats instancing by far; the buffer is rebuilt only when a copy moved or changed colour.
/// Software GL also pays per triangle, even for back faces it then discards, so when every copy shares one
/// rotation and scale (cubes in one workspace) the triangles are grouped by face plane, and within a group
/// ordered by how far along the face normal the copy sits: the faces turned towards the camera are then one
/// prefix of each group, found by a binary search, and only they are sent. Nothing is rebuilt when the
/// camera moves.
/// </summary>
internal sealed class MergedBatch
{
    /// <summary>Triangles of the mesh on one plane, and the copies ordered by that plane's offset in the world.</summary>
    private sealed class FaceGroup
    {
        public Vector3 MeshNormal;
        public float MeshOffset;
        public Vector3 MeshPoint;
        public readonly List<int> Triangles = new(); // first index of each triangle in the sub-mesh
        public Vector3 WorldNormal;
        public float[] Keys = Array.Empty<float>();
        /// <summary>Where each copy's indices start, in key order, plus the end (faces hidden by a neighbour take none).</summary>
        public int[] Offsets = Array.Empty<int>();
        /// <summary>For box meshes: the step (mesh space) to the neighbouring copy that would cover this face.</summary>
        public Vector3? NeighbourStep;
    }

    private const int MaxFaceGroups = 24;

    private readonly MeshBuffers _buffers = new(minVertices: 64, minIndices: 96);
    private InstanceData[] _built = Array.Empty<InstanceData>();
    private int _builtCount = -1;
    private Mesh? _mesh;
    private int _meshVersion, _subMesh;
    private MeshVertex[] _vertices = Array.Empty<MeshVertex>();
    private int[] _indices = Array.Empty<int>();

    private readonly List<FaceGroup> _groups = new();
    private bool _grouped, _opaque;

    /// <summary>True once the buffer holds copies (it has been brought up to date once).</summary>
    public bool Built => _builtCount >= 0;
    public int IndexCount { get; private set; }
    /// <summary>True when each triangle's three normals point the same way, so its light is one colour.</summary>
    public bool FlatNormals { get; private set; }
    public uint Vao => _buffers.Vao;
    public int LastUsedFrame { get; set; }

    /// <summary>Brings the buffer up to date with these copies; cheap when nothing changed since last time.</summary>
    /// <remarks>For <paramref name="opaque"/> box meshes, faces pressed against a neighbouring copy are left out.</remarks>
    public void Sync(Mesh mesh, int subMesh, ReadOnlySpan<InstanceData> instances, bool opaque)
    {
        if (ReferenceEquals(mesh, _mesh) && mesh.Version == _meshVersion && subMesh == _subMesh && opaque == _opaque && instances.Length == _builtCount
            && MemoryMarshal.AsBytes(instances).SequenceEqual(MemoryMarshal.AsBytes(_built.AsSpan(0, _builtCount))))
            return;
        _mesh = mesh;
        _meshVersion = mesh.Version;
        _subMesh = subMesh;
        _opaque = opaque;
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
        if (_vertices.Length < vertexCount) _vertices = new MeshVertex[Math.Max(vertexCount, _vertices.Length * 2)];
        if (_indices.Length < indexCount) _indices = new int[Math.Max(indexCount, _indices.Length * 2)];

        int v = 0;
        for (int k = 0; k < n; k++)
        {
            ref readonly var inst = ref instances[k];
            var m = inst.Model;
            var (c0, c1, c2) = NormalRows(m);
            var tint = inst.Color;
            var uvScale = new Vector2(inst.Uv.X, inst.Uv.Y);
            var uvOffset = new Vector2(inst.Uv.Z, inst.Uv.W);
            uint plain = MeshVertex.Pack(tint);
            for (int i = 0; i < vc; i++, v++)
            {
                ref var o = ref _vertices[v];
                o.Position = Vector3.Transform(pos[i], m);
                var nn = i < nor.Length ? nor[i] : default;
                o.Normal = nn.X * c0 + nn.Y * c1 + nn.Z * c2;
                o.TexCoord = (i < uv.Length ? uv[i] : default) * uvScale + uvOffset;
                o.Color = i < col.Length ? MeshVertex.Pack(new Vector4(col[i].R, col[i].G, col[i].B, col[i].A) * tint) : plain;
            }
        }
        FlatNormals = HasFlatNormals(nor, tris, vc);
        IndexCount = BuildIndices(pos, tris, instances);
        _buffers.Upload(_vertices.AsSpan(0, vertexCount), _indices.AsSpan(0, IndexCount));
    }

    private static bool HasFlatNormals(ReadOnlySpan<Vector3> nor, ReadOnlySpan<int> tris, int vc)
    {
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if ((uint)tris[t] >= (uint)vc || (uint)tris[t + 1] >= (uint)vc || (uint)tris[t + 2] >= (uint)vc) continue; // not drawn
            Vector3 a = Normal(nor, tris[t]), b = Normal(nor, tris[t + 1]), c = Normal(nor, tris[t + 2]);
            if (a == b && b == c) continue;
            // The shader skips light for normals this short; a mix of short and long would light unevenly.
            if (a.Length() <= 1e-6f || b.Length() <= 1e-6f || c.Length() <= 1e-6f) return false;
            a = Vector3.Normalize(a);
            if (Vector3.Dot(a, Vector3.Normalize(b)) < 0.999999f || Vector3.Dot(a, Vector3.Normalize(c)) < 0.999999f) return false;
        }
        return true;
    }

    private static Vector3 Normal(ReadOnlySpan<Vector3> nor, int i) => i < nor.Length ? nor[i] : default;

    /// <summary>
    /// The rows that carry mesh normals into the world: the cofactor matrix (inverse transpose up to scale),
    /// flipped for mirrors so normals keep pointing out.
    /// </summary>
    private static (Vector3, Vector3, Vector3) NormalRows(Matrix4x4 m)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        var c0 = Vector3.Cross(r1, r2);
        var c1 = Vector3.Cross(r2, r0);
        var c2 = Vector3.Cross(r0, r1);
        return Vector3.Dot(r0, c0) < 0 ? (-c0, -c1, -c2) : (c0, c1, c2);
    }

    /// <summary>
    /// Writes the index buffer: grouped by face plane with each group's copies in plane order when the
    /// copies share their rotation and scale and the mesh has few planes; else copy after copy.
    /// </summary>
    private int BuildIndices(ReadOnlySpan<Vector3> pos, ReadOnlySpan<int> tris, ReadOnlySpan<InstanceData> instances)
    {
        int vc = pos.Length, n = instances.Length, ix = 0;
        // See-through copies keep their back-to-front order; only opaque ones are regrouped.
        _grouped = _opaque && SameLinearPart(instances) && GroupFaces(pos, tris);
        if (!_grouped)
        {
            for (int k = 0; k < n; k++)
                for (int t = 0; t + 2 < tris.Length; t += 3)
                {
                    // A triangle left pointing past the vertices (the vertex list shrank after) is not drawn.
                    if ((uint)tris[t] >= (uint)vc || (uint)tris[t + 1] >= (uint)vc || (uint)tris[t + 2] >= (uint)vc) continue;
                    _indices[ix++] = k * vc + tris[t];
                    _indices[ix++] = k * vc + tris[t + 1];
                    _indices[ix++] = k * vc + tris[t + 2];
                }
            return ix;
        }

        var m = instances[0].Model;
        var (c0, c1, c2) = NormalRows(m);
        var order = new int[n];
        var keys = new float[n];
        float quantum = 0f;
        var occupied = _opaque && _groups.TrueForAll(g => g.NeighbourStep is not null) ? Occupancy(instances, m, out quantum) : null;
        foreach (var g in _groups)
        {
            var d = g.MeshNormal;
            g.WorldNormal = Vector3.Normalize(d.X * c0 + d.Y * c1 + d.Z * c2);
            float shared = Vector3.Dot(Vector3.TransformNormal(g.MeshPoint, m), g.WorldNormal);
            for (int k = 0; k < n; k++)
            {
                order[k] = k;
                // Negated so the ascending sort puts the highest offset first.
                keys[k] = -(Vector3.Dot(instances[k].Model.Translation, g.WorldNormal) + shared);
            }
            // Nearest to the camera first (highest offset below it), so the depth test rejects what lies behind.
            Array.Sort(keys, order);
            for (int k = 0; k < n; k++) keys[k] = -keys[k];
            g.Keys = (float[])keys.Clone();
            g.Offsets = new int[n + 1];
            var step = g.NeighbourStep is { } ms ? Vector3.TransformNormal(ms, m) : Vector3.Zero;
            for (int s = 0; s < n; s++)
            {
                int k = order[s];
                g.Offsets[s] = ix;
                if (occupied is not null && occupied.Contains(Cell(instances[k].Model.Translation + step, quantum))) continue;
                foreach (int t in g.Triangles)
                {
                    _indices[ix++] = k * vc + tris[t];
                    _indices[ix++] = k * vc + tris[t + 1];
                    _indices[ix++] = k * vc + tris[t + 2];
                }
            }
            g.Offsets[n] = ix;
        }
        return ix;
    }

    /// <summary>The cells the copies sit in, on a grid fine enough to tell neighbours apart despite float noise.</summary>
    private HashSet<(long, long, long)> Occupancy(ReadOnlySpan<InstanceData> instances, Matrix4x4 m, out float q)
    {
        float smallest = float.MaxValue;
        foreach (var g in _groups) smallest = MathF.Min(smallest, Vector3.TransformNormal(g.NeighbourStep!.Value, m).Length());
        q = MathF.Max(smallest / 64f, 1e-6f);
        var set = new HashSet<(long, long, long)>(instances.Length);
        foreach (ref readonly var inst in instances) set.Add(Cell(inst.Model.Translation, q));
        return set;
    }

    private static (long, long, long) Cell(Vector3 p, float q) =>
        ((long)MathF.Round(p.X / q), (long)MathF.Round(p.Y / q), (long)MathF.Round(p.Z / q));

    private static bool SameLinearPart(ReadOnlySpan<InstanceData> instances)
    {
        var a = instances[0].Model;
        for (int k = 1; k < instances.Length; k++)
        {
            var b = instances[k].Model;
            if (!Near(a.M11, b.M11) || !Near(a.M12, b.M12) || !Near(a.M13, b.M13) || !Near(a.M21, b.M21) || !Near(a.M22, b.M22)
                || !Near(a.M23, b.M23) || !Near(a.M31, b.M31) || !Near(a.M32, b.M32) || !Near(a.M33, b.M33)) return false;
        }
        return true;
    }

    private static bool Near(float x, float y) => MathF.Abs(x - y) <= 1e-5f * MathF.Max(1f, MathF.Abs(x));

    /// <summary>Sorts the mesh's triangles into planes; false when there are too many planes or bad triangles.</summary>
    private bool GroupFaces(ReadOnlySpan<Vector3> pos, ReadOnlySpan<int> tris)
    {
        _groups.Clear();
        int vc = pos.Length;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            if ((uint)tris[t] >= (uint)vc || (uint)tris[t + 1] >= (uint)vc || (uint)tris[t + 2] >= (uint)vc) return false;
            var a = pos[tris[t]];
            var normal = Vector3.Cross(pos[tris[t + 1]] - a, pos[tris[t + 2]] - a);
            if (normal.LengthSquared() < 1e-20f) return false;
            normal = Vector3.Normalize(normal);
            float offset = Vector3.Dot(a, normal);
            FaceGroup? group = null;
            foreach (var g in _groups)
                if (Vector3.Dot(g.MeshNormal, normal) > 0.9999f && MathF.Abs(g.MeshOffset - offset) < 1e-4f) { group = g; break; }
            if (group is null)
            {
                if (_groups.Count == MaxFaceGroups) return false;
                group = new FaceGroup { MeshNormal = normal, MeshOffset = offset, MeshPoint = a };
                _groups.Add(group);
            }
            group.Triangles.Add(t);
        }
        MarkBoxFaces(pos, tris);
        return _groups.Count > 0;
    }

    /// <summary>
    /// When the mesh is a closed box (six axis planes, each fully covered by its triangles), each face
    /// learns the step to the copy that would sit against it.
    /// </summary>
    private void MarkBoxFaces(ReadOnlySpan<Vector3> pos, ReadOnlySpan<int> tris)
    {
        if (_groups.Count != 6) return;
        Vector3 min = pos[0], max = pos[0];
        foreach (var p in pos) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var size = max - min;
        var steps = new Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            var g = _groups[i];
            var n = g.MeshNormal;
            int axis = MathF.Abs(n.X) > 0.9999f ? 0 : MathF.Abs(n.Y) > 0.9999f ? 1 : MathF.Abs(n.Z) > 0.9999f ? 2 : -1;
            if (axis < 0) return;
            float sign = n[axis] > 0 ? 1f : -1f;
            float expected = sign > 0 ? max[axis] : -min[axis];
            if (MathF.Abs(g.MeshOffset - expected) > 1e-4f) return;
            float area = 0f;
            foreach (int t in g.Triangles)
                area += Vector3.Cross(pos[tris[t + 1]] - pos[tris[t]], pos[tris[t + 2]] - pos[tris[t]]).Length() * 0.5f;
            float faceArea = axis switch { 0 => size.Y * size.Z, 1 => size.X * size.Z, _ => size.X * size.Y };
            if (MathF.Abs(area - faceArea) > 1e-4f * MathF.Max(1f, faceArea)) return;
            var step = Vector3.Zero;
            step[axis] = sign * size[axis];
            steps[i] = step;
        }
        for (int i = 0; i < 6; i++) _groups[i].NeighbourStep = steps[i];
    }

    /// <summary>
    /// Draws the batch as seen from <paramref name="camera"/>; with <paramref name="cullBackFaces"/> only the
    /// faces turned towards it. Returns the draw calls made.
    /// </summary>
    public int Draw(Vector3 camera, bool cullBackFaces)
    {
        if (IndexCount == 0) return 0;
        Rlgl.EnableVertexArray(_buffers.Vao);
        if (!_grouped || !cullBackFaces)
        {
            GlFunctions.DrawElementsInstanced(IndexCount, 0, 1);
            return 1;
        }
        int calls = 0;
        foreach (var g in _groups)
        {
            // Copies whose face plane lies behind the camera along the normal face it: with the offsets
            // descending, those are the tail of the group, nearest first.
            int first = FirstBelow(g.Keys, Vector3.Dot(camera, g.WorldNormal));
            int start = g.Offsets[first], count = g.Offsets[^1] - start;
            if (count == 0) continue;
            GlFunctions.DrawElementsInstanced(count, start * (long)sizeof(int), 1);
            calls++;
        }
        return calls;
    }

    /// <summary>The first position in descending keys holding a key below the value.</summary>
    private static int FirstBelow(float[] descending, float value)
    {
        int lo = 0, hi = descending.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (descending[mid] >= value) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    public void Release() => _buffers.Release();
}
