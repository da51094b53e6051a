/*
 * Drives CurveHandler with pointer input in a headless point-paint scene and checks what each
 * gesture leaves behind. While a stroke is open, its samples are in points and its brush points
 * hang under pointContainer. Once closed, that container is listed in lines, the undo history,
 * while mainContainer also keeps strokes that have dropped out of the history. Undo and clear hand
 * the brush points back to the queues of MultiPool. The helper properties search the active scene
 * at each use, so a PaintingFixture must exist before they are read.
 */
using System.Numerics;
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Shell;

namespace Studio.Painting.Tests;

/// <summary>Point-brush strokes painted through the real scene: sampling, curves, undo, clear and the pools.</summary>
public class PointStrokeTests
{
    private static CurveHandler Curves => Scenes.Active.FindFirst<CurveHandler>()!;
    private static SceneObject Strokes => Curves.mainContainer!;
    private static int PointsIn(SceneObject container) => container.Transform.ChildCount;

    [Fact]
    public void ATapLeavesOnePointAndOneStroke()
    {
        using var f = PaintingFixture.PointPaint();
        f.Tap(PaintingFixture.Table(0, 0));

        Assert.Single(Curves.lines);
        Assert.Equal(1, PointsIn(Curves.lines[0]));
        // The samples are emptied when the stroke closes, so the next press starts from none.
        Assert.Empty(Curves.points);
        // These are the settings the scene starts with: size 0.5 and opaque red.
        var point = Curves.lines[0].Transform.GetChild(0).SceneObject.GetComponent<BrushDefinition>()!;
        Assert.Equal(0.5f, point.brushSize);
        Assert.Equal(new Color(1, 0, 0, 1), point.brushColor);
    }

    [Fact]
    public void SamplesWaitUntilTheFingerHasMovedMoreThanTheSpacing()
    {
        using var f = PaintingFixture.PointPaint();
        // Steps of 0.02 units against a spacing of 0.05: the third step is the first beyond it.
        f.Press(PaintingFixture.Table(0, 0));
        // The press takes the first sample itself, without waiting for any movement.
        Assert.Single(Curves.points);
        f.MoveTo(PaintingFixture.Table(0.02f, 0));
        f.MoveTo(PaintingFixture.Table(0.04f, 0));
        Assert.Single(Curves.points);
        Assert.Equal(1, PointsIn(Curves.pointContainer!));
        f.MoveTo(PaintingFixture.Table(0.06f, 0));
        Assert.Equal(2, Curves.points.Count);
        // Each sample curves the stroke on to the midpoint after it; the sample waits as the next control point.
        Assert.Equal(Curves.points[1], Curves.quadPosition);
        // Measured from the target, samples at 0 and 0.06 end the curve at 0.03, so the drawn
        // stroke trails the finger until the release.
        Assert.Equal((Curves.points[0] + Curves.points[1]) / 2, Curves.lastPosition);
        Assert.True(PointsIn(Curves.pointContainer!) > 1);
        // The reference is taken before the release closes the stroke, so the check below reads
        // this stroke whatever pointContainer holds by then.
        var stroke = Curves.pointContainer!;
        f.MoveTo(PaintingFixture.Table(0.08f, 0));
        f.Release();
        // The release ends the stroke where the finger lifted.
        var end = stroke.Transform.GetChild(stroke.Transform.ChildCount - 1).Position;
        Assert.True(Vector3.Distance(end, Curves.curPosition) < 1e-4f);
        // The last sample is at 0.06, and 0.08 is only 0.02 beyond it, less than the spacing.
        // Reaching 0.08 therefore depends on the release laying the remaining piece.
        Assert.InRange(end.X - Curves.lines[0].Transform.GetChild(0).Position.X, 0.079f, 0.081f);
    }

    [Theory]
    [InlineData(5f, 0.25f, 0.5f, 3)]   // ⌈5 × 0.25 ÷ 0.5⌉
    [InlineData(5f, 0.26f, 0.5f, 3)]   // rounded up
    [InlineData(4f, 1f, 0.5f, 8)]
    [InlineData(5f, 1f, 2f, 3)]        // larger brushes get fewer points per unit
    [InlineData(5f, 0f, 0.5f, 0)]      // nothing to lay
    public void ACurveSegmentLaysTheMultiplierTimesItsLengthOverTheSize(float multiplier, float dist, float size, int expected)
    {
        using var f = PaintingFixture.PointPaint();
        f.Press(PaintingFixture.Table(0, 0));
        var curves = Curves;
        curves.numPointsMultiplier = multiplier;
        // The three curve points are set by hand on a straight line, and the length is passed in
        // separately. The count then depends only on the row's numbers: 4 × 1 ÷ 0.5 gives 8, and 5
        // × 1 ÷ 2 gives 2.5, rounded up to 3.
        curves.lastPosition = Vector3.Zero;
        curves.quadPosition = new Vector3(0.1f, 0, 0);
        curves.curPosition = new Vector3(0.2f, 0, 0);
        // The press has already laid something, so the new points are counted from here.
        int before = PointsIn(curves.pointContainer!);
        curves.DrawQuadraticCurve(dist, size);
        Assert.Equal(expected, curves.numPoints);
        Assert.Equal(before + expected, PointsIn(curves.pointContainer!));
        if (expected > 0) // the last point is the curve's end, the first is not its start
            Assert.Equal(curves.curPosition, curves.pointContainer!.Transform.GetChild(before + expected - 1).Position);
    }

    [Fact]
    public void TheEleventhStrokePushesTheFirstOutOfTheHistory()
    {
        using var f = PaintingFixture.PointPaint();
        // Eleven taps one unit apart, from x = -5 to 5, make eleven separate strokes, one more
        // than the history holds.
        for (int i = 0; i < 11; i++) f.Tap(PaintingFixture.Table(-5 + i, 2));
        Assert.Equal(10, Curves.lines.Count);
        var first = Strokes.Transform.GetChild(0).SceneObject;
        Assert.DoesNotContain(first, Curves.lines);

        int mark = Log.Mark();
        // Ten calls empty the history and the eleventh finds nothing, which is why the message is
        // expected exactly once.
        for (int i = 0; i < 11; i++) Curves.UndoLine();
        f.Runner.Step();
        Assert.Single(Log.Since(mark), l => l.Text == "No elements to undo!");
        // The first stroke can no longer be undone, but it is still there.
        Assert.Equal(1, Strokes.Transform.ChildCount);
        Assert.True(first.Exists());
    }

    [Fact]
    public void ReleasingOverAButtonKeepsTheStrokeOpenForTheNextTouch()
    {
        using var f = PaintingFixture.PointPaint();
        f.Press(PaintingFixture.Table(-2, 0));
        f.MoveTo(PaintingFixture.Table(-1.5f, 0));
        // The pointer is over the Undo button when it lifts, so the release does not close the
        // stroke.
        f.MoveTo(PaintingFixture.CentreOf("Undo"));
        f.Release();
        Assert.Empty(Curves.lines);
        Assert.NotEmpty(Curves.points);
        var open = Curves.pointContainer;

        f.Stroke(PaintingFixture.Table(-1, 0), PaintingFixture.Table(1, 0));
        Assert.Single(Curves.lines);
        // The next drag goes on in the same container, so both gestures end up as one stroke and
        // one undo step.
        Assert.Same(open, Curves.lines[0]);
        Assert.Equal(1, Strokes.Transform.ChildCount);
    }

    [Fact]
    public void NothingIsPaintedBeforeThePaintingPlays()
    {
        using var f = PaintingFixture.PointPaint(play: false);
        f.Stroke(PaintingFixture.Table(-2, 0), PaintingFixture.Table(2, 0));
        Assert.NotEqual(GameState.Playing, GameManager.s_Instance!.state);
        Assert.Equal(0, Strokes.Transform.ChildCount);

        f.WaitForPlaying();
        // The state is set by hand, without taking a photo. By the end of the drag it reads
        // Inactive, and no part of the drag has painted.
        GameManager.s_Instance.state = GameState.Saving;
        f.Stroke(PaintingFixture.Table(-2, 0), PaintingFixture.Table(2, 0));
        Assert.Equal(0, Strokes.Transform.ChildCount);
        Assert.Equal(GameState.Inactive, GameManager.s_Instance.state);
    }

    [Fact]
    public void APressThatBeginsOnTheInterfaceNeverPaints()
    {
        using var f = PaintingFixture.PointPaint();
        // Where the press lands decides: the drag ends in the middle of the table and still leaves
        // nothing.
        f.Stroke(PaintingFixture.CentreOf("SizeSlider"), PaintingFixture.Table(0, 0));
        Assert.Equal(0, Strokes.Transform.ChildCount);
    }

    [Fact]
    public void UndoAndClearReturnEveryPointToItsBrushQueue()
    {
        using var f = PaintingFixture.PointPaint();
        var pool = MultiPool.Instance!;
        f.Stroke(PaintingFixture.Table(-3, 0), PaintingFixture.Table(3, 0));
        // Pool 2 holds the star brush, as the check on the second stroke's points confirms; the
        // first stroke used the soft one.
        pool.currentPool = 2;
        f.Stroke(PaintingFixture.Table(-3, 2), PaintingFixture.Table(3, 2));
        // The queues are counted after both strokes are drawn, so each returned point adds exactly
        // one to these numbers.
        int soft = pool.poolDic["soft"].Count, star = pool.poolDic["star"].Count;
        int softUsed = PointsIn(Curves.lines[0]), starUsed = PointsIn(Curves.lines[1]);
        Assert.All(Curves.lines[1].GetComponentsInChildren<BrushDefinition>(), b => Assert.Equal("star", b.brushName));

        // Undo takes the newest stroke, so only the star queue grows here. The soft points come
        // back with the clear that follows.
        Curves.UndoLine();
        Assert.Equal(star + starUsed, pool.poolDic["star"].Count);
        Curves.ClearLines();
        ModalPanel.Instance()!.PressYes();
        f.Runner.Advance(0.2f);
        Assert.Equal(soft + softUsed, pool.poolDic["soft"].Count);
        // A queued point must be inactive, or it would still show on the table after its stroke is
        // gone.
        Assert.All(pool.poolDic.Values.SelectMany(q => q), p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void ClearAllRemovesOneStrokePerFrameAndIgnoresASecondRequest()
    {
        using var f = PaintingFixture.PointPaint();
        for (int i = 0; i < 3; i++) f.Tap(PaintingFixture.Table(-2 + 2 * i, 0));
        var panel = NewPlayerCanvas.newCanvas!.savePanel!;

        Curves.ClearLines();
        Assert.True(ModalPanel.Instance()!.IsShown, "clearing asks first");
        Assert.Equal(3, Strokes.Transform.ChildCount);
        ModalPanel.Instance()!.PressYes();
        Curves.DeleteLines(); // ignored: one clear at a time
        // The answer takes the newest stroke at once; each frame's end takes one more.
        Assert.True(Curves.cleaning);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("Borrando...", panel.GetComponentInChildren<Studio.Platform.UI.UIText>()!.Text);
        f.Runner.Step();
        // Of three strokes, one went with the answer and one at the end of this frame, which
        // leaves one.
        Assert.Equal(1, Strokes.Transform.ChildCount);
        f.Runner.Step();
        Assert.Equal(0, Strokes.Transform.ChildCount);
        // The flag outlasts the last stroke: it is still set on the frame that empties the
        // container, and drops with the panel within the next three.
        Assert.True(Curves.cleaning);
        f.Runner.Step(3);
        Assert.Equal(0, Strokes.Transform.ChildCount);
        Assert.False(Curves.cleaning);
        Assert.False(panel.ActiveSelf);

        int mark = Log.Mark();
        // Calling DeleteLines directly skips the question. With no strokes left it only logs a
        // message.
        Curves.DeleteLines();
        f.Runner.Step(3);
        Assert.Contains(Log.Since(mark), l => l.Text == "The container is empty");
    }
}
