using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>How texture coordinates run along a line or trail.</summary>
public enum LineTextureMode
{
    /// <summary>The texture spans the whole length once (u from 0 at the start to 1 at the end).</summary>
    Stretch,
    /// <summary>The texture repeats once per world unit of length.</summary>
    Tile,
}

/// <summary>
/// Builds the flat strip that line and trail renderers draw: two vertices per point, spread across the
/// direction of travel and turned to face the viewer, with the width and colour interpolated from start to end.
/// </summary>
internal static class Ribbon
{
    /// <summary>
    /// Rebuilds <paramref name="mesh"/> from the points (in the space the mesh is drawn in). The viewer
    /// position is in the same space; null faces the strip towards -z.
    /// </summary>
    public static void Build(Mesh mesh, ReadOnlySpan<Vector3> points, float startWidth, float endWidth,
        Color startColor, Color endColor, LineTextureMode mode, Vector3? viewer, bool loop = false)
    {
        mesh.Clear();
        int n = points.Length;
        if (n < 2) return;
        int count = loop ? n + 1 : n;
        // Lines and trails rebuild every frame: reuse the scratch arrays (one thread draws).
        Grow(ref s_positions, count * 2);
        Grow(ref s_normals, count * 2);
        Grow(ref s_uv, count * 2);
        Grow(ref s_colors, count * 2);
        Grow(ref s_tris, (count - 1) * 6);
        var positions = s_positions;
        var normals = s_normals;
        var uv = s_uv;
        var colors = s_colors;

        float total = 0f;
        for (int i = 1; i < count; i++) total += Vector3.Distance(points[(i - 1) % n], points[i % n]);

        var lastSide = Vector3.UnitX;
        float along = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = points[i % n];
            if (i > 0) along += Vector3.Distance(points[(i - 1) % n], p);
            var prev = points[Math.Max(0, i - 1) % n];
            var next = points[Math.Min(count - 1, i + 1) % n];
            if (loop && i == 0) prev = points[n - 1];
            var tangent = next - prev;
            var toViewer = viewer is { } v ? v - p : -Vector3.UnitZ;
            var side = Vector3.Cross(tangent, toViewer);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;

            float t = total > 1e-9f ? along / total : i / (float)(count - 1);
            float half = (startWidth + (endWidth - startWidth) * t) * 0.5f;
            var color = Color.Lerp(startColor, endColor, t);
            float u = mode == LineTextureMode.Stretch ? t : along;
            var facing = toViewer.LengthSquared() > 1e-12f ? Vector3.Normalize(toViewer) : -Vector3.UnitZ;

            positions[2 * i] = p - side * half;
            positions[2 * i + 1] = p + side * half;
            normals[2 * i] = normals[2 * i + 1] = facing;
            uv[2 * i] = new Vector2(u, 0f);
            uv[2 * i + 1] = new Vector2(u, 1f);
            colors[2 * i] = colors[2 * i + 1] = color;
        }

        var tris = s_tris;
        for (int i = 0; i < count - 1; i++)
        {
            int a = 2 * i, k = 6 * i;
            tris[k] = a; tris[k + 1] = a + 1; tris[k + 2] = a + 3;
            tris[k + 3] = a; tris[k + 4] = a + 3; tris[k + 5] = a + 2;
        }
        int vertices = count * 2;
        mesh.AddVertices(positions.AsSpan(0, vertices), normals.AsSpan(0, vertices), uv.AsSpan(0, vertices), colors.AsSpan(0, vertices));
        mesh.SetTriangles(tris.AsSpan(0, (count - 1) * 6));
    }

    private static Vector3[] s_positions = new Vector3[64], s_normals = new Vector3[64];
    private static Vector2[] s_uv = new Vector2[64];
    private static Color[] s_colors = new Color[64];
    private static int[] s_tris = new int[192];

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
    }

    /// <summary>The material lines and trails use unless given another: unlit, two-sided, alpha-blended.</summary>
    public static Material DefaultMaterial => s_default ??= new Material("Line")
    {
        Blend = BlendMode.Transparent, Unlit = true, TwoSided = true,
    };

    private static Material? s_default;
}
