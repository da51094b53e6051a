/*
 * Runs the project list of the free-building scene from database to screen. Each test makes its
 * own Fixture, inserts projects through DatabaseManager, has the canvas build the list and reads
 * the rows back with Rows. Presses on a row's buttons open the shared ModalPanel, and nothing is
 * loaded or deleted until the test answers it. Rows belong to one build of the list, so tests call
 * Rows again after anything that may rebuild it.
 */
using Studio.Game;
using Studio.Platform.Core;
using Studio.Shell;
using Studio.Storage;
using Studio.Platform.UI;

namespace Studio.Game.Tests;

/// <summary>The cube project list of the free-building scene, on a real database.</summary>
public class ProjectListTests
{
    /// <summary>
    /// The Runner field is initialised before the constructor body runs, so the engine is up when
    /// the scene is registered and loaded. Disposing the fixture disposes that runner.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessRunner Runner = new();
        public StacklePlayerCanvas Canvas = null!;
        public DatabaseManager Db = null!;

        public Fixture()
        {
            DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
            Scenes.Register(GameScenes.FreeBuild, GameScenes.BuildFreeBuild);
            Scenes.LoadImmediately(GameScenes.FreeBuild);
            // The canvas and the database manager are reached through static references, which are
            // read only after the scene has run two frames.
            Runner.Step(2);
            Canvas = StacklePlayerCanvas.stackleCanvas!;
            Db = DatabaseManager.Instance!;
            // The list lives in the project panel, opened from its button.
            Scenes.Active.FindByName("Proyectos")!.GetComponent<UIToggle>()!.IsOn = true;
            Runner.Step();
        }

        /// <summary>
        /// Runs one frame first, so that a preceding press or toggle can take effect. Destroyed
        /// rows are filtered out because they may still be listed under the container. The result
        /// is a snapshot in display order.
        /// </summary>
        public List<ProjectObject> Rows()
        {
            Runner.Step();
            return Canvas.projectUIContainer!.Transform.Children
                .Where(c => !c.SceneObject.IsDestroyed)
                .Select(c => c.SceneObject.GetComponent<ProjectObject>()!)
                .ToList();
        }

        public void Dispose() => Runner.Dispose();
    }

    [Fact]
    public void TheToggleFillsWithoutClearingAndClearsWhenOff()
    {
        using var f = new Fixture();
        f.Db.InsertCubeProject("Casa");
        f.Db.InsertCubeProject("Torre");
        var toggle = f.Canvas.auxiliarToggle!;

        toggle.IsOn = true;
        Assert.Equal(new[] { "Casa", "Torre" }, f.Rows().Select(r => r.name!.Text));
        // Passing a toggle that is on appends without clearing: the 2 rows already there plus 2
        // from the database make 4.
        f.Canvas.ShowProjectList(toggle);
        Assert.Equal(new[] { "Casa", "Torre", "Casa", "Torre" }, f.Rows().Select(r => r.name!.Text));

        toggle.IsOn = false;
        Assert.Empty(f.Rows());
        // With no toggle (after a delete): cleared, then filled from the database again.
        toggle.IsOn = true;
        // Refreshes cubeProjects, from which the next line takes the id. Its first entry is Casa,
        // so only Torre is left afterwards.
        f.Db.GetAllCubeProjects();
        f.Db.DeleteCubeProject(f.Db.cubeProjects[0].id);
        f.Canvas.ShowProjectList(null);
        Assert.Equal(new[] { "Torre" }, f.Rows().Select(r => r.name!.Text));
    }

    [Fact]
    public void HidingASingleRowDestroysItAndNamesIt()
    {
        using var f = new Fixture();
        f.Db.InsertCubeProject("Casa");
        f.Canvas.ShowProjectList(null);
        var row = Assert.Single(f.Rows());
        // Marks the log before hiding, so that only lines written by the hiding are searched for
        // the row's name.
        int mark = Log.Mark();
        f.Canvas.HideProjectList();
        Assert.Empty(f.Rows());
        Assert.True(row.SceneObject.IsDestroyed);
        Assert.Contains(Log.Since(mark), l => l.Text == row.SceneObject.Name);
        // An empty list stays as it is.
        f.Canvas.HideProjectList();
        Assert.Empty(f.Rows());
    }

    [Fact]
    public void DeleteButtonsBecomeUsableOnlyInListsBuiltAfterTheFirstProject()
    {
        using var f = new Fixture();
        f.Db.InsertCubeProject("Casa");
        f.Canvas.ShowProjectList(null);
        Assert.False(Assert.Single(f.Rows()).deleteButton!.Interactable);
        // Usability is settled while a row is being built, from this flag, so the list has to be
        // built again before the new value shows.
        f.Canvas.initialized = true;
        f.Canvas.ShowProjectList(null);
        Assert.True(Assert.Single(f.Rows()).deleteButton!.Interactable);
    }

    [Fact]
    public void ARowLoadsItsProjectOnlyAfterTheDialogSaysYes()
    {
        using var f = new Fixture();
        f.Db.InsertCubeProject("Casa");
        f.Canvas.ShowProjectList(null);
        var row = Assert.Single(f.Rows());
        row.loadButton!.Press();
        var dialog = ModalPanel.Instance()!;
        Assert.True(dialog.IsShown);
        Assert.Contains("Cargar proyecto", dialog.QuestionText);
        // Answering no must leave no project open. The same dialog object is used again for the
        // second press, so it has to accept a new question after being closed.
        dialog.PressNo();
        Assert.Equal("", f.Canvas.GetCurProjectName());

        row.loadButton.Press();
        dialog.PressYes();
        Assert.Equal("Casa", f.Canvas.GetCurProjectName());
        Assert.True(f.Canvas.initialized);
    }

    [Fact]
    public void TheLoadButtonWakesOnlyWhenProjectsExist()
    {
        using var f = new Fixture();
        var load = f.Canvas.loadButton!;
        f.Canvas.GetRowNumber();
        Assert.False(load.Interactable);
        f.Db.InsertCubeProject("Casa");
        f.Canvas.GetRowNumber();
        Assert.True(load.Interactable);
        f.Db.GetAllCubeProjects();
        f.Db.DeleteCubeProject(f.Db.cubeProjects[0].id);
        // The table is empty again, yet the button stays usable: GetRowNumber wakes it when there
        // are projects but does not put it back to sleep at zero.
        f.Canvas.GetRowNumber();
        Assert.True(load.Interactable);
    }

    [Fact]
    public void DeletingFromARowNamesThatRowRebuildsTheListAndClosesOnlyTheProjectDeleted()
    {
        using var f = new Fixture();
        f.Db.InsertCubeProject("Casa");
        f.Db.InsertCubeProject("Torre");
        // Must be set before the list is filled, or the rows would be built with unusable delete
        // buttons.
        f.Canvas.initialized = true;
        f.Canvas.auxiliarToggle!.IsOn = true;
        var rows = f.Rows();
        rows[1].loadButton!.Press();
        ModalPanel.Instance()!.PressYes();
        Assert.Equal("Torre", f.Canvas.GetCurProjectName());

        // Read again after loading Torre, because the list may have been rebuilt. The count of 2
        // shows that the load neither doubled nor emptied it.
        rows = f.Rows();
        Assert.Equal(2, rows.Count);
        // Casa is deleted while Torre is open, so the open project's name has to survive. The
        // brackets in the expected question pin the whole name, so a longer name containing it
        // would not match.
        rows[0].deleteButton!.Press();
        Assert.Contains(">Casa<", ModalPanel.Instance()!.QuestionText);
        ModalPanel.Instance()!.PressYes();
        Assert.Equal(new[] { "Torre" }, f.Rows().Select(r => r.name!.Text));
        Assert.Equal("Torre", f.Canvas.GetCurProjectName());

        // Now the deleted project is the open one, so its name must be cleared along with the last
        // row.
        f.Rows()[0].deleteButton!.Press();
        Assert.Contains(">Torre<", ModalPanel.Instance()!.QuestionText);
        ModalPanel.Instance()!.PressYes();
        Assert.Empty(f.Rows());
        Assert.Equal("", f.Canvas.GetCurProjectName());
    }

    [Fact]
    public void Names_are_shown_as_typed_on_one_line_and_odd_stored_names_do_not_empty_the_list()
    {
        using var f = new Fixture();
        f.Db.InsertCubeProject("<size=300>x");
        f.Db.InsertCubeProject("a</color>b");
        f.Db.InsertCubeProject("dos\nlíneas");
        // Writes past DatabaseManager through a second connection to the same file. Pooling is off
        // so that closing the connection really releases the file.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataFolders.Persistent, "projects.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Other programs' rows: a blank name, and a name stored as bytes.
            cmd.CommandText = "INSERT INTO cube_project (name) VALUES ('  '); INSERT INTO cube_project (name) VALUES (X'4F6A6F');";
            cmd.ExecuteNonQuery();
        }
        f.Canvas.auxiliarToggle!.IsOn = true;

        var rows = f.Rows();
        // Rows come in insertion order. Markup stays as typed, the line break becomes a space, the
        // blank name gets a placeholder and the name stored as bytes is read as text.
        Assert.Equal(["<size=300>x", "a</color>b", "dos líneas", "(sin nombre)", "Ojo"], rows.Select(r => r.name!.Text));
        Assert.All(rows, r => Assert.False(r.name!.RichText));

        rows[0].loadButton!.Press();
        // The dialog's question is rich text, so the name must be escaped there, whereas the row
        // and the top label switch rich text off and take the name unchanged.
        Assert.Contains(RichText.Escape("<size=300>x"), ModalPanel.Instance()!.QuestionText);
        ModalPanel.Instance()!.PressYes();
        var top = f.Canvas.curProjectText!;
        Assert.Equal(("<size=300>x", false), (top.Text, top.RichText));
    }
}
