/*
 * Pins down what Physics.RayCast and RayCastAll report: which collider is hit, where, at what
 * distance and with which normal. Tests place boxes, spheres or planes, cast rays and compare with
 * distances worked out by hand. Many of them change colliders between queries without a step,
 * since a query must see the scene as it is at that moment. The last test compares the engine with
 * a plain loop over the boxes, using SlabEntry as its own ray test. AssertNear also serves other
 * test classes.
 */
using System.Numerics;
using Studio.Platform.Core;
using static Studio.Platform.Physics.Tests.World;

namespace Studio.Platform.Physics.Tests;

public class RayCastTests
{
    [Fact]
    public void The_nearest_of_several_hits_is_reported_with_point_normal_distance_and_object()
    {
        using var runner = new HeadlessRunner();
        // The far box is made first, so reporting hits in order of creation would fail both checks
        // below.
        Box(new Vector3(0, 0, 10), name: "far");
        var near = Box(new Vector3(0, 0, 4), name: "near");
        Box(new Vector3(0, 0, -4), name: "behind");

        Assert.True(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 50f));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.SceneObject, hit.SceneObject);
        // The near box is 1 deep around z = 4, so its face is at 3.5.
        Assert.Equal(3.5f, hit.Distance, 5);
        AssertNear(new Vector3(0, 0, 3.5f), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);

        var all = Physics.RayCastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 50f);
        // RayCastAll lists hits from near to far and leaves out the box behind the origin.
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.SceneObject.Name));
    }

    [Theory]
    [InlineData(49.99f, true)]
    [InlineData(50f, true)]
    [InlineData(50.01f, false)]
    public void A_hit_beyond_the_maximum_length_is_a_miss(float faceDistance, bool expected)
    {
        using var runner = new HeadlessRunner();
        // Half the box's depth is added so that its face, not its centre, lies at faceDistance.
        Box(new Vector3(0, 0, faceDistance + 0.5f));
        Assert.Equal(expected, Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 50f));
        if (expected) Assert.Equal(faceDistance, hit.Distance, 3);
        else Assert.Null(hit.Collider);
    }

    [Fact]
    public void The_layer_mask_selects_layers_by_bit_and_a_masked_nearer_collider_does_not_hide_a_farther_one()
    {
        using var runner = new HeadlessRunner();
        Box(new Vector3(0, 0, 3), name: "on 8", layer: 8);
        Box(new Vector3(0, 0, 6), name: "on 31", layer: 31);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // As an int, 1 << 31 is negative, so a mask must be tested bit by bit and not by its sign.
        Assert.True(Physics.RayCast(ray, out var hit, 50f, 1 << 31));
        Assert.Equal("on 31", hit.SceneObject.Name);
        Assert.True(Physics.RayCast(ray, out hit, 50f, (1 << 8) | (1 << 31)));
        Assert.Equal("on 8", hit.SceneObject.Name);
        // Neither box is on layer 0, so the ray finds nothing although both stand in its path.
        Assert.False(Physics.RayCast(ray, out _, 50f, 1 << 0));
        Assert.True(Physics.RayCast(ray, out _, 50f, Physics.DefaultLayers));
    }

    public static TheoryData<Vector3, Vector3> Faces => new()
    {
        { new Vector3(0, 10, 0), Vector3.UnitY },
        { new Vector3(0, -10, 0), -Vector3.UnitY },
        { new Vector3(10, 0, 0), Vector3.UnitX },
        { new Vector3(-10, 0, 0), -Vector3.UnitX },
        { new Vector3(0, 0, 10), Vector3.UnitZ },
        { new Vector3(0, 0, -10), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Each_face_of_a_box_reports_its_outward_normal(Vector3 origin, Vector3 expected)
    {
        using var runner = new HeadlessRunner();
        Box(Vector3.Zero, new Vector3(2, 3, 4));
        // The direction passed in is 10 long, yet the distance below is expected in world units.
        // This holds only if the ray's direction is normalised.
        Assert.True(Physics.RayCast(new Ray(origin, -origin), out var hit, 50f));
        AssertNear(expected, hit.Normal);
        // The dot product picks the half size along the axis under test. For the top face it is
        // 1.5, so the distance is 8.5.
        float half = Vector3.Dot(new Vector3(1, 1.5f, 2), Vector3.Abs(expected));
        Assert.Equal(10f - half, hit.Distance, 4);
    }

    [Fact]
    public void A_rotated_scaled_box_under_a_scaled_parent_is_hit_on_its_turned_face()
    {
        using var runner = new HeadlessRunner();
        var parent = new SceneObject("workspace");
        parent.Transform.LocalScale = new Vector3(2f);
        var box = Box(Vector3.Zero, new Vector3(1, 1, 3));
        // With keepWorldPose false the box keeps its local values and takes on the parent's scale
        // of 2; the distances below depend on that.
        box.Transform.SetParent(parent.Transform, keepWorldPose: false);
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4); // 45° about y
        // World: a 2 x 2 x 6 box turned 45°. A ray along -x from far away meets the face whose normal is the box's +x.
        var boxRight = Vector3.Transform(Vector3.UnitX, box.Transform.Rotation);

        Assert.True(Physics.RayCast(new Ray(boxRight * 20f, -boxRight), out var hit, 50f));
        AssertNear(boxRight, hit.Normal);
        // The doubled width of 2 puts the face 1 from the centre, and 20 - 1 = 19.
        Assert.Equal(19f, hit.Distance, 3);

        // The long side: 3 units of local z, doubled by the parent.
        var boxForward = Vector3.Transform(Vector3.UnitZ, box.Transform.Rotation);
        Assert.True(Physics.RayCast(new Ray(boxForward * 20f, -boxForward), out hit, 50f));
        AssertNear(boxForward, hit.Normal);
        // Half of the doubled length of 6 is 3, and 20 - 3 = 17.
        Assert.Equal(17f, hit.Distance, 3);
    }

    [Fact]
    public void Disabled_colliders_inactive_objects_and_destroyed_objects_are_not_hit()
    {
        using var runner = new HeadlessRunner();
        var disabled = Box(new Vector3(0, 0, 2), name: "disabled");
        var inactiveParent = new SceneObject("parent");
        var inactive = Box(new Vector3(0, 0, 4), name: "inactive child");
        // Only the parent is deactivated below, so the child has to be left out because of its
        // parent's state.
        inactive.Transform.SetParent(inactiveParent.Transform);
        var destroyed = Box(new Vector3(0, 0, 6), name: "destroyed");
        // The target stands behind the other three, so any of them still being hit would hide it.
        Box(new Vector3(0, 0, 8), name: "target");
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        disabled.Enabled = false;
        inactiveParent.SetActive(false);
        destroyed.SceneObject.Destroy();
        runner.Step();

        Assert.True(Physics.RayCast(ray, out var hit, 50f));
        Assert.Equal("target", hit.SceneObject.Name);

        // No step follows, so switching a collider back on must count for the very next query.
        disabled.Enabled = true;
        Assert.True(Physics.RayCast(ray, out hit, 50f));
        Assert.Equal("disabled", hit.SceneObject.Name);
    }

    [Fact]
    public void A_moved_object_is_hit_where_it_is_now_in_the_same_frame()
    {
        using var runner = new HeadlessRunner();
        var parent = new SceneObject("workspace");
        var box = Box(new Vector3(0, 0, 5));
        box.Transform.SetParent(parent.Transform);
        var ray = new Ray(new Vector3(0, 0, -1), Vector3.UnitZ);
        Assert.True(Physics.RayCast(ray, out _, 50f));

        parent.Transform.Position = new Vector3(30, 0, 0); // moving the parent carries the child
        Assert.False(Physics.RayCast(ray, out _, 50f));
        Assert.True(Physics.RayCast(new Ray(new Vector3(30, 0, -1), Vector3.UnitZ), out var hit, 50f));
        // The ray starts at z = -1 and the face is at z = 4.5, which makes 5.5.
        Assert.Equal(5.5f, hit.Distance, 4);

        box.Size = new Vector3(1, 1, 3); // shape changes count too
        Assert.True(Physics.RayCast(new Ray(new Vector3(30, 0, -1), Vector3.UnitZ), out hit, 50f));
        // A depth of 3 moves the face forward to z = 3.5, so the distance shrinks by 1.
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    /// <summary>
    /// Changes pile up here before the first query, so stale or repeated entries for a collider
    /// would come to light in the first cast.
    /// </summary>
    [Fact]
    public void Colliders_switched_on_off_and_moved_before_any_query_are_hit_once_where_they_end_up()
    {
        using var runner = new HeadlessRunner();
        var moved = Box(Vector3.Zero, name: "moved");
        moved.Transform.Position = new Vector3(0, 0, 5);
        var offAgain = Box(new Vector3(2, 0, 5), name: "off again");
        offAgain.Enabled = false;
        var backOn = Box(new Vector3(4, 0, 5), name: "back on");
        backOn.Enabled = false;
        backOn.Enabled = true;
        backOn.Transform.Position = new Vector3(6, 0, 5);

        // Yields one entry for each of the lanes x = 0, 2, 4 and 6: null for no hit, otherwise the
        // names joined by "+". A collider indexed twice would read "moved+moved". The lane x = 4
        // checks the place that "back on" has left.
        string?[] HitsAlongZ() => new[] { 0f, 2f, 4f, 6f }
            .Select(x => Physics.RayCastAll(new Ray(new Vector3(x, 0, 0), Vector3.UnitZ), 50f))
            .Select(hits => hits.Length == 0 ? null : string.Join("+", hits.Select(h => h.SceneObject.Name)))
            .ToArray();
        Assert.Equal(new[] { "moved", null, null, "back on" }, HitsAlongZ());

        runner.Step(); // the physics step indexes them too
        Assert.Equal(new[] { "moved", null, null, "back on" }, HitsAlongZ());
    }

    [Fact]
    public void Hundreds_of_colliders_made_at_once_join_an_indexed_world_and_each_is_hit_and_moved_and_removed_alone()
    {
        using var runner = new HeadlessRunner();
        Box(new Vector3(100, 0, 100), name: "early"); // already indexed when the crowd arrives
        // This query comes before the grid is made, so that the 400 boxes join a world that has
        // already been searched.
        Assert.True(Physics.RayCast(Down(100, 100), out _, 50f));
        var grid = new Dictionary<(int, int), BoxCollider>();
        // Unit boxes stand 2 apart, which leaves gaps 1 wide; cell (3, 4) has its centre at x = 6,
        // z = 8.
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
                grid[(x, z)] = Box(new Vector3(x * 2, 0, z * 2), name: $"{x},{z}");

        // A miss becomes null and fails the comparison, so this checks both that something is hit
        // and that it is the right box.
        Assert.All(grid, kv => Assert.Same(kv.Value, Physics.RayCast(Down(kv.Key.Item1 * 2, kv.Key.Item2 * 2), out var hit, 50f) ? hit.Collider : null));
        // Odd coordinates such as (1, 1) fall in the middle of the gaps.
        Assert.All(grid.Keys, k => Assert.False(Physics.RayCast(Down(k.Item1 * 2 + 1, k.Item2 * 2 + 1), out _, 50f)));
        Assert.True(Physics.RayCast(Down(100, 100), out var early, 50f));
        Assert.Equal("early", early.SceneObject.Name);

        // The box leaves (6, 8) for the gap at (7, 9), so both its new and its old place are
        // checked below.
        grid[(3, 4)].Transform.Position = new Vector3(7, 0, 9); // into a gap between cells
        grid[(5, 5)].SceneObject.Destroy();
        runner.Step();
        Assert.True(Physics.RayCast(Down(7, 9), out var moved, 50f));
        Assert.Equal("3,4", moved.SceneObject.Name);
        // The untouched boxes must still be found, so moving one and removing another may not
        // disturb their neighbours.
        Assert.All(grid.Where(kv => kv.Key is not ((3, 4) or (5, 5))),
            kv => Assert.Same(kv.Value, Physics.RayCast(Down(kv.Key.Item1 * 2, kv.Key.Item2 * 2), out var hit, 50f) ? hit.Collider : null));
        Assert.False(Physics.RayCast(Down(6, 8), out _, 50f));
        Assert.False(Physics.RayCast(Down(10, 10), out _, 50f));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_box_passes_out_of_it_and_hits_what_lies_beyond()
    {
        using var runner = new HeadlessRunner();
        Box(Vector3.Zero, new Vector3(4), name: "around");
        Box(new Vector3(0, 0, 5), name: "beyond");
        // A box does not report the face through which the ray leaves it, so the first hit is the
        // box whose face is at z = 4.5.
        Assert.True(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 50f));
        Assert.Equal("beyond", hit.SceneObject.Name);
    }

    [Fact]
    public void Spheres_and_planes_are_hit_with_their_surface_normal()
    {
        using var runner = new HeadlessRunner();
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 0, 10);
        // The radius becomes 0.5 · 4 = 2, although the ray runs along an axis scaled by 1; hence
        // the distance of 10 - 2 = 8 below.
        ball.Transform.LocalScale = new Vector3(1, 4, 1); // largest axis counts
        ball.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -1, 0);
        floor.AddComponent<PlaneCollider>();

        Assert.True(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 50f));
        Assert.Equal("ball", hit.SceneObject.Name);
        Assert.Equal(8f, hit.Distance, 4);
        AssertNear(-Vector3.UnitZ, hit.Normal);

        // Going down and forward at the same rate, the ray meets the floor at (0, -1, 1), well
        // before the ball.
        Assert.True(Physics.RayCast(new Ray(Vector3.Zero, new Vector3(0, -1, 1)), out hit, 50f));
        Assert.Equal("floor", hit.SceneObject.Name);
        AssertNear(new Vector3(0, -1, 1), hit.Point, 1e-3f);
        AssertNear(Vector3.UnitY, hit.Normal);

        // From below, the plane's normal faces the ray; beyond its 10 x 10 extent there is nothing.
        Assert.True(Physics.RayCast(new Ray(new Vector3(0, -5, 0), Vector3.UnitY), out hit, 50f));
        AssertNear(-Vector3.UnitY, hit.Normal);
        // The plane reaches 5 to each side of its centre, so a ray at x = 6 passes it.
        Assert.False(Physics.RayCast(new Ray(new Vector3(6, 0, 0), -Vector3.UnitY), out _, 50f));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)] // a second run on the same process-wide index, after an engine reset
    public void Ray_tests_agree_with_brute_force_over_many_boxes_that_come_move_and_go(int seed)
    {
        using var runner = new HeadlessRunner();
        // A fixed seed makes a failing sequence of moves and rays repeatable.
        var random = new Random(seed);
        var boxes = new List<BoxCollider>();
        Vector3 RandomPoint(float range) => new((float)(random.NextDouble() * 2 - 1) * range, (float)(random.NextDouble() * 2 - 1) * range, (float)(random.NextDouble() * 2 - 1) * range);
        for (int i = 0; i < 400; i++) boxes.Add(Box(RandomPoint(20), name: "b" + i));

        for (int round = 0; round < 6; round++)
        {
            // Disabled boxes may be picked as well, so a box can move while it is off and must
            // reappear at its new place.
            for (int i = 0; i < 60; i++) boxes[random.Next(boxes.Count)].Transform.Position = RandomPoint(20);
            for (int i = 0; i < 20; i++)
            {
                var gone = boxes[random.Next(boxes.Count)];
                // Toggling lets boxes both leave and return over the rounds; the rays below follow
                // without a step in between.
                gone.Enabled = !gone.Enabled;
            }
            for (int i = 0; i < 40; i++)
            {
                var ray = new Ray(RandomPoint(25), RandomPoint(1));
                float best = float.PositiveInfinity;
                foreach (var b in boxes)
                {
                    if (!b.Enabled) continue;
                    // The boxes are unit cubes and are never turned, so half a unit around the
                    // position gives their exact bounds.
                    float t = SlabEntry(ray, b.Transform.Position - new Vector3(0.5f), b.Transform.Position + new Vector3(0.5f));
                    // The same inclusive limit as in the cast below; a nearest entry beyond 30
                    // leaves best infinite, which stands for a miss.
                    if (t <= 30f) best = MathF.Min(best, t);
                }
                bool hit = Physics.RayCast(ray, out var h, 30f);
                Assert.Equal(float.IsFinite(best), hit);
                if (hit) Assert.Equal(best, h.Distance, 3);
            }
        }
    }

    /// <summary>
    /// Returns the distance at which the ray enters an axis-aligned box, or infinity for a miss. It
    /// cuts the ray with the pair of planes on each axis and keeps the latest entry and earliest
    /// exit. From the origin along +z, a box with z from 3.5 to 4.5 gives enter = 3.5 and exit =
    /// 4.5, so 3.5.
    /// </summary>
    private static float SlabEntry(Ray r, Vector3 min, Vector3 max)
    {
        // This mirrors the engine's rule that a ray starting inside a box does not hit it.
        if (IsInside(r.Origin, min, max)) return float.PositiveInfinity;
        // Starting enter at 0 rules out boxes behind the origin: their exit is negative and so
        // less than enter.
        float enter = 0, exit = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float o = r.Origin[i], d = r.Direction[i];
            // A ray parallel to this pair of planes either misses the box or is not limited by
            // them; dividing by d would give unusable values.
            if (MathF.Abs(d) < 1e-12f) { if (o < min[i] || o > max[i]) return float.PositiveInfinity; continue; }
            float t1 = (min[i] - o) / d, t2 = (max[i] - o) / d;
            // For a negative direction the max plane is met first, so the two are put in order.
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
        }
        return enter <= exit ? enter : float.PositiveInfinity;
    }

    /// <summary>
    /// The comparisons are strict, so a point on a face counts as outside and can still give a hit
    /// at distance 0.
    /// </summary>
    private static bool IsInside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X && p.Y > min.Y && p.Z > min.Z && p.X < max.X && p.Y < max.Y && p.Z < max.Z;

    /// <summary>
    /// Compares by the length of the difference, not by component, and accepts a difference equal
    /// to the tolerance.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
