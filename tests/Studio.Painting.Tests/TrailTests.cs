/*
 * Paints ribbons with ThreeDPaint through pointer input in a headless trail scene, and checks the
 * strokes, their history and the canvas controls. currentTrail is set while a stroke is being
 * drawn and null after the release, when the stroke is found in trails. That list is the undo
 * history, while container also keeps strokes too old to undo. Colour, rubber and size are set on
 * PlayerCanvasP or its widgets, and strokes drawn afterwards take them up. The helper properties
 * read the active scene or a static instance, so a PaintingFixture must exist first.
 */
using System.Numerics;
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Painting.Tests;

/// <summary>Ribbon trails painted through the real scene, and the trail canvas's settings.</summary>
public class TrailTests
{
    private static ThreeDPaint Paint => Scenes.Active.FindFirst<ThreeDPaint>()!;
    private static PlayerCanvasP Canvas => PlayerCanvasP.canvas!;
    /// <summary>
    /// The toggle is found by its object name, so renaming it in the scene breaks the tests that
    /// use it.
    /// </summary>
    private static UIToggle Rubber => Scenes.Active.FindByName("Goma")!.GetComponent<UIToggle>()!;

    private static Trail TrailOf(SceneObject stroke) => stroke.GetComponentInChildren<Trail>()!;

    [Fact]
    public void AStrokeHasATrailBetweenTwoTipCapsAndFollowsTheFinger()
    {
        using var f = PaintingFixture.TrailPaint();
        f.Stroke(PaintingFixture.Table(-3, 0), PaintingFixture.Table(3, 0));
        var stroke = Assert.Single(Paint.trails);
        Assert.Equal(2, stroke.GetComponentsInChildren<Brush>().Count);
        var trail = TrailOf(stroke);
        // The finger lifts at x = 3 from the target. The margin of 0.1 leaves room for small moves
        // that the trail ignores.
        Assert.InRange(trail.Transform.Position.X - Scenes.Active.FindByName("MyTarget")!.Transform.Position.X, 2.9f, 3.1f);
        // Twenty steps over 6 units are 0.3 apart, far beyond the least distance the trail
        // follows, so more than ten positions are kept.
        Assert.True(trail.trailRenderer!.PositionCount > 10);
        Assert.Null(Paint.currentTrail);
    }

    [Fact]
    public void RubberStrokesAreWhiteAndTheBrushColourComesBackOnlyForNewStrokes()
    {
        using var f = PaintingFixture.TrailPaint();
        Canvas.ChangeColor(new Color(0, 0, 1, 1));
        Rubber.IsOn = true;
        Canvas.ChangeColor(new Color(0, 1, 0, 1)); // remembered, not shown
        // While the rubber is on the brush stays white, and the green set above appears only once
        // it is switched off.
        Assert.Equal(Color.White, Canvas.brush!.sprite!.Color);
        f.Stroke(PaintingFixture.Table(-3, 0), PaintingFixture.Table(3, 0));
        Rubber.IsOn = false;
        Assert.Equal(new Color(0, 1, 0, 1), Canvas.brush.sprite.Color);
        f.Stroke(PaintingFixture.Table(-3, 2), PaintingFixture.Table(3, 2));

        // The first stroke is still white after the rubber is off, because switching it does not
        // recolour strokes already drawn.
        Assert.Equal(Color.White, TrailOf(Paint.trails[0]).ShownColor);
        Assert.Equal(new Color(0, 1, 0, 1), TrailOf(Paint.trails[1]).ShownColor);
    }

    [Fact]
    public void SizeHalfGivesRibbonsPointEightWideAndATipScaledByHalf()
    {
        using var f = PaintingFixture.TrailPaint();
        // Setting the slider's value reaches both the ribbon width and the brush tip, but on
        // different scales: 0.5 gives a width of 0.8 and a tip scale of 0.5.
        Scenes.Active.FindByName("SizeSlider")!.GetComponent<UISlider>()!.Value = 0.5f;
        f.Stroke(PaintingFixture.Table(-3, 0), PaintingFixture.Table(3, 0));
        var trail = TrailOf(Paint.trails[0]);
        Assert.Equal(0.8f, trail.trailRenderer!.StartWidth, 5);
        Assert.Equal(0.8f, trail.trailRenderer.EndWidth, 5);
        Assert.Equal(new Vector3(0.5f), Canvas.brush!.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0.03f, false)]   // squared 0.0009
    [InlineData(0.0316f, false)] // squared 0.000999
    [InlineData(0.032f, true)]   // squared 0.001024
    public void TheTrailMovesOnlyBeyondASquaredDistanceOfAThousandth(float step, bool moves)
    {
        using var f = PaintingFixture.TrailPaint();
        // The points are handed over directly, so the distances are exact and not altered by the
        // trip through screen coordinates.
        Paint.AddFirstPoint(Vector3.Zero);
        Paint.AddPoint(new Vector3(step, 0, 0));
        // A point that is too close leaves the trail at the first point, x = 0.
        Assert.Equal(moves ? step : 0f, Paint.currentTrail!.Transform.Position.X, 5);
    }

    [Fact]
    public void TheEleventhStrokeLeavesTenToUndoButClearAllRemovesEveryOne()
    {
        using var f = PaintingFixture.TrailPaint();
        // Each stroke runs 2 units along z, one unit beside the last, so eleven separate strokes
        // are drawn.
        for (int i = 0; i < 11; i++) f.Stroke(PaintingFixture.Table(-5 + i, 0), PaintingFixture.Table(-5 + i, 2), 4);
        Assert.Equal(10, Paint.trails.Count);
        var first = Paint.container!.Transform.GetChild(0).SceneObject;
        Assert.DoesNotContain(first, Paint.trails);

        Paint.GoBack();
        f.Runner.Step();
        // Eleven strokes less the one undone leaves ten, and the oldest of them is no longer in
        // the history.
        Assert.Equal(10, Paint.container.Transform.ChildCount);
        Paint.ClearAll();
        f.Runner.Step();
        // Clearing works on the container and not on the history, so the stroke that undo cannot
        // reach goes as well.
        Assert.Equal(0, Paint.container.Transform.ChildCount);
        Assert.Empty(Paint.trails);

        // The mark limits the search to messages logged from here on. With nothing left, both
        // calls only log.
        int mark = Log.Mark();
        Paint.GoBack();
        Paint.ClearAll();
        Assert.Contains(Log.Since(mark), l => l.Text == "The list is empty");
        Assert.Contains(Log.Since(mark), l => l.Text == "The container is empty");
    }

    [Fact]
    public void ReleasingOverAButtonEndsTheStroke()
    {
        using var f = PaintingFixture.TrailPaint();
        f.Press(PaintingFixture.Table(-2, 0));
        f.MoveTo(PaintingFixture.Table(0, 0));
        f.MoveTo(PaintingFixture.CentreOf("Photo"));
        f.Release();
        // In contrast to the point brush, a ribbon is finished wherever the finger lifts, so no
        // stroke stays open for the next touch.
        Assert.Single(Paint.trails);
        Assert.Null(Paint.currentTrail);
    }

    [Fact]
    public void TheGuidesToggleSwitchesTheGridAndTheFrame()
    {
        using var f = PaintingFixture.TrailPaint();
        var guides = Scenes.Active.FindByName("Guías")!.GetComponent<UIToggle>()!;
        guides.IsOn = false;
        // The first guide is switched through its renderer and the second as a whole object, so
        // each needs its own check.
        Assert.False(Paint.guides[0]!.GetComponent<Renderer>()!.Enabled);
        Assert.False(Paint.guides[1]!.ActiveSelf);
        guides.IsOn = true;
        Assert.True(Paint.guides[0]!.GetComponent<Renderer>()!.Enabled);
        Assert.True(Paint.guides[1]!.ActiveSelf);
    }

    [Fact]
    public void TheToolButtonSaysWhatItDoesEachTimeAndOnePopUpOpensAtATime()
    {
        using var f = PaintingFixture.TrailPaint();
        var toolButton = Canvas.toolButton!;
        // The texts showing are joined with a bar, so two captions visible at once would give a
        // longer string and fail the comparison.
        string Caption() => string.Join("|", toolButton.GetComponentsInChildren<UIText>().Where(t => t.IsActiveAndEnabled).Select(t => t.Text));
        Assert.Equal("Herramientas", Caption());
        // The second round shows that listeners do not pile up: opening the menu adds one to the
        // colour button and closing it takes that one away.
        for (int round = 0; round < 2; round++)
        {
            f.Tap(PaintingFixture.CentreOf("ToolButton"));
            Assert.True(Canvas.toolIsOn);
            Assert.Equal("Cerrar menú", Caption());
            Assert.Equal(1, Canvas.colorButton!.OnValueChanged.Count);
            f.Tap(PaintingFixture.CentreOf("ToolButton"));
            Assert.False(Canvas.toolIsOn);
            Assert.Equal("Herramientas", Caption());
            Assert.Equal(0, Canvas.colorButton.OnValueChanged.Count);
        }

        f.Tap(PaintingFixture.CentreOf("ToolButton"));
        // CentreOf reads the position at the moment of the call, so the sliding panel gets 0.3 s
        // to move before the next tap is aimed.
        f.Runner.Advance(0.3f);
        f.Tap(PaintingFixture.CentreOf("Color"));
        Assert.True(Canvas.colorButton!.IsOn);
        f.Runner.Advance(0.3f);
        f.Tap(PaintingFixture.CentreOf("Trazo"));
        Assert.True(Canvas.brushButton!.IsOn);
        Assert.False(Canvas.colorButton.IsOn);
        f.Runner.Advance(0.3f);
        // The colour pop-up has slid away behind the ribbon list's.
        var colourPanel = Canvas.colorButton.Transform.Parent!.Find("Panel")!.SceneObject.GetComponent<UIRect>()!;
        // A right edge below zero means that the whole panel is off the left side of the screen.
        Assert.True(colourPanel.ScreenRect.XMax < 0, $"the colour pop-up is still at {colourPanel.ScreenRect}");
    }

    [Theory]
    [InlineData(74.9f, false)]
    [InlineData(75f, true)]
    public void TheSendButtonWaitsForThreeQuarters(float percent, bool interactable)
    {
        using var f = PaintingFixture.TrailPaint(play: false);
        f.Runner.Step();
        // The limit is inclusive: 75 enables the button and 74.9 does not.
        Canvas.ActiveSendButton(percent);
        Assert.Equal(interactable, Canvas.sendButton!.Interactable);
    }

    [Fact]
    public void TheFillRisesInStepsAndFallsAtOnce()
    {
        using var f = PaintingFixture.TrailPaint(play: false);
        f.Runner.Step();
        var fill = Canvas.percentImage!;
        fill.FillAmount = 0.2f;
        Canvas.UpdatePercentage(0.5f);
        var seen = new List<float>();
        // The rise is over when previousPercentage reaches the target. The cap of 400 frames, 8 s
        // at 0.02 s each, makes a stalled animation fail the next check and not hang.
        for (int i = 0; i < 400 && Canvas.previousPercentage != 0.5f; i++)
        {
            seen.Add(fill.FillAmount);
            f.Runner.Step();
        }
        Assert.Equal(0.5f, fill.FillAmount);
        Assert.True(seen.Distinct().Count() > 5, "the rise is animated");
        // Equality with the sorted list means that the fill never dropped on its way up.
        Assert.Equal(seen.OrderBy(x => x), seen);

        fill.FillAmount = 0.8f;
        Canvas.UpdatePercentage(0.5f);
        // No frame runs between the call and this check, so the fall from 0.8 to 0.5 happens
        // inside the call.
        Assert.Equal(0.5f, fill.FillAmount);
    }
}
