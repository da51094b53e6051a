/*
 * Checks the mesh that CubeMesher builds from a grid of coloured cells, each test filling a few
 * cells through Build. Quad counts show which faces were hidden or merged, a lone cube is compared
 * with Mesh.Cube corner by corner, and a merged row shows how texture coordinates grow.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.Render.Tests;

public class CubeMesherTests
{
    private const int S = 5; // a 3×3×3 inside and its border

    /// <summary>
    /// Cells lie with x running fastest, then y, then z: (1, 1, 1) lands at 1 + 5 * (1 + 5 * 1) =
    /// 31. Cells not listed stay zero, which is empty.
    /// </summary>
    private static Mesh Build(params (int X, int Y, int Z, Color C, int Slot)[] cubes)
    {
        var cells = new ulong[S * S * S];
        foreach (var c in cubes) cells[c.X + S * (c.Y + S * c.Z)] = CubeMesher.Key(c.C, c.Slot);
        var mesh = new Mesh();
        CubeMesher.Build(cells, (S, S, S), Vector3.Zero, 2, mesh);
        return mesh;
    }

    /// <summary>
    /// Two touching cubes have 12 faces, less the 2 between them: 10. With one colour and slot the
    /// four long sides merge in pairs, leaving 4 + 2 ends = 6.
    /// </summary>
    public static TheoryData<string, (int, int, int, Color, int)[], int> Cases => new()
    {
        { "one cube", [(1, 1, 1, Color.Red, 0)], 6 },
        { "two of one colour merge", [(1, 1, 1, Color.Red, 0), (2, 1, 1, Color.Red, 0)], 6 },
        { "two colours keep their faces", [(1, 1, 1, Color.Red, 0), (2, 1, 1, Color.Blue, 0)], 10 },
        { "two slots keep their faces", [(1, 1, 1, Color.Red, 0), (2, 1, 1, Color.Red, 1)], 10 },
        { "a border cube hides a face, never drawn", [(1, 1, 1, Color.Red, 0), (0, 1, 1, Color.Red, 0)], 5 },
        { "a slot past the materials is not drawn", [(1, 1, 1, Color.Red, 5)], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hidden_faces_go_and_like_faces_merge(string what, (int, int, int, Color, int)[] cubes, int quads)
    {
        var mesh = Build(cubes);
        // A quad has four vertices of its own and six indices for two triangles. Assert.True is
        // used to name the failing case.
        Assert.True(quads * 4 == mesh.VertexCount, what);
        Assert.Equal(quads * 6, mesh.TotalIndexCount);
    }

    [Fact]
    public void A_lone_cube_matches_the_cube_mesh_face_for_face()
    {
        // Cell (1,1,1) has its centre at the origin given, here zero: the same corners, normals and texture
        // coordinates in the same winding as the unit cube, so a chunk looks like the cubes it replaces.
        var mesh = Build((1, 1, 1, Color.Red, 0));
        var cube = Mesh.Cube();
        // Sets ignore triangle order and which diagonal splits a face; winding is therefore
        // compared separately.
        var expected = cube.TriangleSpan().ToArray().Select(i => (cube.VertexSpan[i], cube.NormalSpan[i], cube.UVSpan[i])).ToHashSet();
        var tris = mesh.TriangleSpan().ToArray();
        var actual = tris.Select(i => (mesh.VertexSpan[i], mesh.NormalSpan[i], mesh.UVSpan[i])).ToHashSet();
        Assert.Equal(expected, actual);
        // Wound the same way as the cube mesh's faces.
        Assert.Equal(Windings(cube), Windings(mesh));
        Assert.All(mesh.ColorSpan.ToArray(), c => Assert.Equal(Color.Red, c));
    }

    /// <summary>
    /// Pairs each triangle's stored normal with whether its corner order turns the same way, by the
    /// sign of the cross product against that normal. A face with mixed winding would give two
    /// entries.
    /// </summary>
    private static HashSet<(Vector3, bool)> Windings(Mesh m)
    {
        var tris = m.TriangleSpan().ToArray();
        var set = new HashSet<(Vector3, bool)>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = m.VertexSpan[tris[t]];
            var n = Vector3.Cross(m.VertexSpan[tris[t + 1]] - a, m.VertexSpan[tris[t + 2]] - a);
            set.Add((m.NormalSpan[tris[t]], Vector3.Dot(n, m.NormalSpan[tris[t]]) > 0));
        }
        return set;
    }

    [Fact]
    public void A_merged_face_repeats_its_texture_once_a_cube()
    {
        var mesh = Build((1, 1, 1, Color.Red, 0), (2, 1, 1, Color.Red, 0), (3, 1, 1, Color.Red, 0));
        // The top face runs three cubes along x.
        var top = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.NormalSpan[i] == Vector3.UnitY).ToArray();
        // Unmerged, the three top faces would have twelve vertices.
        Assert.Equal(4, top.Length);
        Assert.Equal(3f, top.Max(i => mesh.UVSpan[i].X));
        Assert.Equal(1f, top.Max(i => mesh.UVSpan[i].Y));
    }
}
