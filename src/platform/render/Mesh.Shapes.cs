using System.Numerics;

namespace Studio.Platform.Render;

/// <summary>Built-in shapes.</summary>
public sealed partial class Mesh
{
    private static Mesh? s_sharedCube, s_sharedQuad;

    /// <summary>
    /// The six faces of a cube as (outward normal, in-plane axis u), in the order <see cref="Cube"/> lays them;
    /// with v = cross(n, u), corners n-u-v, n-u+v, n+u+v, n+u-v triangulated (0,3,2)(0,2,1) wind clockwise seen from outside.
    /// </summary>
    internal static readonly (Vector3 Normal, Vector3 U)[] CubeFaces =
    [
        (Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitY, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX),
        (Vector3.UnitZ, -Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX),
    ];

    /// <summary>
    /// One unit cube shared by everything that draws plain cubes, so they batch together. Do not change
    /// it; take <see cref="Cube"/> for a cube of one's own.
    /// </summary>
    public static Mesh SharedCube => s_sharedCube ??= Cube();

    /// <summary>One unit quad facing -z, shared like <see cref="SharedCube"/>.</summary>
    public static Mesh SharedQuad => s_sharedQuad ??= Quad();

    /// <summary>A cube of the given edge centred on the origin: 24 vertices (flat faces), 12 triangles.</summary>
    public static Mesh Cube(float size = 1f)
    {
        var m = new Mesh("Cube");
        float h = size * 0.5f;
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var tris = new List<int>(36);
        void Face(Vector3 n, Vector3 u)
        {
            var v = Vector3.Cross(n, u); // cross(u, v) == n, so (a, d, c) winds clockwise seen from outside
            int i = positions.Count;
            positions.Add((n - u - v) * h); uv.Add(new(0, 0));
            positions.Add((n - u + v) * h); uv.Add(new(0, 1));
            positions.Add((n + u + v) * h); uv.Add(new(1, 1));
            positions.Add((n + u - v) * h); uv.Add(new(1, 0));
            for (int k = 0; k < 4; k++) normals.Add(n);
            tris.AddRange(new[] { i, i + 3, i + 2, i, i + 2, i + 1 });
        }
        foreach (var (n, u) in CubeFaces) Face(n, u);
        m.SetVertices(positions.ToArray());
        m.SetNormals(normals.ToArray());
        m.SetUV(uv.ToArray());
        m.SetTriangles(tris.ToArray());
        return m;
    }

    /// <summary>A quad of the given size in the xy plane, centred, facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var m = new Mesh("Quad");
        float w = width * 0.5f, h = height * 0.5f;
        m.SetVertices(new Vector3[] { new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0) });
        m.SetNormals(new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ });
        m.SetUV(new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
        m.SetTriangles(new[] { 0, 3, 2, 0, 2, 1 });
        return m;
    }
}
