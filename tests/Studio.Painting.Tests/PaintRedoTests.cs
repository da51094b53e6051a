/*
 * Runs the same undo and redo scripts against the point-brush scene and the trail scene, and
 * checks how many strokes are shown and how many can be redone. Run plays a script one frame at a
 * time, with the painting, undo and redo actions passed in by each test. Two further tests check
 * what comes back: a point-brush stroke with equal points, and a trail that is the very same
 * object.
 */
using Studio.Painting;
using Studio.Platform.Core;

namespace Studio.Painting.Tests;

/// <summary>Redo beside undo in both painting scenes, painted through the real scenes.</summary>
public class PaintRedoTests
{
    /// <summary>
    /// Looked up in the active scene at each use, so a test must create its fixture before it reads
    /// this or Paint.
    /// </summary>
    private static CurveHandler Curves => Scenes.Active.FindFirst<CurveHandler>()!;
    private static ThreeDPaint Paint => Scenes.Active.FindFirst<ThreeDPaint>()!;

    // p paints a stroke, u undoes, r redoes; then the strokes shown and those that can be redone.
    public static TheoryData<string, int, int> Sequences => new()
    {
        { "p p u", 1, 1 },
        { "p p u u r", 1, 1 },
        { "p p u u r r", 2, 0 },
        { "p p u p", 2, 0 },
        { "p u r r", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Point_brush_strokes_undo_and_redo_in_order(string steps, int shown, int redoable)
    {
        using var f = PaintingFixture.PointPaint();
        // The stroke's number is also its second table coordinate, which keeps the strokes apart.
        Run(f, steps, i => f.Stroke(PaintingFixture.Table(-3, i), PaintingFixture.Table(3, i)), () => Curves.Undo(), () => Curves.Redo());
        // A stroke marked for destruction can still be a child of the container, so it is not
        // counted as shown.
        Assert.Equal(shown, Curves.mainContainer!.Transform.Children.Count(c => !c.SceneObject.IsMarkedForDestroy));
        Assert.Equal(redoable, Curves.RedoCount);
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Trails_undo_and_redo_in_order(string steps, int shown, int redoable)
    {
        using var f = PaintingFixture.TrailPaint();
        Run(f, steps, i => f.Stroke(PaintingFixture.Table(-3, i), PaintingFixture.Table(3, i), 4), () => Paint.Undo(), () => Paint.Redo());
        // Activity is not looked at here, so an undone trail, which is switched off and kept for
        // redo, must also have left the container.
        Assert.Equal(shown, Paint.container!.Transform.Children.Count(c => !c.SceneObject.IsMarkedForDestroy));
        Assert.Equal(redoable, Paint.RedoCount);
    }

    [Fact]
    public void A_redone_stroke_lays_the_same_points_with_the_same_brush_size_and_colour()
    {
        using var f = PaintingFixture.PointPaint();
        MultiPool.Instance!.currentPool = 2;
        f.Stroke(PaintingFixture.Table(-3, 0), PaintingFixture.Table(3, 1));
        var before = Points(Curves.lines[0]);
        Curves.Undo();
        f.Runner.Step();
        Curves.Redo();
        f.Runner.Step();
        // The points are compared by value, so the redone stroke may be a new object.
        Assert.Equal(before, Points(Curves.lines.Single()));
    }

    [Fact]
    public void A_redone_trail_is_the_same_ribbon_in_the_same_place()
    {
        using var f = PaintingFixture.TrailPaint();
        f.Stroke(PaintingFixture.Table(-3, 0), PaintingFixture.Table(3, 1), 4);
        var stroke = Paint.trails.Single();
        // Taken before the undo and read again after the redo, which works because redo brings
        // back the same stroke and does not build another.
        var ribbon = stroke.GetComponentInChildren<Trail>()!.trailRenderer!;
        var points = Enumerable.Range(0, ribbon.PositionCount).Select(ribbon.GetPosition).ToArray();
        Paint.Undo();
        f.Runner.Step();
        Assert.False(stroke.ActiveInHierarchy);
        Paint.Redo();
        f.Runner.Step();
        Assert.Same(stroke, Paint.trails.Single());
        Assert.True(stroke.ActiveInHierarchy);
        Assert.Equal(points, Enumerable.Range(0, ribbon.PositionCount).Select(ribbon.GetPosition));
    }

    /// <summary>
    /// Plays "p p u u r" as paint(0), paint(1), undo, undo, redo. The frame step after each action
    /// lets it settle before the next, and any word other than p or u counts as a redo.
    /// </summary>
    private static void Run(PaintingFixture f, string steps, Action<int> paint, Action undo, Action redo)
    {
        int n = 0;
        foreach (var step in steps.Split(' '))
        {
            if (step == "p") paint(n++);
            else if (step == "u") undo();
            else redo();
            f.Runner.Step();
        }
    }

    /// <summary>
    /// Tuples compare by value, so two lists are equal when brush, position, size and colour match
    /// point by point in the same order.
    /// </summary>
    private static List<(string, System.Numerics.Vector3, float, Color)> Points(SceneObject stroke) =>
        stroke.GetComponentsInChildren<BrushDefinition>().Select(b => (b.brushName, b.Transform.Position, b.brushSize, b.brushColor)).ToList();
}
