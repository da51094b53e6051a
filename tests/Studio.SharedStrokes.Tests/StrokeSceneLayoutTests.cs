using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.SharedStrokes;
using Studio.Shell;

namespace Studio.SharedStrokes.Tests;

/// <summary>The shared stroke scene as built for a person: its folding project panel and the load prompt.</summary>
public class StrokeSceneLayoutTests
{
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

    [Fact]
    public void PanelStartsFolded_AndALoadPromptWhileItIsFolded_ShowsOverEveryControl()
    {
        using var runner = new HeadlessRunner();
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        runner.LoadScene(MPStrokesScene.SceneName, MPStrokesScene.Build);
        runner.Step();
        var canvas = PlayerCanvas.canvas!;
        var controller = Scenes.Active.FindFirst<MPStrokesController>()!;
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
        Tap(runner, "Limpiar");
        Assert.True(dialog.modalPanelObject.ActiveSelf);
    }
}
