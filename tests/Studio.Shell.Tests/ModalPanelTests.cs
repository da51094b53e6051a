/*
 * Covers the confirm dialog: finding it, the question for each kind of request, and when the
 * pending action runs. ShowConfirmDialog takes a kind and an action, composes the question, logs a
 * line and shows the panel; PressYes and PressNo then settle it. Several questions include a
 * project name, taken from whichever component in the scene holds it, so those tests add a
 * StacklePlayerCanvas, WorldController or PlayerCanvas next to the panel. ModalPanel.Instance
 * caches the panel in a static field, which has to follow scene changes.
 */
using Studio.Platform.Core;
using Studio.Game;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Voxel;

namespace Studio.Shell.Tests;

public class ModalPanelTests
{
    /// <summary>
    /// Each call loads a new scene with a new panel, so calling it twice in one test imitates a
    /// scene change.
    /// </summary>
    private static ModalPanel Build(HeadlessRunner runner)
    {
        ModalPanel panel = null!;
        runner.LoadScene("Dialog", _ => panel = ModalPanel.Create());
        runner.Step();
        return panel;
    }

    [Fact]
    public void Instance_FindsTheSceneDialogAndCachesIt()
    {
        using var runner = new HeadlessRunner();
        var panel = Build(runner);
        Assert.Same(panel, ModalPanel.Instance());
        Assert.Same(panel, ModalPanel.modalPanel);
    }

    [Fact]
    public void Instance_WithoutDialog_LogsAndReturnsNothing()
    {
        using var runner = new HeadlessRunner();
        runner.LoadScene("Empty", _ => new SceneObject("x"));
        int mark = Log.Mark();
        // A scene without a dialog gives null and an error line instead of an exception, so
        // callers have to handle null.
        Assert.Null(ModalPanel.Instance());
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error && l.Text.Contains("ModalPanel"));
    }

    [Fact]
    public void Instance_AfterSceneChange_LooksUpTheNewDialog()
    {
        using var runner = new HeadlessRunner();
        var first = Build(runner);
        // Fills the static cache with the first panel. Without this call the lookup after the
        // scene change would not have a stale entry to get past.
        Assert.Same(first, ModalPanel.Instance());
        var second = Build(runner);
        Assert.NotSame(first, second);
        Assert.Same(second, ModalPanel.Instance());
    }

    /// <summary>
    /// Each row gives the kind, the exact question and the exact log line. The question is rich
    /// text, so tags and sizes count too: "load" sets its hint at size 28 less 4, that is 24, while
    /// the other load kinds use 28.
    /// </summary>
    [Theory]
    [InlineData("create", "Crear proyecto?\n\n<color=#C1FF5F><size=28>( no te olvides de guardar tus proyectos antes de irte )</size></color>", "creating project")]
    [InlineData("leave", "Salir\n\n<color=#C1FF5F><size=28>( ¿Estas seguro? asegurate de guardar tus cambios para no perderlos )</size></color>", "discarding changes")]
    [InlineData("discard", "Limpiar proyecto?\n\n<color=#C1FF5F><size=28>( perderas todo el contenido de este proyecto )</size></color>", "discarding changes")]
    [InlineData("save", "Guardar cambios en <color=#C1FF5F><size=32></size></color>?", "saving changes")]
    [InlineData("load", "Cargar proyecto <color=#C1FF5F><size=32></size></color>?\n\n<color=#C1FF5F><size=24>( perderas los cambios no guardados )</size></color>", "loading project")]
    [InlineData("load-cube", "Cargar proyecto <color=#C1FF5F><size=32></size></color>?\n\n<color=#C1FF5F><size=28>( perderas los cambios no guardados )</size></color>", "loading project")]
    [InlineData("load-cube-mp", "Cargar proyecto <color=#C1FF5F><size=32></size></color>?\n\n<color=#C1FF5F><size=28>( perderas los cambios no guardados )</size></color>", "loading project")]
    [InlineData("load-project-mp", "Cargar proyecto <color=#C1FF5F><size=32></size></color>?\n\n<color=#C1FF5F><size=28>( perderas los cambios no guardados )</size></color>", "loading project")]
    [InlineData("delete", "Eliminar <color=#C1FF5F><size=32></size></color>?", "deleting project")]
    [InlineData("delete-cube", "Eliminar <color=#C1FF5F><size=32></size></color>?", "deleting project")]
    [InlineData("delete-project-mp", "Eliminar <color=#C1FF5F><size=32></size></color>?", "deleting project")]
    public void EveryKind_AsksItsQuestion_AndLogsItsLine(string kind, string question, string logLine)
    {
        // No component holds an open project here, so every name is empty.
        using var runner = new HeadlessRunner();
        var panel = Build(runner);
        int mark = Log.Mark();
        panel.ShowConfirmDialog(kind, () => { });
        Assert.True(panel.IsShown);
        Assert.Equal(question, panel.QuestionText);
        // The whole text is compared, so a log line that merely contains the words does not pass.
        Assert.Contains(Log.Since(mark), l => l.Text == logLine);
    }

    [Fact]
    public void SaveCube_NamesTheProjectShownByTheGameCanvas()
    {
        using var runner = new HeadlessRunner();
        ModalPanel panel = null!;
        runner.LoadScene("Voxels", _ =>
        {
            panel = ModalPanel.Create();
            var label = UIFactory.Text(UIFactory.Canvas(), "Casa");
            // For "save-cube" the name comes from the label the game canvas displays, so the label
            // must be assigned for "Casa" to appear.
            new SceneObject("GameCanvas").AddComponent<StacklePlayerCanvas>(c => c.curProjectText = label);
        });
        runner.Step();
        panel.ShowConfirmDialog("save-cube", () => { });
        Assert.Equal("Guardar cambios en <color=#C1FF5F><size=32>Casa</size></color>?", panel.QuestionText);
        // Parsed with a base size of 30, so the 32 found on the name can only come from its size
        // tag. The colour is checked in the same way against the hex value in the color tag.
        var runs = RichText.Parse(panel.QuestionText, 30);
        var name = Assert.Single(runs, r => r.Text == "Casa");
        Assert.Equal(32, name.Size);
        Assert.True(Color.TryParseHex("C1FF5F", out var accent));
        Assert.Equal(accent, name.Color);
    }

    /// <summary>
    /// An empty name on the pressed row is shown as "(sin nombre)". That differs from having no
    /// WorldController at all, where the name is left blank.
    /// </summary>
    [Theory]
    [InlineData("", "Cargar proyecto <color=#C1FF5F><size=32>(sin nombre)</size></color>?\n\n<color=#C1FF5F><size=28>( perderas los cambios no guardados )</size></color>")]
    [InlineData("Casa", "Cargar proyecto <color=#C1FF5F><size=32>Casa</size></color>?\n\n<color=#C1FF5F><size=28>( perderas los cambios no guardados )</size></color>")]
    public void LoadCube_NamesTheRowPressedNotTheOpenProject(string picked, string question)
    {
        using var runner = new HeadlessRunner();
        ModalPanel panel = null!;
        runner.LoadScene("Voxels", _ =>
        {
            panel = ModalPanel.Create();
            // projectName is the open project and tempProjName the row that was pressed. They
            // differ here so that using the wrong one would put "Abierto" in the question.
            new SceneObject("World").AddComponent<WorldController>(w => { w.projectName = "Abierto"; w.tempProjName = picked; });
        });
        runner.Step();
        panel.ShowConfirmDialog("load-cube", () => { });
        Assert.Equal(question, panel.QuestionText);
    }

    [Fact]
    public void Save_NamesTheProjectShownByTheProjectCanvas()
    {
        using var runner = new HeadlessRunner();
        ModalPanel panel = null!;
        runner.LoadScene("Lines", _ =>
        {
            panel = ModalPanel.Create();
            // "save" takes its name from the project canvas, unlike "save-cube", which reads the
            // game canvas. The accented letter must come through unchanged.
            PlayerCanvas.Create().SetCurProjectText("Árbol");
        });
        runner.Step();
        panel.ShowConfirmDialog("save", () => { });
        Assert.Equal("Guardar cambios en <color=#C1FF5F><size=32>Árbol</size></color>?", panel.QuestionText);
    }

    [Fact]
    public void UnknownKind_ShowsNothing_AndNeverRunsTheAction()
    {
        using var runner = new HeadlessRunner();
        var panel = Build(runner);
        int ran = 0;
        panel.ShowConfirmDialog("format-disk", () => ran++);
        Assert.False(panel.IsShown);
        // Yes is pressed although nothing is shown, to prove that the refused request did not
        // leave its action behind.
        panel.PressYes();
        Assert.Equal(0, ran);
    }

    [Fact]
    public void No_NeverRunsTheAction_Yes_RunsItOnceAndHides()
    {
        using var runner = new HeadlessRunner();
        var panel = Build(runner);
        int ran = 0;
        panel.ShowConfirmDialog("discard", () => ran++);
        // No drops the action and hides the panel, so the count is still 0 when the second dialog
        // opens.
        panel.PressNo();
        Assert.Equal(0, ran);
        Assert.False(panel.IsShown);

        panel.ShowConfirmDialog("discard", () => ran++);
        panel.PressYes();
        // Exactly 1 also shows that the action refused earlier was not kept and run together with
        // this one.
        Assert.Equal(1, ran);
        Assert.False(panel.IsShown);
    }

    [Fact]
    public void SecondDialog_ReplacesTheFirstsAction()
    {
        using var runner = new HeadlessRunner();
        var panel = Build(runner);
        var ran = new List<string>();
        panel.ShowConfirmDialog("create", () => ran.Add("first"));
        // Opened while the first question is still pending. The panel holds one action at a time,
        // so the later request replaces the earlier one and Yes runs only "second".
        panel.ShowConfirmDialog("discard", () => ran.Add("second"));
        panel.PressYes();
        Assert.Equal(["second"], ran);
    }
}
