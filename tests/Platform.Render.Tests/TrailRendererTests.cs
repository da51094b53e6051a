/*
 * Checks the ribbons built by TrailRenderer and LineRenderer: when points are laid and dropped,
 * what a baked mesh contains, and when the drawn mesh is rebuilt. Trail tests get their scene from
 * MakeTrail and usually call Drag, which moves the object and steps a frame so that the trail can
 * lay points. Geometry is then read through BakeMesh, or through Collect with a camera and a
 * DrawList.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

public class TrailRendererTests
{
    /// <summary>
    /// Loads a scene with a camera 10 units back on -z and one trail at the origin. The camera
    /// carries the MainCamera tag, through which Camera.Main finds it; the ribbon's width direction
    /// and its rebuilds depend on the view. The setup callback runs inside the builder, before the
    /// scene goes live.
    /// </summary>
    private static TrailRenderer MakeTrail(HeadlessRunner runner, Action<TrailRenderer> setup)
    {
        TrailRenderer trail = null!;
        runner.LoadScene("trail", _ =>
        {
            var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            trail = new SceneObject("Brush").AddComponent<TrailRenderer>();
            setup(trail);
        });
        return trail;
    }

    /// <summary>Moves the trail's object along +x by <paramref name="step"/> a frame for <paramref name="frames"/> frames.</summary>
    private static void Drag(HeadlessRunner runner, TrailRenderer trail, float step, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.Transform.Position += new Vector3(step, 0, 0);
            runner.Step();
        }
    }

    [Fact]
    public void Points_are_laid_only_beyond_the_minimum_distance()
    {
        using var runner = new HeadlessRunner();
        var trail = MakeTrail(runner, t => t.MinVertexDistance = 0.25f);
        // The count is compared with this baseline, so the test does not depend on whether the
        // trail already holds a point at its start.
        int start = trail.PositionCount;
        // The distance since the last point reads 0.1, 0.2, 0.3, and only the last exceeds 0.25,
        // so points fall on frames 3, 6 and 9. The tenth frame is just 0.1 beyond the last one.
        Drag(runner, trail, 0.1f, 10); // one metre in tenths: a point every third frame
        Assert.Equal(start + 3, trail.PositionCount);
        for (int i = 1; i < trail.PositionCount; i++)
            Assert.True(Vector3.Distance(trail.GetPosition(i - 1), trail.GetPosition(i)) > 0.25f);
    }

    [Fact]
    public void Points_fade_after_their_time_unless_the_trail_never_fades()
    {
        using var runner = new HeadlessRunner();
        var fading = MakeTrail(runner, t => { t.Time = 0.5f; t.MinVertexDistance = 0.01f; });
        Drag(runner, fading, 0.1f, 20);
        // The object stands still for twice the fade time, so even the newest point expires and no
        // new one replaces it.
        runner.Advance(1f);
        Assert.Equal(0, fading.PositionCount);

        var keeping = MakeTrail(runner, t => { t.Time = 0.5f; t.NeverFade = true; t.MinVertexDistance = 0.01f; });
        Drag(runner, keeping, 0.1f, 20);
        int laid = keeping.PositionCount;
        runner.Advance(5f);
        Assert.Equal(laid, keeping.PositionCount);
    }

    [Fact]
    public void Baking_turns_the_ribbon_into_a_still_mesh_of_two_vertices_a_point_in_world_or_local_space()
    {
        using var runner = new HeadlessRunner();
        var trail = MakeTrail(runner, t => { t.StartWidth = 0.4f; t.EndWidth = 0.2f; t.MinVertexDistance = 0.05f; t.StartColor = Color.Red; t.EndColor = Color.Blue; });
        trail.Transform.Position = new Vector3(0, 2, 0);
        runner.Step();
        // The jump to y = 2 may have laid points of its own. Clearing them leaves a ribbon made
        // purely by the drag, which the bounds and end widths below rely on.
        trail.Clear();
        Drag(runner, trail, 0.1f, 10);

        var mesh = new Mesh();
        trail.BakeMesh(mesh);
        int points = trail.PositionCount; // the head sits on the newest point
        Assert.Equal(points * 2, mesh.VertexCount);
        // Neighbouring points are joined by a quad of two triangles, six indices, and n points
        // have n - 1 such gaps.
        Assert.Equal((points - 1) * 6, mesh.TriangleSpan().Length);
        Assert.Equal(2f, mesh.Bounds.Center.Y, 3);
        // Facing the camera on -z, the ribbon spreads (mostly) in y: start width at the head, end width at the tail.
        Assert.Equal(0.4f, Vector3.Distance(mesh.VertexSpan[1], mesh.VertexSpan[0]), 3);
        Assert.Equal(0.2f, Vector3.Distance(mesh.VertexSpan[^1], mesh.VertexSpan[^2]), 3);
        // The ribbon lies 2 above a camera that is 10 away, so its width tilts slightly out of y;
        // 0.35 of the full 0.4 allows for that.
        Assert.True(MathF.Abs(mesh.VertexSpan[1].Y - mesh.VertexSpan[0].Y) > 0.35f);
        Assert.Equal(Color.Red, mesh.ColorSpan[0]);
        Assert.Equal(Color.Blue, mesh.ColorSpan[^1]);

        var local = new Mesh();
        trail.BakeMesh(local, useTransform: false);
        // The drag ran towards +x, so in local space the rest of the ribbon trails off to negative
        // x and the head has the largest x.
        Assert.Equal(0f, local.Bounds.Max.X, 3); // the head is the object's own origin
        Assert.Equal(0f, local.Bounds.Center.Y, 3);

        // The baked mesh stays as it was while the trail moves on.
        var before = mesh.Vertices;
        Drag(runner, trail, 0.1f, 5);
        Assert.Equal(before, mesh.Vertices);
    }

    [Fact]
    public void A_line_renderer_strip_follows_its_positions_with_start_and_end_widths()
    {
        using var runner = new HeadlessRunner();
        LineRenderer line = null!;
        runner.LoadScene("line", _ => line = new SceneObject("Line").AddComponent<LineRenderer>());
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0) });
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        var mesh = new Mesh();
        line.BakeMesh(mesh);
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleSpan().Length);
        // Vertices 2 and 3 belong to the middle point, halfway along the line, where the width is
        // midway between 0.2 and 0.6.
        Assert.Equal(0.4f, mesh.VertexSpan[3].Y - mesh.VertexSpan[2].Y, 3);
        // One position has no segment to draw. Baking into the mesh used before also shows that
        // its old vertices are removed.
        line.PositionCount = 1;
        line.BakeMesh(mesh);
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void A_still_ribbon_keeps_its_mesh_until_it_grows_changes_or_is_seen_from_elsewhere()
    {
        using var runner = new HeadlessRunner();
        var trail = MakeTrail(runner, t => { t.NeverFade = true; t.MinVertexDistance = 0.05f; });
        Drag(runner, trail, 0.1f, 5);
        var camera = Camera.Main!;
        var list = new DrawList();
        // Collects into an emptied list and returns the version of the single mesh drawn. An
        // unchanged number means the mesh was not rebuilt.
        int Version() { list.Clear(); trail.Collect(list, camera); return list.Items.Single().Mesh.Version; }

        int built = Version();
        Assert.Equal(built, Version());
        // The changes pile up on the same trail, and each is compared with the version left by the
        // one before. No frame is stepped between them, so Collect itself has to notice the
        // change, including a moved object or camera.
        foreach (var change in new Action[]
                 {
                     () => trail.AddPosition(trail.Transform.Position + Vector3.UnitY),
                     () => trail.Transform.Position += Vector3.UnitX,
                     () => trail.StartWidth = 0.3f,
                     () => trail.EndColor = Color.Red,
                     () => camera.Transform.Position += Vector3.UnitY,
                 })
        {
            change();
            int now = Version();
            Assert.NotEqual(built, now);
            built = now;
        }
        trail.Clear();
        list.Clear();
        // With no points left, Collect must add no item at all, rather than one with an empty
        // mesh.
        trail.Collect(list, camera);
        Assert.Empty(list.Items);
    }
}
