/*
 * Follows line projects through drawing, undo, saving, loading, deletion and the OBJ folders,
 * checking the scene, the database rows and the files on disk. Each test builds its own
 * LineFixture, acts through the controller or the canvas, and answers the dialog where a command
 * asks. Rows inserted straight through the Database set up projects that the controller has not
 * opened. Saves and imports run off the frame thread and need Settle before their results are
 * read, while exports are checked directly after Yes. Samples, at the end, supplies a ready-made
 * two-ring shape that other test classes can use too.
 */
using System.Numerics;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.Lines.Tests;

public class LineProjectTests
{
    /// <summary>
    /// Points lie on the plane y = 0, by default at z = 1, which is in front of the fixture's
    /// camera at z = -5.
    /// </summary>
    private static Vector3 P(float x, float z = 1) => new(x, 0, z);

    private static LinesCreator Stroke(LineFixture f, int n) => f.Draw(P(n), P(n, 2));

    [Fact]
    public void TheUndoListKeepsTheSixteenNewestLines()
    {
        using var f = new LineFixture();
        var all = Enumerable.Range(0, 17).Select(i => Stroke(f, i)).ToList();
        Assert.Equal(16, f.Controller.lineContainer.Count);
        // Sixteen undos empty the list. The mark is taken after them, so the message searched for
        // must come from the seventeenth.
        for (int i = 0; i < 16; i++) f.Controller.UndoLine();
        int mark = Log.Mark();
        f.Controller.UndoLine();
        f.Runner.Step();
        Assert.Contains(Log.Since(mark), l => l.Text == "No elements to undo!");
        // The oldest stroke dropped out of the undo list when the seventeenth was drawn, but it
        // stays in the scene, out of reach of undo.
        Assert.Equal([all[0]], f.Lines());
    }

    [Fact]
    public void AStraightLineIsTwoTapsAndStaysUndoableWithOneRing()
    {
        using var f = new LineFixture();
        var toggle = new SceneObject("Straight").AddComponent<UIToggle>();
        toggle.IsOn = true;
        f.Controller.SetLinesSpawnMode(toggle);

        var full = f.Press(P(0));
        f.MoveCursor(P(0, 4));
        // In straight mode this second press ends the line, without a button release: the first
        // ring is at z = 1, the last at z = 4.
        f.Controller.OnBackgroundButtonDown();
        Assert.True(full.finished);
        Assert.Equal(2, full.RingCount);

        // A second tap within the threshold of the first ring leaves a one-ring line, undoable all the same.
        var dot = f.Press(P(3));
        // The tap is 0.1 away from the first ring at x = 3, too close for a second ring to be
        // placed.
        f.MoveCursor(P(3.1f));
        f.Controller.OnBackgroundButtonDown();
        Assert.Equal(1, dot.RingCount);
        // Faces join two neighbouring rings, so one ring alone gives no indices.
        Assert.Equal(0, dot.mesh!.TotalIndexCount);
        Assert.Equal([full.SceneObject, dot.SceneObject], f.Controller.lineContainer);
    }

    [Fact]
    public void CreatingAProjectSavesTheLinesAlreadyDrawn()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        Stroke(f, 1);
        int id = f.Create("¿Qué es?");
        Assert.NotEqual(-1, id);
        Assert.Equal("¿Qué es?", f.Canvas.GetCurProjectName());
        var stored = f.Stored(id)!;
        Assert.Equal(2, stored.strokeData!.Length);
        // Two rings of four corners each make 8 stored vertices.
        Assert.Equal(8, stored.strokeData[0]!.Vertices().Length);
        Assert.Equal([1f, 0f, 0f], stored.strokeData[0]!.color);
    }

    [Fact]
    public void AFailedCreateLeavesNoRowAndKeepsTheOpenProjectAndTheTypedName()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        int open = f.Create("A");
        // A store that takes a name but refuses content: a create that wrote them apart would leave a bare row.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={f.DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Triggers are stored in the database file, so they also act on the controller's
            // connection. RAISE(ABORT) undoes the statement that fired it: an insert with strokes
            // or an update of strokes fails, while an insert of a bare name would pass.
            command.CommandText = """
                CREATE TRIGGER no_content_insert BEFORE INSERT ON project WHEN NEW.strokes IS NOT NULL BEGIN SELECT RAISE(ABORT, 'disk full'); END;
                CREATE TRIGGER no_content_update BEFORE UPDATE OF strokes ON project BEGIN SELECT RAISE(ABORT, 'disk full'); END;
                """;
            command.ExecuteNonQuery();
        }

        // Create waits for the attempt to end; its return value is ignored because the id still
        // belongs to A, as checked below.
        f.Create("B");
        f.Database.GetAllCards();
        Assert.Equal(["A"], f.Database.projects.Select(p => p.name));
        Assert.Equal(open, f.Controller.projectID);
        Assert.Equal("A", f.Canvas.GetCurProjectName());
        Assert.Equal("B", f.Canvas.GetNewProjectName());
        Assert.Contains("No se pudo crear", f.Canvas.logText!.Text);
    }

    [Fact]
    public void TheLoadAndDeleteQuestionsNameTheRowPressed()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        f.Create("Abierto");
        // The row goes in directly, so the open project stays Abierto and the two names can be
        // told apart in the questions.
        f.Database.InsertProject("<b>Otro</b>");
        f.Canvas.initialized = true;
        f.Canvas.ShowProjectList(null);
        f.Runner.Step();
        // Rows marked for destruction can still be children of the container; left in, they could
        // give Single a second match for the same name.
        var rows = f.Canvas.projectUIContainer!.Transform.Children.Select(c => c.SceneObject.GetComponent<Studio.Shell.ProjectObject>()!)
            .Where(r => !r.SceneObject.IsMarkedForDestroy).ToList();
        var other = rows.Single(r => r.name!.Text == "<b>Otro</b>");

        // The name is shown as typed, its markup characters included.
        string shown = ProjectNames.InQuestion("<b>Otro</b>");
        other.loadButton!.Press();
        Assert.StartsWith("Cargar", f.Dialog.QuestionText);
        Assert.Contains(shown, f.Dialog.QuestionText);
        // Answering no closes the load question with nothing loaded, so the next text read belongs
        // to the delete button.
        f.Dialog.PressNo();
        other.deleteButton!.Press();
        Assert.StartsWith("Eliminar", f.Dialog.QuestionText);
        Assert.Contains(shown, f.Dialog.QuestionText);
        Assert.DoesNotContain("Abierto", f.Dialog.QuestionText);
    }

    [Fact]
    public void EmptyNameIsRefusedOnScreen()
    {
        using var f = new LineFixture();
        int mark = Log.Mark();
        f.Controller.CreateProject();
        // The question comes before the name is checked, so the refusal of the empty name appears
        // after yes.
        f.Yes();
        Assert.Contains(Log.Since(mark), l => l.Text == "CANCELLED");
        Assert.Equal(-1, f.Controller.projectID);
        Assert.Contains("nombre", f.Canvas.logText!.Text);
    }

    [Fact]
    public void LoadingClearsTheOldLinesBeforeBuildingTheStoredOnes()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        Stroke(f, 1);
        int id = f.Create("A");
        // Closing keeps the two strokes on screen. With the one drawn next, three old lines have
        // to go before the stored two are built.
        f.Controller.CloseProject();
        var old = Stroke(f, 5);

        f.Controller.LoadProject("A", id);
        f.Yes();
        bool sawBoth = false;
        // Frames are stepped one at a time because an overlap could last a single frame and be
        // gone by the end of the load.
        for (int frame = 0; frame < 5; frame++)
        {
            f.Runner.Step();
            var loaded = f.Lines().Where(l => l.objectLoaded).ToList();
            if (loaded.Count > 0 && !old.IsDestroyed) sawBoth = true;
        }
        Assert.False(sawBoth, "a stored line was built while an old one was still shown");
        var lines = f.Lines();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.True(l.objectLoaded));
        Assert.Equal(id, f.Controller.projectID);
        // Two rings of four corners are joined by 4 sides, each of 2 triangles with 3 indices: 4 *
        // 2 * 3 = 24.
        Assert.Equal(24, lines[0].mesh!.TotalIndexCount);
        Assert.All(lines, l =>
        {
            Assert.Equal(2, l.RingCount);
            // The line keeps its own vertex and index lists beside the mesh; after a load both
            // must agree.
            Assert.Equal(l.mesh!.Vertices, l.verts);
            Assert.Equal(l.mesh.Triangles, l.tris);
        });
        Assert.Equal(new Color(1, 0, 0, 1), lines[0].lineColor);
        // Loaded lines are not undoable, and saving them again keeps them.
        Assert.Empty(f.Controller.lineContainer);
        f.Controller.SaveLineProject();
        f.Settle();
        Assert.Equal(2, f.Stored(id)!.strokeData!.Length);
    }

    [Theory]
    [InlineData("not a blob")]
    [InlineData("cube project")]
    public void ABrokenOrForeignBlobLeavesTheSceneAsItWas(string kind)
    {
        using var f = new LineFixture();
        var line = Stroke(f, 0);
        f.Database.InsertProject("roto");
        int id = f.Database.GetLastStrokeRowId();
        // The first blob cannot be read as any project. The second is well formed but holds
        // another kind of project, so decoding without an error is not enough: the type has to
        // match too.
        byte[] blob = kind == "not a blob" ? [1, 2, 3, 4] : BinarySaveSystem.ToBlob(new ProjectData("c", []));
        f.Database.SaveStrokeProject(id, blob);

        // The project is opened after the bad row is written, so the failed load has an open
        // project to close and a stored line that must survive.
        int open = f.Create("abierto");
        f.Load("roto", id);
        Assert.False(line.IsDestroyed);
        // Nothing is left open: a save now cannot write these lines over the project open before.
        Assert.Equal(-1, f.Controller.projectID);
        Assert.Equal("", f.Canvas.GetCurProjectName());
        Assert.Contains("No se pudo abrir roto", f.Canvas.logText!.Text);
        Assert.Single(f.Stored(open)!.strokeData!);
    }

    [Fact]
    public void AProjectWithoutContentOpensEmpty()
    {
        using var f = new LineFixture();
        // The row has a name and no strokes. Missing content counts as an empty project, unlike a
        // broken blob, so the load succeeds and keeps the id open.
        f.Database.InsertProject("vacío");
        int id = f.Database.GetLastStrokeRowId();
        f.Load("vacío", id);
        Assert.Equal(id, f.Controller.projectID);
        Assert.Empty(f.Lines());
    }

    [Fact]
    public void DeletingAnotherProjectClosesTheOpenOne()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        int a = f.Create("A");
        f.Database.InsertProject("B");
        int b = f.Database.GetLastStrokeRowId();
        f.Controller.DeleteProject(b);
        f.Yes();
        // The open project was A, yet deleting B closes it; A's row and the stroke on screen both
        // remain.
        Assert.Equal(-1, f.Controller.projectID);
        Assert.Equal("", f.Controller.strokeProjectName);
        f.Database.GetAllCards();
        Assert.Equal([a], f.Database.projects.Select(p => p.id));
        Assert.Single(f.Lines());
    }

    [Fact]
    public void ExportAsksAndWritesEveryLineOnScreenNumberedByItsPlace()
    {
        using var f = new LineFixture();
        // This line is put in from raw vertices instead of being drawn, so the export has to take
        // lines from the scene, whatever way they came in. Being first, it gets place 0.
        f.Controller.LoadLine(Color.Blue, Samples.TwoRings(), [.. LineGeometry.FirstSegment]);
        Stroke(f, 0);
        f.Canvas.newProjectInputField!.Text = "Proyecto: casa";
        f.Controller.ExportObj();
        // The question is open but unanswered at this point, so no folder may exist yet.
        Assert.False(Directory.Exists(f.Folder("Proyecto: casa")));
        Assert.Contains("Exportar OBJ a la carpeta", f.Dialog.QuestionText);
        Assert.Contains("Lines/Proyecto: casa", f.Dialog.QuestionText);
        f.Yes();
        var files = Directory.GetFiles(f.Folder("Proyecto: casa")).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // Names are the colour's red, green and blue, then the zero-based place: blue gives 0 0
        // 1-l0, the red stroke 1 0 0-l1. The colon and the space in the folder name are kept.
        Assert.Equal(["0 0 1-l0.obj", "1 0 0-l1.obj"], files);
        Assert.Contains("2 líneas exportadas", f.Canvas.logText!.Text);
        // The export made the folder, not a project.
        f.Database.GetAllCards();
        Assert.Empty(f.Database.projects);
    }

    [Fact]
    public void ImportRebuildsColouredLinesAndKeepsFilesTheAppDidNotWrite()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        int id = f.Create("casa");
        f.Controller.ExportObj();
        f.Yes();
        string folder = f.Folder("casa");
        File.WriteAllText(folder + "notas.txt", "mías");
        // A hand-written file in the app's naming pattern: the colour comes from the name, the
        // place number 7 leaves a gap, and the last line has no newline.
        File.WriteAllText(folder + "0 0 1-l7.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3");

        f.Controller.ImportObj();
        f.Yes();
        f.Settle();
        var lines = f.Lines();
        // One line comes from the exported file and one from the hand-written one. The stroke that
        // was on screen is replaced; otherwise there would be three.
        Assert.Equal(2, lines.Count);
        // The folder is the open project's: it stays open.
        Assert.Equal(id, f.Controller.projectID);
        Assert.All(lines, l => Assert.True(l.objectLoaded));
        Assert.Contains(lines, l => l.lineColor == new Color(0, 0, 1, 1));
        // The stored stroke has 8 shared vertices, but the imported mesh has 24, one for each
        // corner of its 8 triangles.
        Assert.Contains(lines, l => l.lineColor == new Color(1, 0, 0, 1) && l.GetComponent<Studio.Platform.Render.MeshFilter>()!.SharedMesh!.VertexCount == 24);

        // Imported lines are stored from their meshes; the export writes them anew and leaves other files alone.
        f.Controller.SaveLineProject();
        f.Settle();
        Assert.Equal(2, f.Stored(id)!.strokeData!.Length);
        f.Controller.ExportObj();
        f.Yes();
        // The places are counted anew: blue moves from l7 to l0 and red from l0 to l1. The two
        // files with the former names are gone, while notas.txt stays.
        Assert.Equal(["0 0 1-l0.obj", "1 0 0-l1.obj", "notas.txt"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AnUnreadableObjFileLeavesTheSceneAsItWas()
    {
        using var f = new LineFixture();
        var line = Stroke(f, 0);
        Directory.CreateDirectory(f.Folder("malo"));
        // The file defines one vertex, but its face asks for vertices 1, 2 and 3, so the face
        // points at vertices that do not exist.
        File.WriteAllText(f.Folder("malo") + "1 0 0-l0.obj", "v 0 0 0\nf 1 2 3\n");
        f.Canvas.newProjectInputField!.Text = "malo";
        int mark = Log.Mark();
        f.Controller.ImportObj();
        f.Yes();
        // The file is parsed after yes and off the frame thread, so the failure shows up only once
        // the import has ended.
        f.Settle();
        Assert.False(line.IsDestroyed);
        Assert.Single(f.Lines());
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Error && l.Text.Contains("position 2"));
        Assert.Contains("No se pudo importar", f.Canvas.logText!.Text);
    }

    [Fact]
    public void AnExportThatCannotWriteSaysWhyInSpanish()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        // A file where the project folder should be: nothing can be written there.
        Directory.CreateDirectory(Path.GetDirectoryName(f.Folder("casa").TrimEnd('/'))!);
        File.WriteAllText(f.Folder("casa").TrimEnd('/'), "");
        f.Canvas.newProjectInputField!.Text = "casa";
        f.Controller.ExportObj();
        f.Yes();
        string shown = f.Canvas.logText!.Text;
        Assert.Contains("No se pudo", shown);
        Assert.Contains("carpeta de datos", shown);
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("..")]
    public void AFolderNameThatEscapesIsRefusedOnScreen(string name)
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        f.Canvas.newProjectInputField!.Text = name;
        // The name is refused before any question, so no answer is given here.
        f.Controller.ExportObj();
        Assert.Contains("no sirve como carpeta", f.Canvas.logText!.Text);
        // Lines may be missing or may exist empty; what must not be there is an entry inside it.
        Assert.False(Directory.Exists(Path.Combine(f.Runner.DataDir, "Lines")) && Directory.EnumerateFileSystemEntries(Path.Combine(f.Runner.DataDir, "Lines")).Any());
    }

    [Fact]
    public void DeleteFileRemovesTheLinesTheRowsAndTheFolderAfterAsking()
    {
        using var f = new LineFixture();
        Stroke(f, 0);
        f.Create("casa");
        f.Controller.ExportObj();
        f.Yes();
        Assert.True(Directory.Exists(f.Folder("casa")));
        f.Database.InsertProject("Otro");
        f.Canvas.ShowProjectList(null);
        // Opens and declines a question about another project, so that Otro is the last name asked
        // about when the folder delete builds its own question.
        f.Controller.LoadProject("Otro", f.Database.GetLastStrokeRowId());
        f.Dialog.PressNo();
        f.Canvas.newProjectInputField!.Text = "casa";
        f.Controller.DeleteFile();
        // The question names the folder it deletes, not the row pressed last.
        Assert.Contains("Borrar la carpeta", f.Dialog.QuestionText);
        Assert.Contains("Lines/casa", f.Dialog.QuestionText);
        Assert.DoesNotContain("Otro", f.Dialog.QuestionText);
        Assert.True(Directory.Exists(f.Folder("casa")));
        f.Yes();
        f.Runner.Step();
        Assert.False(Directory.Exists(f.Folder("casa")));
        Assert.Empty(f.Lines());
        Assert.Equal(-1, f.Controller.projectID);
        f.Database.GetAllCards();
        // The casa row goes together with its folder, while a row with a different name stays.
        Assert.Equal(["Otro"], f.Database.projects.Select(p => p.name));
    }
}

internal static class Samples
{
    /// <summary>
    /// Two unit squares, at z = 0 and z = 1, with corners in the same order, so vertex i and vertex
    /// i + 4 are the ends of one long edge. Index lists such as LineGeometry.FirstSegment depend on
    /// this order.
    /// </summary>
    public static Vector3[] TwoRings() =>
        [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 0, 1), new(1, 0, 1), new(1, 1, 1), new(0, 1, 1)];
}
