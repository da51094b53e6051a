/*
 * Checks the project canvas: its log, the project lists, the buttons on each row and the rule of
 * one canvas at a time. A ProjectCanvasFixture supplies the runner, database, canvas and a tools
 * object that records its calls. Tests insert projects into the database, ask the canvas to list
 * them and read the resulting rows through Rows(). The initialized flag on the canvas affects the
 * delete buttons of rows that are listed after it is set.
 */
using Studio.Platform.Core;
using Studio.Shell;

namespace Studio.Shell.Tests;

public class PlayerCanvasTests
{
    [Fact]
    public void SetLog_AppendsLines_AndAnEmptyMessageAddsTheRedError()
    {
        using var f = new ProjectCanvasFixture();
        f.Canvas.SetLog("guardado");
        f.Canvas.SetLog("");
        // Each message is followed by a line break. The empty message therefore adds a bare break,
        // and then the red error with a break of its own.
        Assert.Equal("guardado\n\n<color=red>ERROR!</color>\n", f.Canvas.log!.Text);
    }

    [Fact]
    public void BothLists_ShowEveryRowOfTheProjectTable()
    {
        using var f = new ProjectCanvasFixture();
        // The name "Casa" is inserted twice on purpose: rows stand for projects and not for names,
        // so duplicates must both be listed.
        foreach (var n in new[] { "Casa", "Árbol", "Casa" }) f.Db.InsertProject(n);
        f.Db.GetAllCards();
        // The expected names are read back from the database, so the lists are checked against its
        // order and not the insertion order.
        var expected = f.Db.projects.Select(p => p.name ?? "").ToList();
        Assert.Equal(3, expected.Count);

        f.Canvas.ShowProjectList(null);
        var lines = f.Rows().Select(r => r.name!.Text).ToList();
        f.Canvas.MPShowStrokeProjectList(null);
        // The second list replaces the first. The step lets that settle before the rows are read
        // again.
        f.Runner.Step();
        var strokes = f.Rows().Select(r => r.name!.Text).ToList();

        Assert.Equal(expected, lines);
        Assert.Equal(expected, strokes);
    }

    [Fact]
    public void RowButtons_CallTheScenesController_WithTheRowsProject()
    {
        using var f = new ProjectCanvasFixture();
        f.Db.InsertProject("Casa");
        // The id of the project just inserted, needed to check that the buttons pass on the row's
        // own project.
        int id = f.Db.GetLastStrokeRowId();
        f.Canvas.ShowProjectList();
        var row = Assert.Single(f.Rows());
        row.loadButton!.Press();
        // Set before listing again, because the delete button of a new row is only sure to be
        // usable once a project is open.
        f.Canvas.initialized = true;
        f.Canvas.ShowProjectList(null);
        f.Rows().Single().deleteButton!.Press();
        Assert.Equal([$"load Casa {id}", $"delete Casa {id}"], f.Tools.Calls);
    }

    /// <summary>
    /// Runs with both template states: before initialization a row copies the template's setting,
    /// afterwards the button is usable either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeleteButtons_KeepTheTemplatesState_UntilAProjectIsCreatedOrLoaded(bool templateState)
    {
        using var f = new ProjectCanvasFixture(deleteUsableInTemplate: templateState);
        f.Db.InsertProject("Casa");
        f.Canvas.ShowProjectList();
        Assert.Equal(templateState, f.Rows().Single().deleteButton!.Interactable);

        f.Canvas.initialized = true;
        f.Canvas.ShowProjectList(null);
        f.Runner.Step();
        Assert.True(f.Rows().Single().deleteButton!.Interactable);
    }

    [Fact]
    public void HideProjectList_RemovesTheRows_AndLogsTheirNames()
    {
        using var f = new ProjectCanvasFixture();
        f.Db.InsertProject("Casa");
        f.Canvas.ShowProjectList();
        int mark = Log.Mark();
        f.Canvas.HideProjectList();
        // The rows are gone after a step, while the container that held them must survive for the
        // next listing.
        f.Runner.Step();
        Assert.Empty(f.Rows());
        Assert.Contains(Log.Since(mark), l => l.Text.StartsWith("ProjectRow"));
        Assert.True(f.Canvas.projectUIContainer.Exists());
    }

    [Fact]
    public void GetRowNumber_MakesTheLoadButtonUsable_OnlyWithAStoredProject()
    {
        using var f = new ProjectCanvasFixture();
        f.Canvas.GetRowNumber();
        Assert.False(f.Canvas.loadButton!.Interactable);
        f.Db.InsertProject("Casa");
        // The button state is refreshed by this call, so it is called again after the insert.
        f.Canvas.GetRowNumber();
        Assert.True(f.Canvas.loadButton.Interactable);
    }

    [Fact]
    public void SecondCanvas_DestroysItself()
    {
        using var f = new ProjectCanvasFixture();
        var second = PlayerCanvas.Create(false);
        f.Runner.Step();
        // The newcomer gives way and the static reference keeps pointing at the first canvas.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(f.Canvas, PlayerCanvas.canvas);
    }
}
