using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Triangle geometry: vertex positions with optional normals, texture coordinates and colours, and one or
/// more sub-meshes of triangle indices (three per triangle, each drawn with its own material). Vertex
/// attributes are either empty or as long as the vertex list. Front faces wind clockwise seen from the
/// front (the world is left-handed). Buffers double when full, so appending a ring at a time is cheap.
/// </summary>
public sealed partial class Mesh
{
    private readonly GrowBuffer<Vector3> _vertices = new(), _normals = new();
    private readonly GrowBuffer<Vector2> _uv = new();
    private readonly GrowBuffer<Color> _colors = new();
    private readonly List<GrowBuffer<int>> _subMeshes = new() { new() };
    private Bounds _bounds;

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change; backends re-upload when it differs from what they hold.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Count;

    /// <summary>Axis-aligned box around the vertices in mesh space; kept up to date as vertices change.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    // ---- Vertex attributes -------------------------------------------------------------------------

    /// <summary>A copy of the positions; setting replaces them (see <see cref="SetVertices"/>).</summary>
    public Vector3[] Vertices { get => _vertices.ToArray(); set => SetVertices(value); }
    public Vector3[] Normals { get => _normals.ToArray(); set => SetNormals(value); }
    public Vector2[] UV { get => _uv.ToArray(); set => SetUV(value); }
    public Color[] Colors { get => _colors.ToArray(); set => SetColors(value); }

    /// <summary>The positions without copying; valid until the mesh next changes.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices.Span;
    public ReadOnlySpan<Vector3> NormalSpan => _normals.Span;
    public ReadOnlySpan<Vector2> UVSpan => _uv.Span;
    public ReadOnlySpan<Color> ColorSpan => _colors.Span;

    /// <summary>
    /// Replaces the positions. Attributes already present are cut or zero-padded to the new count; triangles
    /// are kept and must still index existing vertices when drawn.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        _vertices.Set(positions);
        MatchAttributes();
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// <see cref="SetVertices"/> without the copy: the mesh reads <paramref name="positions"/> themselves until
    /// it next changes them, and copies them first, so the array is never written. The caller must not change
    /// it either while the mesh holds it.
    /// </summary>
    public void ShareVertices(Vector3[] positions)
    {
        _vertices.Share(positions);
        MatchAttributes();
        RecalculateBounds();
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals) { CheckAttribute(normals.Length, "normals"); _normals.Set(normals); Version++; }
    public void SetUV(ReadOnlySpan<Vector2> uv) { CheckAttribute(uv.Length, "uv"); _uv.Set(uv); Version++; }
    public void SetColors(ReadOnlySpan<Color> colors) { CheckAttribute(colors.Length, "colors"); _colors.Set(colors); Version++; }

    /// <summary>
    /// Appends vertices with their attributes and returns the index of the first one. An attribute the mesh
    /// has but the call leaves empty is zero-filled (white for colours); one the mesh lacks is started.
    /// </summary>
    public int AddVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Vector2> uv = default, ReadOnlySpan<Color> colors = default)
    {
        int first = _vertices.Count;
        if (!normals.IsEmpty && normals.Length != positions.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (!uv.IsEmpty && uv.Length != positions.Length) throw new ArgumentException("one texture coordinate per vertex", nameof(uv));
        if (!colors.IsEmpty && colors.Length != positions.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        _vertices.Add(positions);
        AppendAttribute(_normals, normals, first, _vertices.Count, default);
        AppendAttribute(_uv, uv, first, _vertices.Count, default);
        AppendAttribute(_colors, colors, first, _vertices.Count, Color.White);
        _bounds = first == 0 && positions.Length > 0 ? new Bounds(positions[0], Vector3.Zero) : _bounds;
        foreach (var p in positions) _bounds = _bounds.Encapsulate(p);
        Version++;
        return first;
    }

    // ---- Sub-meshes ---------------------------------------------------------------------------------

    /// <summary>Number of index lists; growing adds empty ones, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one sub-mesh");
            while (_subMeshes.Count < value) _subMeshes.Add(new());
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            Version++;
        }
    }

    /// <summary>A copy of sub-mesh 0's indices; setting replaces them.</summary>
    public int[] Triangles { get => GetTriangles(0); set => SetTriangles(value, 0); }

    public int[] GetTriangles(int subMesh = 0) => SubMesh(subMesh).ToArray();

    /// <summary>The indices of a sub-mesh without copying; valid until the mesh next changes.</summary>
    public ReadOnlySpan<int> TriangleSpan(int subMesh = 0) => SubMesh(subMesh).Span;

    /// <summary>Every index of every sub-mesh, in sub-mesh order.</summary>
    public int TotalIndexCount => _subMeshes.Sum(s => s.Count);

    /// <summary>Replaces a sub-mesh's indices (growing <see cref="SubMeshCount"/> if needed).</summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh = 0)
    {
        CheckIndices(indices);
        if (subMesh >= _subMeshes.Count) SubMeshCount = subMesh + 1;
        SubMesh(subMesh).Set(indices);
        Version++;
    }

    /// <summary>
    /// <see cref="SetTriangles"/> without the copy, on the terms of <see cref="ShareVertices"/>.
    /// </summary>
    public void ShareTriangles(int[] indices, int subMesh = 0)
    {
        CheckIndices(indices);
        if (subMesh >= _subMeshes.Count) SubMeshCount = subMesh + 1;
        SubMesh(subMesh).Share(indices);
        Version++;
    }

    /// <summary>Appends indices to a sub-mesh.</summary>
    public void AddTriangles(ReadOnlySpan<int> indices, int subMesh = 0)
    {
        CheckIndices(indices);
        if (subMesh >= _subMeshes.Count) SubMeshCount = subMesh + 1;
        SubMesh(subMesh).Add(indices);
        Version++;
    }

    // ---- Whole-mesh operations ----------------------------------------------------------------------

    /// <summary>Removes every vertex, attribute and index; keeps the sub-mesh count at one.</summary>
    public void Clear()
    {
        _vertices.Clear(); _normals.Clear(); _uv.Clear(); _colors.Clear();
        _subMeshes.RemoveRange(1, _subMeshes.Count - 1);
        _subMeshes[0].Clear();
        _bounds = default;
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        _normals.Resize(_vertices.Count);
        var n = _normals.Writable;
        n.Clear();
        var v = _vertices.Span;
        // This runs over every triangle of every loaded line: each index is checked once against the
        // vertices, which the normals match in number, and then used without further checks.
        ref Vector3 v0 = ref MemoryMarshal.GetReference(v);
        ref Vector3 n0 = ref MemoryMarshal.GetReference(n);
        uint count = (uint)v.Length;
        foreach (var sub in _subMeshes)
        {
            var t = sub.Span;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                uint a = (uint)t[i], b = (uint)t[i + 1], c = (uint)t[i + 2];
                if (a >= count || b >= count || c >= count) continue;
                var va = Unsafe.Add(ref v0, a);
                var face = Vector3.Cross(Unsafe.Add(ref v0, b) - va, Unsafe.Add(ref v0, c) - va);
                Unsafe.Add(ref n0, a) += face;
                Unsafe.Add(ref n0, b) += face;
                Unsafe.Add(ref n0, c) += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.Zero;
        }
        Version++;
    }

    public void RecalculateBounds()
    {
        var v = _vertices.Span;
        if (v.IsEmpty) { _bounds = default; return; }
        Vector3 min = v[0], max = v[0];
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>An independent copy of this mesh.</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name);
        m.CopyFrom(this);
        return m;
    }

    /// <summary>Makes this mesh hold the same data as another.</summary>
    public void CopyFrom(Mesh other)
    {
        if (ReferenceEquals(other, this)) return;
        _vertices.Set(other._vertices.Span);
        _normals.Set(other._normals.Span);
        _uv.Set(other._uv.Span);
        _colors.Set(other._colors.Span);
        SubMeshCount = other.SubMeshCount;
        for (int i = 0; i < other._subMeshes.Count; i++) _subMeshes[i].Set(other._subMeshes[i].Span);
        _bounds = other._bounds;
        Version++;
    }

    private GrowBuffer<int> SubMesh(int index)
    {
        if ((uint)index >= (uint)_subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"sub-mesh {index} of {_subMeshes.Count}");
        return _subMeshes[index];
    }

    private void CheckAttribute(int length, string what)
    {
        if (length != 0 && length != _vertices.Count)
            throw new ArgumentException($"{what}: {length} values for {_vertices.Count} vertices");
    }

    private void CheckIndices(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices is not a whole number of triangles");
        int count = _vertices.Count;
        // A vectorised search: a loaded line hands over thousands of indices at once.
        int bad = count == 0 ? (indices.IsEmpty ? -1 : 0) : indices.IndexOfAnyExceptInRange(0, count - 1);
        if (bad >= 0) throw new ArgumentException($"index {indices[bad]} is outside the {count} vertices");
    }

    private void MatchAttributes()
    {
        int count = _vertices.Count;
        if (_normals.Count > 0) _normals.Resize(count);
        if (_uv.Count > 0) _uv.Resize(count);
        if (_colors.Count > 0)
        {
            int old = _colors.Count;
            _colors.Resize(count);
            for (int i = old; i < count; i++) _colors[i] = Color.White;
        }
    }

    /// <summary>Keeps an attribute as long as the vertices after an append: values if given, else the fill.</summary>
    private static void AppendAttribute<T>(GrowBuffer<T> target, ReadOnlySpan<T> values, int first, int newCount, T fill) where T : unmanaged
    {
        if (values.IsEmpty && target.Count == 0) return;
        while (target.Count < first) target.Add(fill);
        if (values.IsEmpty) while (target.Count < newCount) target.Add(fill);
        else target.Add(values);
    }
}
