/*
 * Checks how a mesh stores, shares, validates and copies its vertex and index data, and that
 * normals and the built-in shapes come out right. Vertices come first in these tests, since
 * triangle indices are checked against the vertex count at the time of the call. Several tests
 * compare memory addresses rather than values, to tell whether data was copied or read in place.
 * Shared arrays and shared meshes must stay unchanged whatever is done to the mesh that uses them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

public class MeshTests
{
    [Fact]
    public void Growing_a_ring_at_a_time_moves_the_data_only_a_few_times()
    {
        var mesh = new Mesh();
        var ring = new Vector3[4];
        var tris = new int[24];
        int moves = 0;
        // A null reference equals no real address, so the first ring counts as a move and the
        // lower bound of 1 below holds.
        ref Vector3 last = ref Unsafe.NullRef<Vector3>();
        for (int r = 0; r < 2000; r++)
        {
            for (int i = 0; i < 4; i++) ring[i] = new Vector3(i, 0, r * 0.2f);
            int first = mesh.AddVertices(ring);
            Assert.Equal(r * 4, first);
            if (r > 0)
            {
                // The indices run over the previous ring and the new one: for first = 4 they are 0
                // to 7, three times over. Only their range and number matter here, not the shape.
                for (int i = 0; i < 24; i++) tris[i] = first - 4 + i % 8;
                mesh.AddTriangles(tris);
            }
            // The address of the first vertex changes only when the data goes to a new array. The
            // garbage collector updates both references, so its own moves are not counted.
            ref Vector3 now = ref MemoryMarshal.GetReference(mesh.VertexSpan);
            if (!Unsafe.AreSame(ref now, ref last)) moves++;
            last = ref now;
        }
        Assert.Equal(8000, mesh.VertexCount);
        // The first ring adds no triangles, having no ring before it.
        Assert.Equal(1999 * 24, mesh.TriangleSpan().Length);
        Assert.InRange(moves, 1, 14); // doubling: about log2(8000) moves, not 2000
        Assert.Equal(new Vector3(0, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3, 0, 1999 * 0.2f), mesh.Bounds.Max, new Vector3Comparer());
    }

    [Fact]
    public void A_shared_array_is_read_in_place_and_copied_before_any_change_so_its_owner_keeps_it_unchanged()
    {
        Vector3[] vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new(1, 1, 0)];
        int[] indices = [0, 2, 1, 1, 2, 3];
        var mesh = new Mesh();
        mesh.ShareVertices(vertices);
        mesh.ShareTriangles(indices);
        // Computing normals only reads the vertices, so it must not trigger the copy that the next
        // line rules out.
        mesh.RecalculateNormals();
        Assert.True(Unsafe.AreSame(ref vertices[0], ref MemoryMarshal.GetReference(mesh.VertexSpan)));
        Assert.True(Unsafe.AreSame(ref indices[0], ref MemoryMarshal.GetReference(mesh.TriangleSpan())));
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Max);
        // Four vertices allow the indices 0 to 3, so 4 is just past the end.
        Assert.Throws<ArgumentException>(() => mesh.ShareTriangles([0, 1, 4]));

        // The fifth vertex has to come before the triangle that uses index 4. Both calls append to
        // shared data, so both must copy first.
        mesh.AddVertices([new Vector3(5, 5, 5)]);
        mesh.AddTriangles([2, 3, 4]);
        Assert.Equal(5, mesh.VertexCount);
        Assert.Equal([0, 2, 1, 1, 2, 3, 2, 3, 4], mesh.Triangles);
        // A second mesh over the same arrays goes through the replacing calls and then Clear.
        // Adding after Clear is the delicate case: writing from index 0 into a still shared array
        // would overwrite the owner's data.
        var again = new Mesh();
        again.ShareVertices(vertices);
        again.ShareTriangles(indices);
        again.SetVertices([Vector3.One, Vector3.One, Vector3.One, Vector3.One]);
        again.SetColors([Color.Red, Color.Red, Color.Red, Color.Red]);
        again.RecalculateNormals();
        again.Clear();
        again.AddVertices([Vector3.One, Vector3.One, Vector3.One, Vector3.One]);
        again.AddTriangles([3, 3, 3]);
        Assert.Equal([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new(1, 1, 0)], vertices);
        Assert.Equal([0, 2, 1, 1, 2, 3], indices);
    }

    [Fact]
    public void Cube_and_quad_face_outwards_with_clockwise_fronts_and_unit_bounds()
    {
        foreach (var mesh in new[] { Mesh.Cube(), Mesh.Quad() })
        {
            var v = mesh.VertexSpan;
            var n = mesh.NormalSpan;
            var t = mesh.TriangleSpan();
            for (int i = 0; i < t.Length; i += 3)
            {
                // The cross product of two edges gives the direction the winding faces. A reversed
                // triangle gives a dot product near -1 instead of 1.
                var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
                Assert.True(Vector3.Dot(face, n[t[i]]) > 0.99f, $"{mesh.Name} triangle {i / 3} winds against its normal");
            }
        }
        // Six faces with 4 vertices each make 24, since corners are not shared between faces with
        // different normals; two triangles per face make 36 indices.
        Assert.Equal((24, 36), (Mesh.Cube().VertexCount, Mesh.Cube().TriangleSpan().Length));
        Assert.Equal(new Vector3(0.5f), Mesh.Cube().Bounds.Extents);
        Assert.Equal(-Vector3.UnitZ, Mesh.Quad().NormalSpan[0]);
    }

    [Fact]
    public void Recalculated_normals_average_the_faces_around_each_vertex()
    {
        var mesh = new Mesh();
        // Two triangles folded along the x axis: one in the floor, one in the wall behind.
        mesh.SetVertices(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, 1, 0) });
        // Vertices 0 and 1 lie on the fold and belong to both triangles; 2 is only in the floor
        // and 3 only in the wall. The floor faces (0, 1, 0) and the wall (0, 0, -1), so vertex 0
        // gets their normalised sum.
        mesh.SetTriangles(new[] { 0, 2, 1, 0, 3, 1 });
        mesh.RecalculateNormals();
        Assert.Equal(Vector3.UnitY, mesh.NormalSpan[2], new Vector3Comparer());
        Assert.Equal(-Vector3.UnitZ, mesh.NormalSpan[3], new Vector3Comparer());
        Assert.Equal(Vector3.Normalize(new Vector3(0, 1, -1)), mesh.NormalSpan[0], new Vector3Comparer());
    }

    /// <summary>
    /// Covers an incomplete triangle, the first index past the end and a negative index. The whole
    /// array has to be checked before the old one is replaced, or the last assert fails.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number of triangles")]
    [InlineData(new[] { 0, 1, 3 }, "outside the 3 vertices")]
    [InlineData(new[] { 0, -1, 2 }, "outside the 3 vertices")]
    public void Bad_indices_are_refused_with_a_reason_and_leave_the_mesh_as_it_was(int[] indices, string reason)
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vector3[] { default, Vector3.UnitX, Vector3.UnitY });
        mesh.SetTriangles(new[] { 0, 1, 2 });
        var e = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(indices));
        Assert.Contains(reason, e.Message);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
    }

    [Fact]
    public void Attributes_follow_the_vertex_count_and_sub_meshes_keep_their_own_indices()
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vector3[3]);
        mesh.SetColors(new[] { Color.Red, Color.Red, Color.Red });
        mesh.AddVertices(new Vector3[] { Vector3.One });
        Assert.Equal(Color.White, mesh.ColorSpan[3]); // padded
        Assert.Equal(0, mesh.NormalSpan.Length);     // never started
        // The mesh has four vertices by now, so two coordinates do not fit and are refused rather
        // than padded.
        Assert.Throws<ArgumentException>(() => mesh.SetUV(new Vector2[2]));

        // Setting sub-mesh 1 directly also brings sub-mesh 0 into being, with no indices.
        mesh.SetTriangles(new[] { 0, 1, 2 }, subMesh: 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Empty(mesh.GetTriangles(0));
        var copy = mesh.Copy();
        // Clearing the source after the copy shows that they share no data. Clear goes back to one
        // sub-mesh, not zero.
        mesh.Clear();
        Assert.Equal((0, 1), (mesh.VertexCount, mesh.SubMeshCount));
        Assert.Equal(new[] { 0, 1, 2 }, copy.GetTriangles(1));
        Assert.Equal(4, copy.VertexCount);
    }

    [Fact]
    public void A_mesh_filter_copies_a_shared_mesh_before_handing_out_its_own()
    {
        using var runner = new HeadlessRunner();
        var filter = new SceneObject("Line").AddComponent<MeshFilter>();
        filter.SharedMesh = Mesh.SharedCube;
        // Reading Mesh swaps the shared cube for a private copy, once; clearing that copy must
        // leave the cube's 24 vertices for its other users.
        var own = filter.Mesh;
        Assert.NotSame(Mesh.SharedCube, own);
        Assert.Same(own, filter.Mesh);
        own.Clear();
        Assert.Equal(24, Mesh.SharedCube.VertexCount);
    }

    /// <summary>
    /// Compares within a distance of 1e-4, for results that carry rounding from sums and
    /// normalising.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal may differ in their bits, so one constant hash keeps equal
        /// values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
