/*
 * Exercises the StacklePlayerCanvas component in a headless scene: the timed closing of the colour
 * panel, the cycling of cube kinds, the single shared instance, and the text and load panel
 * helpers. Build assembles the toggle, animator, icon and sprites and wires the toggle to the
 * canvas, and the tests then call the canvas directly. Time passes only through runner.Step and
 * runner.Advance, so the waits are simulated and exact. The canvas is also reachable through the
 * static stackleCanvas, which is why each test creates and disposes its own runner.
 */
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Game.Tests;

public class CanvasTests
{
    private sealed class Fixture
    {
        public StacklePlayerCanvas Canvas = null!;
        public UIToggle Toggle = null!;
        public Animator Anim = null!;
    }

    /// <summary>
    /// The toggle, animator, icon and sprites must all exist before the canvas is added, because
    /// its callback copies them into the component's fields. The closing frame lets the scene run
    /// once before a test touches it.
    /// </summary>
    private static Fixture Build(HeadlessRunner runner, int kinds = 3)
    {
        var f = new Fixture();
        runner.LoadScene("Canvas", _ =>
        {
            var ui = UIFactory.Canvas();
            f.Toggle = UIFactory.Toggle(ui, "Color");
            var panel = UIFactory.Panel(ui, "ColorPanel", new(200, 200));
            f.Anim = panel.SceneObject.AddComponent<Animator>();
            // Keys are pairs of time and value: Show raises the panel's alpha from 0 to 1 over 0.2
            // s and Hide runs the same ramp backwards. The tests look only at the state names, so
            // these must stay Show and Hide.
            f.Anim.AddState("Show", new AnimationClip("Show").Add("", AnimatedProperty.GroupAlpha, (0f, 0f), (0.2f, 1f)));
            f.Anim.AddState("Hide", new AnimationClip("Hide").Add("", AnimatedProperty.GroupAlpha, (0f, 1f), (0.2f, 0f)));
            var icon = UIFactory.Image(ui, "Icon", Color.White);
            var sprites = Enumerable.Range(0, kinds).Select(i => Sprite.Whole(new Texture2D(2, 2, "k" + i))).ToArray();
            f.Canvas = ui.SceneObject.AddComponent<StacklePlayerCanvas>(c =>
            {
                c.toggleObject = f.Toggle;
                c.toggleAnim = f.Anim;
                c.currentSpriteIcon = icon;
                c.sprites = sprites;
            });
            var canvas = f.Canvas;
            // Without this handler, setting IsOn would change only the toggle: the canvas would
            // neither play Show or Hide nor cancel a pending close.
            f.Toggle.OnValueChanged.Add(_ => canvas.OnToggleChange());
        });
        runner.Step();
        return f;
    }

    [Fact]
    public void ThePanelClosesThreeSecondsAfterTheLastPickNotTheFirst()
    {
        using var runner = new HeadlessRunner();
        var f = Build(runner);
        f.Toggle.IsOn = true;
        Assert.Equal("Show", f.Anim.CurrentState);

        f.Canvas.OnSelectedColor();
        runner.Advance(1f);
        f.Canvas.OnSelectedColor();
        // This is 3.5 s after the first pick but only 2.5 s after the second. A close counted from
        // the first pick would have fired at 3 s, so an open panel here proves that the second
        // pick restarted the wait.
        runner.Advance(2.5f);
        Assert.True(f.Toggle.IsOn);
        Assert.Equal("Show", f.Anim.CurrentState);
        // Brings the time since the second pick to 3.1 s, just past the three second wait.
        runner.Advance(0.6f);
        Assert.False(f.Toggle.IsOn);
        Assert.Equal("Hide", f.Anim.CurrentState);
        Assert.False(f.Canvas.ColorPanelClosePending);
        Assert.DoesNotContain(Log.All, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ClosingThePanelByHandCancelsThePendingClose()
    {
        using var runner = new HeadlessRunner();
        var f = Build(runner);
        f.Toggle.IsOn = true;
        f.Canvas.OnSelectedColor();
        runner.Advance(1f);
        f.Toggle.IsOn = false;
        Assert.False(f.Canvas.ColorPanelClosePending);
        f.Toggle.IsOn = true;
        // The pick was at 0 s and the panel was closed and reopened at 1 s. The clock now reads
        // 3.5 s, beyond the 3 s at which the cancelled close would have fired.
        runner.Advance(2.5f);
        // The cancelled close must not fire into the reopened panel.
        Assert.True(f.Toggle.IsOn);
        Assert.Equal("Show", f.Anim.CurrentState);
    }

    [Fact]
    public void ChangeSpriteWrapsAfterTheLastKind()
    {
        using var runner = new HeadlessRunner();
        var f = Build(runner, kinds: 3);
        var seen = new List<int>();
        // The kind starts at 0, so three calls give 1, 2 and then 0 again. The wrap comes from the
        // number of sprites, here three.
        for (int i = 0; i < 3; i++) { f.Canvas.ChangeSprite(); seen.Add(f.Canvas.currentType); }
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        Assert.Same(f.Canvas.sprites[0], f.Canvas.currentSpriteIcon!.Sprite);
    }

    [Fact]
    public void ASecondCanvasDestroysItselfAndTheFirstStays()
    {
        using var runner = new HeadlessRunner();
        var f = Build(runner);
        // Created after Build has stepped, so the first canvas already holds the static reference.
        // The next frame lets the newcomer find it and destroy its own scene object.
        var second = new SceneObject("Second").AddComponent<StacklePlayerCanvas>();
        runner.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(f.Canvas, StacklePlayerCanvas.stackleCanvas);
    }

    [Fact]
    public void TextsAndTheLoadPanel()
    {
        using var runner = new HeadlessRunner();
        StacklePlayerCanvas canvas = null!;
        SceneObject panel = null!;
        UIInputField input = null!;
        runner.LoadScene("Texts", _ =>
        {
            var ui = UIFactory.Canvas();
            var counter = UIFactory.Text(ui, "");
            var project = UIFactory.Text(ui, "");
            input = UIFactory.InputField(ui, "Nombre");
            panel = UIFactory.Panel(ui, "LoadPanel", new(300, 200)).SceneObject;
            // Message has to be the first child of the panel, because the text is read back
            // through child 0. The second child, Other, is there so that the panel has more than
            // one candidate.
            UIFactory.Label(UIFactory.Node(panel.GetComponent<UIRect>()!, "Message"), "");
            UIFactory.Node(panel.GetComponent<UIRect>()!, "Other");
            canvas = ui.SceneObject.AddComponent<StacklePlayerCanvas>(c =>
            {
                c.cubesText = counter;
                c.curProjectText = project;
                c.newProjectInputField = input;
                c.loadPanel = panel;
            });
        });
        runner.Step();
        canvas.SetCubesText("4");
        Assert.Equal("4", canvas.cubesText!.Text);
        canvas.SetCurProjectText("Casa");
        Assert.Equal("Casa", canvas.GetCurProjectName());
        input.Text = "Torre";
        Assert.Equal("Torre", canvas.GetNewProjectName());
        canvas.ClearInput();
        Assert.Equal("", canvas.GetNewProjectName());
        canvas.SetLoadTextPanel("Cargando…");
        Assert.Equal("Cargando…", panel.Transform.GetChild(0).SceneObject.GetComponentInChildren<UIText>()!.Text);
        canvas.SHLoadPanel(false);
        Assert.False(panel.ActiveSelf);
        canvas.SHLoadPanel(true);
        Assert.True(panel.ActiveSelf);
    }
}
