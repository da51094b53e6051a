/*
 * Checks how scenes are left and entered through LevelManager and the back button. A confirmed
 * change goes through the scene's ModalPanel: the request opens the question, and only Yes lets
 * the load happen on a later step. The direct and asynchronous loads skip the question but refuse
 * names that are not registered with Scenes. Tests therefore register a target scene first, act,
 * step the runner and then read Scenes.Active.
 */
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Shell.Tests;

public class LevelManagerTests
{
    private static (LevelManager levels, ModalPanel panel) Build(HeadlessRunner runner)
    {
        LevelManager levels = null!;
        ModalPanel panel = null!;
        // Registered up front because an unknown name is refused, which would hide what the dialog
        // does.
        Scenes.Register("Other", _ => new SceneObject("other"));
        runner.LoadScene("Start", _ =>
        {
            panel = ModalPanel.Create();
            levels = new SceneObject("Levels").AddComponent<LevelManager>(l => l.loadScreen = Hidden("Loading"));
        });
        runner.Step();
        return (levels, panel);
    }

    private static SceneObject Hidden(string name)
    {
        // Starts inactive, so an active loading screen in a test can only come from the level
        // manager.
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void RefusingLeave_KeepsTheScene_AndNextLevelName()
    {
        using var runner = new HeadlessRunner();
        var (levels, panel) = Build(runner);
        levels.LoadLevelWithConfirmDialog("Other");
        Assert.True(panel.IsShown);
        panel.PressNo();
        // Steps are run after No so that a load that was merely delayed would show up as a changed
        // scene.
        runner.Step(2);
        Assert.Equal("Start", Scenes.Active.Name);
        // The requested name is stored when the question is asked, and refusing does not clear it.
        Assert.Equal("Other", levels.nextLevelName);
    }

    [Fact]
    public void ConfirmingLeave_OpensTheScene()
    {
        using var runner = new HeadlessRunner();
        var (levels, panel) = Build(runner);
        levels.LoadLevelWithConfirmDialog("Other");
        panel.PressYes();
        runner.Step();
        Assert.Equal("Other", Scenes.Active.Name);
    }

    [Fact]
    public void LoadLevelWithConfirmDialog_WithoutDialog_DoesNothing()
    {
        using var runner = new HeadlessRunner();
        // The target is a known scene, so it is the absence of a dialog that stops the load and
        // not an unknown name.
        Scenes.Register("Other", _ => new SceneObject("other"));
        LevelManager levels = null!;
        runner.LoadScene("Bare", _ => levels = new SceneObject("Levels").AddComponent<LevelManager>());
        levels.LoadLevelWithConfirmDialog("Other");
        runner.Step(2);
        Assert.Equal("Bare", Scenes.Active.Name);
    }

    [Fact]
    public void UnknownScene_IsRefused_AndTheLoadingScreenStaysHidden()
    {
        using var runner = new HeadlessRunner();
        var (levels, _) = Build(runner);
        // Marks the log so that only lines written by the two calls below are searched.
        int mark = Log.Mark();
        levels.LoadLevelWithLoadingScreen("Nowhere");
        levels.LoadLevelAsync("Nowhere");
        runner.Step(2);
        Assert.Equal("Start", Scenes.Active.Name);
        Assert.False(levels.loadScreen!.ActiveSelf);
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error && l.Text.Contains("Nowhere"));
    }

    [Fact]
    public void LoadLevelAsync_ShowsTheLoadingScreen_ThenReplacesTheScene()
    {
        using var runner = new HeadlessRunner();
        var (levels, _) = Build(runner);
        levels.LoadLevelAsync("Other");
        // The loading screen is already active before any step, while the scene itself is replaced
        // during the steps that follow.
        Assert.True(levels.loadScreen!.ActiveSelf);
        Assert.True(runner.RunUntil(() => Scenes.Active.Name == "Other", 1f));
    }

    [Fact]
    public void BackButton_ReturnsToTheMenu_OnlyAfterTheLeaveQuestion()
    {
        using var runner = new HeadlessRunner();
        // The back button leads to the scene with this name, so it has to exist before Yes can
        // open it.
        Scenes.Register("MainMenu", _ => new SceneObject("menu"));
        UIButton back = null!;
        ModalPanel panel = null!;
        runner.LoadScene("Mode", _ =>
        {
            var canvas = UIFactory.Canvas();
            back = BackToMenu.Create(canvas);
            panel = ModalPanel.Create(canvas);
        });
        runner.Step();
        back.Press();
        Assert.True(panel.IsShown);
        Assert.StartsWith("Salir", panel.QuestionText);
        // A step with the question still open shows that pressing the button alone does not leave
        // the scene.
        runner.Step();
        Assert.Equal("Mode", Scenes.Active.Name);
        panel.PressYes();
        runner.Step();
        Assert.Equal("MainMenu", Scenes.Active.Name);
    }
}
