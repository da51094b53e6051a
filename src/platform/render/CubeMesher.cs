using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// Turns a box of unit cubes into one static mesh, as voxel editors draw their chunks: a face pressed
/// against another cube is left out, and the faces of one plane that share colour and material slot are
/// merged into rectangles. Each cube is addressed by a key (<see cref="Key"/>: colour and slot, 0 for an
/// empty cell); the box carries a border one cell thick holding the neighbours, which hide faces but are
/// never drawn. Cube centres sit on integer coordinates, edges are one unit long; texture coordinates run
/// one unit per cube (the texture repeats), laid on each face as on <see cref="Mesh.Cube"/>.
/// </summary>
public static class CubeMesher
{
    // Per face: outward normal and in-plane axis u (v = cross(n, u)), in the order of Mesh.Cube.
    private static readonly (Vector3 Normal, Vector3 U)[] s_faces = Mesh.CubeFaces;

    [ThreadStatic] private static Scratch? t_scratch;

    private sealed class Scratch
    {
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color> Colors = new();
        public readonly List<List<int>> Triangles = new();
        public ulong[] Mask = new ulong[256];
    }

    /// <summary>The key of a cube: its colour (8 bits a channel, as drawn) and material slot.</summary>
    public static ulong Key(Color colour, int slot) =>
        (ulong)(uint)(slot + 1) << 32 | (uint)Byte(colour.R) | (uint)Byte(colour.G) << 8 | (uint)Byte(colour.B) << 16 | (uint)Byte(colour.A) << 24;

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static Color ColourOf(ulong key) =>
        new((key & 0xFF) / 255f, (key >> 8 & 0xFF) / 255f, (key >> 16 & 0xFF) / 255f, (key >> 24 & 0xFF) / 255f);

    private static int SlotOf(ulong key) => (int)(key >> 32) - 1;

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first; sub-mesh i holds slot i) with the cubes of a box of
    /// <paramref name="size"/> cells, border included, indexed x + sx·(y + sy·z); the cell at index (1, 1, 1)
    /// has its centre at <paramref name="origin"/>.
    /// </summary>
    public static void Build(ReadOnlySpan<ulong> cells, (int X, int Y, int Z) size, Vector3 origin, int slots, Mesh into)
    {
        var s = t_scratch ??= new Scratch();
        s.Positions.Clear(); s.Normals.Clear(); s.Uv.Clear(); s.Colors.Clear();
        while (s.Triangles.Count < slots) s.Triangles.Add(new List<int>());
        for (int i = 0; i < slots; i++) s.Triangles[i].Clear();
        int[] dims = [size.X, size.Y, size.Z];
        int[] stride = [1, size.X, size.X * size.Y];
        if (cells.Length < size.X * size.Y * size.Z) throw new ArgumentException("fewer cells than the size holds", nameof(cells));

        foreach (var (normal, uAxis) in s_faces)
        {
            var vAxis = Vector3.Cross(normal, uAxis);
            int a = Axis(normal), u = Axis(uAxis), v = Axis(vAxis);
            int step = normal[a] > 0 ? 1 : -1;
            int nu = dims[u] - 2, nv = dims[v] - 2;
            if (s.Mask.Length < nu * nv) s.Mask = new ulong[nu * nv];
            var mask = s.Mask;
            for (int slice = 1; slice < dims[a] - 1; slice++)
            {
                // Which faces of this slice show, and with what key.
                bool any = false;
                for (int j = 0; j < nv; j++)
                    for (int i = 0; i < nu; i++)
                    {
                        int at = slice * stride[a] + (i + 1) * stride[u] + (j + 1) * stride[v];
                        ulong key = cells[at];
                        if (key != 0 && (SlotOf(key) >= slots || cells[at + step * stride[a]] != 0)) key = 0;
                        mask[i + j * nu] = key;
                        any |= key != 0;
                    }
                if (!any) continue;
                // Greedy rectangles: widest run along u, then as many rows along v as match it.
                for (int j = 0; j < nv; j++)
                    for (int i = 0; i < nu;)
                    {
                        ulong key = mask[i + j * nu];
                        if (key == 0) { i++; continue; }
                        int w = 1;
                        while (i + w < nu && mask[i + w + j * nu] == key) w++;
                        int h = 1;
                        while (j + h < nv && RowMatches(mask, nu, i, w, j + h, key)) h++;
                        for (int y = 0; y < h; y++) mask.AsSpan(i + (j + y) * nu, w).Clear();
                        Quad(s, origin, normal, uAxis, vAxis, a, u, v, slice, i, j, w, h, key);
                        i += w;
                    }
            }
        }

        into.Clear();
        into.SubMeshCount = Math.Max(1, slots);
        if (s.Positions.Count == 0) return;
        into.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Positions));
        into.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Normals));
        into.SetUV(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Uv));
        into.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Colors));
        for (int i = 0; i < slots; i++)
            if (s.Triangles[i].Count > 0) into.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Triangles[i]), i);
    }

    private static bool RowMatches(ulong[] mask, int nu, int i, int w, int row, ulong key)
    {
        for (int k = 0; k < w; k++)
            if (mask[i + k + row * nu] != key) return false;
        return true;
    }

    private static int Axis(Vector3 d) => MathF.Abs(d.X) > 0.5f ? 0 : MathF.Abs(d.Y) > 0.5f ? 1 : 2;

    /// <summary>One merged face: cells i..i+w along axis u and j..j+h along axis v of the slice, facing along the normal.</summary>
    private static void Quad(Scratch s, Vector3 origin, Vector3 normal, Vector3 uDir, Vector3 vDir, int a, int u, int v,
        int slice, int i, int j, int w, int h, ulong key)
    {
        // Coordinates relative to the box's first inner cell; the face lies half a cell out from the slice.
        var centre = Vector3.Zero;
        centre[a] = slice - 1 + normal[a] * 0.5f;
        float u0 = i - 0.5f, u1 = i + w - 0.5f, v0 = j - 0.5f, v1 = j + h - 0.5f;
        int first = s.Positions.Count;
        var colour = ColourOf(key);
        // Corners in the order of Mesh.Cube: -u-v, -u+v, +u+v, +u-v, with u and v the face's own directions
        // (which may point down their axes); texture coordinates count one unit a cube from the -u/-v edge.
        for (int k = 0; k < 4; k++)
        {
            float su = k >= 2 ? 1 : -1, sv = k is 1 or 2 ? 1 : -1;
            var p = centre;
            p[u] = su * uDir[u] > 0 ? u1 : u0;
            p[v] = sv * vDir[v] > 0 ? v1 : v0;
            s.Positions.Add(origin + p);
            s.Normals.Add(normal);
            s.Uv.Add(new Vector2(su > 0 ? w : 0, sv > 0 ? h : 0));
            s.Colors.Add(colour);
        }
        var tris = s.Triangles[SlotOf(key)];
        tris.Add(first); tris.Add(first + 3); tris.Add(first + 2);
        tris.Add(first); tris.Add(first + 2); tris.Add(first + 1);
    }
}
