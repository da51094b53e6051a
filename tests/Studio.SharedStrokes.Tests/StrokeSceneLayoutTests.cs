/*
 * Drives the built stroke scene with simulated input to check when its project panel folds and
 * unfolds and what the load prompt covers. BuildScene loads the scene and hands back its canvas
 * and controller, while Tap presses at a named control's screen position, so whatever lies on top
 * there receives the press. Other steps call the controller directly and read the canvas state
 * after a frame.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.SharedStrokes;
using Studio.Shell;

namespace Studio.SharedStrokes.Tests;

/// <summary>The shared stroke scene as built for a person: its folding project panel and the load prompt.</summary>
public class StrokeSceneLayoutTests
{
    /// <summary>
    /// Moves, presses and releases with a frame after each, so the interface meets three separate
    /// pointer states; without a frame between press and release the press could pass unnoticed.
    /// </summary>
    private static void Tap(HeadlessRunner runner, string name)
    {
        var at = Scenes.Active.FindByName(name)!.GetComponent<UIRect>()!.ScreenRect.Center;
        runner.Input.Move(at.X, at.Y);
        runner.Step();
        runner.Input.Press(at.X, at.Y);
        runner.Step();
        runner.Input.Release();
        runner.Step();
    }

    private static (PlayerCanvas canvas, MPStrokesController controller) BuildScene(HeadlessRunner runner)
    {
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        runner.LoadScene(MPStrokesScene.SceneName, MPStrokesScene.Build);
        runner.Step();
        return (PlayerCanvas.canvas!, Scenes.Active.FindFirst<MPStrokesController>()!);
    }

    [Fact]
    public void PanelStartsFolded_AndALoadPromptWhileItIsFolded_ShowsOverEveryControl()
    {
        using var runner = new HeadlessRunner();
        var (canvas, controller) = BuildScene(runner);
        var dialog = ModalPanel.Instance()!;

        Assert.False(canvas.ProjectPanelShown);
        Tap(runner, "ProjectsToggle");
        Assert.True(canvas.ProjectPanelShown);
        Tap(runner, "ProjectsToggle");
        Assert.False(canvas.ProjectPanelShown);

        controller.ShowLoadPrompt();
        runner.Step();
        Assert.True(controller.loadPrompt!.ActiveInHierarchy);
        Assert.True(controller.LoadPromptShown);
        // Its backdrop takes the presses meant for the panel's toggle and the tools behind it.
        Tap(runner, "ProjectsToggle");
        Tap(runner, "Limpiar");
        Assert.False(canvas.ProjectPanelShown);
        Assert.False(dialog.modalPanelObject!.ActiveSelf);

        controller.HideLoadPanel();
        runner.Step();
        // The same tap now opens the dialog, which shows that the prompt, and not a dead button,
        // kept it closed above.
        Tap(runner, "Limpiar");
        Assert.True(dialog.modalPanelObject.ActiveSelf);
    }

    [Theory]
    [InlineData("create")]
    [InlineData("export")]
    public void ACommandThatNeedsATypedName_OpensTheFoldedPanel_AndSaysWhy(string command)
    {
        using var runner = new HeadlessRunner();
        var (canvas, controller) = BuildScene(runner);
        // Both commands run with no name typed and with the panel still folded, as the scene
        // starts.
        if (command == "create") controller.MPCreateStrokeProject(); else controller.ExportObject();
        runner.Step();
        Assert.True(canvas.ProjectPanelShown);
        Assert.True(canvas.projectsToggle!.IsOn);
        Assert.Contains("escribe un nombre", canvas.logText!.Text, StringComparison.OrdinalIgnoreCase);
        Assert.True(canvas.statusLine!.Enabled);
    }
}
