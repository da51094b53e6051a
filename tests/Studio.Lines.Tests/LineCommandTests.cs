/*
 * Drives the line mode's commands in a headless scene and checks what the user sees against what
 * the database and the export folders hold. Each test builds its own LineFixture, calls commands
 * on the controller, answers the dialog where one is expected, and then reads the status text, the
 * open project's id or the stored lines. Order matters: Yes comes after the command that asks, and
 * a save has to end, mostly through Settle, before its stored lines are read, because writes run
 * off the frame thread. Statuses are matched as Spanish fragments, so a change of wording breaks
 * these tests.
 */
using Microsoft.Data.Sqlite;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Lines.Tests;

/// <summary>
/// The line mode's commands as a person meets them: each one asks, answers on screen, changes nothing when
/// it fails, and never writes one project's lines over another's.
/// </summary>
public class LineCommandTests
{
    /// <summary>
    /// Two points one unit apart along z give a line of two rings; n shifts it along x, so strokes
    /// with different n lie apart.
    /// </summary>
    private static LinesCreator Stroke(LineFixture f, int n) => f.Draw(new(n, 0, 1), new(n, 0, 2));

    private static string Status(LineFixture f) => f.Canvas.logText!.Text;

    /// <summary>
    /// Changes the project database without the controller knowing. Pooling=False makes disposal
    /// close the file instead of keeping a handle in the pool.
    /// </summary>
    private static void Sql(LineFixture f, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={f.DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void ImportingAnotherFolderClosesTheOpenProjectSoSaveCannotOverwriteIt()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        int a = f.Create("A");
        Directory.CreateDirectory(f.Folder("X"));
        // The file name starts with the colour: 0 0 1 imports as blue, while A's own stroke is
        // red. The colour check further down can therefore tell which line A's row holds.
        File.WriteAllText(f.Folder("X") + "0 0 1-l0.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");

        f.Canvas.newProjectInputField!.Text = "X";
        f.Controller.ImportObj();
        Assert.Contains("Importar OBJ de la carpeta", f.Dialog.QuestionText);
        f.Yes();
        f.Settle();

        Assert.Equal(-1, f.Controller.projectID);
        Assert.Equal("", f.Canvas.GetCurProjectName());
        Assert.Contains("No hay ningún proyecto abierto", Status(f));
        // Save has nothing to write into and says so, without asking; A keeps its own line.
        f.Controller.SaveProject();
        Assert.False(f.Dialog.IsShown);
        Assert.Contains(CubicLinesController.NoProjectOpen, Status(f));
        var stored = f.Stored(a)!.strokeData!;
        Assert.Single(stored);
        Assert.Equal([1f, 0f, 0f], stored[0]!.color);
        // The typed name is still there: Crear makes the folder's project from the imported lines.
        Assert.Equal("X", f.Canvas.GetNewProjectName());
    }

    [Fact]
    public void AReopenedProjectExportsItsLinesAndAnEmptyExportDeletesNothing()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        Stroke(f, 1);
        int id = f.Create("casa");
        f.Controller.ExportObj();
        f.Yes();
        string folder = f.Folder("casa");
        // GetFiles promises no order, so the names are sorted ordinally before two listings are
        // compared.
        var first = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, first.Count);

        // Clearing and loading replaces the drawn strokes with lines built from the row. Loaded
        // lines are not in the undo list, so an export that relied on that list would find nothing
        // here.
        f.Controller.ClearProject();
        f.Yes();
        f.Runner.Step();
        f.Load("casa", id);
        f.Controller.ExportObj();
        f.Yes();
        Assert.Contains("2 líneas exportadas", Status(f));
        Assert.Equal(first, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // With nothing on screen there is nothing to export, and the files stay.
        f.Controller.DeleteAllSceneLines();
        // This removal asks no question; the frame after it lets it take effect before the export
        // looks for lines.
        f.Runner.Step();
        f.Controller.ExportObj();
        Assert.False(f.Dialog.IsShown);
        Assert.Contains("No hay líneas que exportar", Status(f));
        Assert.Equal(first, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AMistypedNameCreatesNoFolderAndNoRow()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        f.Canvas.newProjectInputField!.Text = "casaa";
        f.Controller.ImportObj();
        Assert.False(f.Dialog.IsShown);
        Assert.Contains("No existe la carpeta Lines/casaa", Status(f));
        Assert.False(Directory.Exists(f.Folder("casaa")));

        f.Controller.DeleteFile();
        f.Yes();
        // The projects list holds the result of the last query, so it is refreshed before it is
        // read.
        f.Database.GetAllCards();
        Assert.Empty(f.Database.projects);
    }

    [Fact]
    public void AFolderThatCannotBeDeletedLeavesLinesRowsAndProjectAsTheyWere()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        int id = f.Create("casa");
        Directory.CreateDirectory(f.Folder("casa"));
        f.Canvas.newProjectInputField!.Text = "casa";
        f.Controller.DeleteFile();
        // While the question is open the folder turns into a link: the delete is refused before anything
        // else is touched.
        string elsewhere = Path.Combine(f.Runner.DataDir, "elsewhere");
        Directory.Move(f.Folder("casa"), elsewhere);
        // Folder ends in a slash, which is cut here because the link is created at the folder's
        // own name, left free by the move.
        Directory.CreateSymbolicLink(f.Folder("casa").TrimEnd('/'), elsewhere);
        f.Yes();
        f.Runner.Step();

        Assert.Contains("No se pudo borrar la carpeta", Status(f));
        Assert.Single(f.Lines());
        Assert.Equal(id, f.Controller.projectID);
        f.Database.GetAllCards();
        Assert.Equal([id], f.Database.projects.Select(p => p.id));
        // And the next save still reaches the row.
        f.Controller.SaveLineProject();
        f.Settle();
        Assert.StartsWith("Guardado casa", Status(f));
    }

    [Fact]
    public void ASaveIntoAProjectDeletedElsewhereSaysItNoLongerExists()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        int id = f.Create("casa");
        // The controller still holds this id as the open project; the save finds out that the row
        // is gone, and then closes the project.
        Sql(f, $"DELETE FROM project WHERE id = {id}");

        f.Controller.SaveLineProject();
        f.Settle();

        Assert.Contains("No se pudo guardar el proyecto: el proyecto ya no existe", Status(f));
        Assert.DoesNotContain("Guardado", Status(f));
        Assert.Equal(-1, f.Controller.projectID);
    }

    [Fact]
    public void EveryCommandAnswersOnScreen()
    {
        using var f = new LineFixture();
        f.Controller.UndoLine();
        Assert.Contains("No hay líneas que deshacer", Status(f));
        Stroke(f, 0);
        Stroke(f, 1);
        f.Controller.UndoLine();
        // Two strokes minus one undone leave one, which is the number the status reports.
        Assert.Contains("Línea deshecha; queda 1 más", Status(f));
        f.Runner.Step();
        f.Create("¿Qué es?");
        Assert.StartsWith("Creado", Status(f));

        f.Controller.CloseProject();
        Assert.Equal("", f.Canvas.GetCurProjectName());
        Assert.Contains("Cerrado ¿Qué es?; las líneas siguen", Status(f));

        // Closing kept the remaining stroke on screen, so clearing has exactly one line to delete
        // and to report.
        f.Controller.ClearProject();
        Assert.Contains("Limpiar proyecto?", f.Dialog.QuestionText);
        f.Yes();
        Assert.Contains("Borrada", Status(f));
        Assert.Contains("1 línea", Status(f));
    }

    [Fact]
    public void AnUnreadableDatabaseIsToldWhereTheListWouldBe()
    {
        using var f = new LineFixture();
        // Zero bytes lack the header that SQLite expects at the start of a file, so the next query
        // fails instead of finding an empty database.
        File.WriteAllBytes(f.DatabasePath, new byte[4096]);
        f.Canvas.auxiliarToggle!.IsOn = true;
        f.Runner.Step();
        // Children without a UIText yield null, and OfType drops those, leaving the texts shown in
        // the list.
        var shown = f.Canvas.projectUIContainer!.Transform.Children.Select(c => c.SceneObject.GetComponent<Studio.Platform.UI.UIText>()?.Text).OfType<string>();
        Assert.Contains(shown, t => t.StartsWith("No se pudo leer la lista de proyectos: la base de datos de proyectos está dañada", StringComparison.Ordinal));
    }

    [Fact]
    public void SavesLandInTheOrderTheyWereMade()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        int id = f.Create("casa");
        Stroke(f, 1);
        f.Controller.SaveLineProject();
        // The save just requested holds two lines, the next one holds one. There is no Settle
        // between them, so the first may still be running; if it landed last, the row would end
        // with two.
        f.Controller.UndoLine();
        f.Runner.Step();
        f.Controller.SaveLineProject();
        f.Settle();
        Assert.Single(f.Stored(id)!.strokeData!);
    }

    [Fact]
    public void TheStoredBlobCarriesTheProjectsName()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        int id = f.Create("casa");
        f.Controller.SaveLineProject();
        f.Settle();
        // This name is read from inside the stored blob, not from the row's name column.
        Assert.Equal("casa", f.Stored(id)!.name);
    }

    [Fact]
    public void ALongSaveShowsItsProgressAndLeavingTheSceneDoesNotDropIt()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        int id = f.Create("grande");
        // 400 more lines of 10,000 vertices each: a blob of about 100 MB, written off the frame thread.
        var ring = Samples.TwoRings();
        // Each copy of the 8 vertices is moved 2 further along z: 1250 copies make 10,000
        // vertices, with a gap of 1 between neighbours.
        var vertices = Enumerable.Range(0, 1250).SelectMany(k => ring.Select(v => v + new System.Numerics.Vector3(0, 0, 2 * k))).ToArray();
        // Copy k owns vertices 8k to 8k + 7, so its indices move by 8k; vertex 7 of the last copy
        // becomes 7 + 8 * 1249 = 9999.
        var indices = Enumerable.Range(0, 1250).SelectMany(k => LineGeometry.FirstSegment.ToArray().Select(i => i + 8 * k)).ToArray();
        for (int i = 0; i < 400; i++) f.Controller.LoadLine(Color.Green, vertices, indices);

        f.Controller.SaveLineProject();
        f.Runner.Step();
        f.Runner.Step();
        // Guards the test itself: if the write had already ended, neither the progress text nor
        // the wait on leaving would be tested.
        Assert.True(f.Controller.IsBusy, "the write ended within two frames; the test needs a larger project");
        Assert.Matches(@"^Guardando \d+ de 401 líneas…$", Status(f));
        // Leaving at once: the closing scene waits for the write instead of dropping it.
        f.Runner.LoadScene("Elsewhere", _ => { });
        f.Runner.Step();
        // Read without Settle: the scene change alone must have waited for the write. The 400
        // loaded lines and the first stroke make 401.
        Assert.Equal(401, f.Stored(id)!.strokeData!.Length);
    }
}
