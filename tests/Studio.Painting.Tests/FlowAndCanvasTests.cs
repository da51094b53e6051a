/*
 * Runs the real painting scenes to check the start and end of a painting and the controls of the
 * point-brush canvas. PaintingFixture loads a scene and advances its clock by hand, so times are
 * exact to a few frames. The tests reach the manager and canvases through static instances, which
 * belong to the scene the fixture has just loaded. They then set states or control values and
 * check what arrives at CurveHandler, MultiPool or MyColorPicker.
 */
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Painting.Tests;

/// <summary>The painting flow's start sequence and the point-brush canvas's controls.</summary>
public class FlowAndCanvasTests
{
    [Fact]
    public void PaintingStartsThreeSecondsAfterRegistrationWithTheStartPanelShown()
    {
        using var f = PaintingFixture.PointPaint(play: false);
        var manager = GameManager.s_Instance!;
        var panel = NewPlayerCanvas.newCanvas!.startPanel!;
        var start = Scenes.Active.FindFirst<PaintingStart>()!;
        // The scene registers when the target is first found; from then on the clock runs.
        Assert.True(f.Runner.RunUntil(() => start.registered, 5f));
        // Read once the flag has been seen, so the windows below allow a few frames of 0.02 s each
        // way: 0.96 is two frames short of one second. The states must come in the order Marker,
        // PreRound after about one second, Playing after about three, and the panel hides only at
        // the last.
        double registered = Time.ElapsedPrecise;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(GameState.Marker, manager.state);
        Assert.True(f.Runner.RunUntil(() => manager.state == GameState.PreRound, 2f));
        Assert.InRange(Time.ElapsedPrecise - registered, 0.96, 1.05);
        Assert.True(panel.ActiveSelf);
        Assert.True(f.Runner.RunUntil(() => manager.state == GameState.Playing, 4f));
        Assert.InRange(Time.ElapsedPrecise - registered, 2.96, 3.1);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheEndStoresTheTutorialFlag()
    {
        using var f = PaintingFixture.TrailPaint();
        var first = GameManager.s_Instance!;
        // The duplicate needs a frame to notice the first manager and destroy its own object; the
        // static instance must still be the first one afterwards.
        var second = new SceneObject("Another").AddComponent<GameManager>();
        f.Runner.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, GameManager.s_Instance);

        // EndGame lasts one frame: the manager handles it by storing the flag and showing the end
        // panel, then moves on to Inactive, so the work is not repeated.
        first.state = GameState.EndGame;
        f.Runner.Step();
        Assert.Equal(GameState.Inactive, first.state);
        Assert.Equal(1, StoredSettings.GetInt(GameManager.TutorialKey));
        Assert.True(PlayerCanvasP.canvas!.endPanel!.ActiveSelf);
    }

    [Fact]
    public void TheHuePickerPaintsWithEveryColourItSendsEvenARepeatedOne()
    {
        using var f = PaintingFixture.PointPaint();
        // The option panel can be hidden at this point, so the search has to include inactive
        // objects.
        var picker = NewPlayerCanvas.newCanvas!.optionPanel!.GetComponentInChildren<UIColorPicker>(includeInactive: true)!;
        var curves = Scenes.Active.FindFirst<CurveHandler>()!;
        picker.Color = new Color(0, 0, 1, 1);
        Assert.Equal(new Color(0, 0, 1, 1), curves.currentColor);
        // Changing the stroke colour behind the picker's back lets the next line prove that an
        // equal value is still sent. A picker that ignored unchanged values would leave white
        // here.
        curves.currentColor = Color.White;
        picker.Color = new Color(0, 0, 1, 1);
        Assert.Equal(new Color(0, 0, 1, 1), curves.currentColor);

        // A canvas serving the line modes writes the shared colour instead.
        NewPlayerCanvas.newCanvas!.gameMode = GAMEMODE.LINES;
        picker.Color = new Color(0, 1, 0, 1);
        Assert.Equal(1f, MyColorPicker.currentColor.G, 4);
        Assert.Equal(0f, MyColorPicker.currentColor.R + MyColorPicker.currentColor.B, 4);
        Assert.Equal(new Color(0, 0, 1, 1), curves.currentColor);
    }

    [Fact]
    public void BrushSizeAndPanelControlsReachTheStrokeBuilder()
    {
        using var f = PaintingFixture.PointPaint();
        var canvas = NewPlayerCanvas.newCanvas!;
        var curves = Scenes.Active.FindFirst<CurveHandler>()!;
        var brushes = canvas.toolPanel!.GetComponentsInChildren<ToggleBrush>();
        var star = brushes[2].GetComponent<UIToggle>()!;
        star.IsOn = true;
        // The third toggle selects pool 2, so the order of the toggles under the tool panel has to
        // match the order of the pools.
        Assert.Equal(2, MultiPool.Instance!.currentPool);
        var slider = Scenes.Active.FindByName("SizeSlider")!.GetComponent<UISlider>()!;
        slider.Value = 1.2f;
        Assert.Equal(1.2f, curves.currentSize);

        // The colour toggle swaps the panels; back on the brushes, the brush in use is still lit.
        var colorToggle = Scenes.Active.FindByName("Color")!.GetComponent<UIToggle>()!;
        colorToggle.IsOn = true;
        Assert.True(canvas.optionPanel!.ActiveSelf);
        Assert.False(canvas.toolPanel.ActiveSelf);
        Assert.Same(canvas.optionPanel.GetComponent<UIRect>(), canvas.scrollRect!.Content);
        colorToggle.IsOn = false;
        Assert.True(canvas.toolPanel.ActiveSelf);
        // Hiding the tool panel must not reset its toggles, or returning from the colours would
        // silently change the brush.
        Assert.True(star.IsOn);
        Assert.Equal(2, MultiPool.Instance.currentPool);
    }
}
