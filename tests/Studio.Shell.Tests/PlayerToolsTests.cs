/*
 * Tests how CreateProjectFolder turns a name, taken from projectName or from the canvas input
 * field, into a folder under the tool's data folder, a database row and the canvas's current
 * project. Names that could lead elsewhere must leave no trace. ProjectCanvasFixture supplies the
 * engine, database, canvas and a recording controller, whose Calls list also serves the touch
 * test.
 */
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Shell.Tests;

public class PlayerToolsTests
{
    [Fact]
    public void CreateProjectFolder_MakesTheFolderAndOneRow_FromTheCanvasName()
    {
        using var f = new ProjectCanvasFixture();
        int raised = 0;
        f.Tools.onProjectCreated.Add(() => raised++);
        f.Tools.showLog = true;
        f.Canvas.newProjectInputField!.Text = "Casa";

        f.Tools.CreateProjectFolder();

        Assert.True(Directory.Exists(f.ProjectFolder("Casa")));
        Assert.Equal(1, f.RowsNamed("Casa"));
        Assert.Equal(DataFolders.Persistent + "/lines/Casa/", f.Tools.path);
        Assert.Equal("folder created!! " + f.Tools.path, f.Canvas.logText!.Text);
        Assert.Equal("Casa", f.Canvas.GetCurProjectName());
        // The name is cleared after use, so the next creation does not start from it.
        Assert.Equal("", f.Tools.projectName);
        Assert.Equal(1, raised);
        // Callbacks are dropped once raised, so a caller has to add its own again for each
        // creation.
        Assert.Equal(0, f.Tools.onProjectCreated.Count);
    }

    [Fact]
    public void ExistingFolder_IsReused_WithoutASecondRow()
    {
        using var f = new ProjectCanvasFixture();
        f.Tools.projectName = "Casa";
        f.Tools.CreateProjectFolder();
        // Moves the current project away first, so the last assert holds only if the second call
        // sets it back to Casa.
        f.Canvas.SetCurProjectText("otro");
        f.Tools.projectName = "Casa";
        f.Tools.CreateProjectFolder();
        Assert.Equal(1, f.RowsNamed("Casa"));
        Assert.Equal("Casa", f.Canvas.GetCurProjectName());
    }

    [Fact]
    public void AToolFolderThatIsALink_IsRefused_AndNothingIsMadeThrough_It()
    {
        using var f = new ProjectCanvasFixture();
        // A uniquely named sibling of the data folder: whatever was made through the link would
        // land here and be seen.
        string elsewhere = Path.Combine(DataFolders.Persistent, "..", "elsewhere-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        try
        {
            Directory.CreateSymbolicLink(Path.Combine(DataFolders.Persistent, "lines"), elsewhere);
            f.Tools.projectName = "Casa";
            // A linked tool folder throws, whereas an unusable name is only logged.
            Assert.Throws<PathRefusedException>(f.Tools.CreateProjectFolder);
            Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
            Assert.Equal(0, f.RowsNamed("Casa"));
        }
        finally { Directory.Delete(elsewhere, recursive: true); }
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../a")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/tmp/fuera")]
    [InlineData(".")]
    public void UnusableName_CreatesNoFolderAndNoRow(string name)
    {
        using var f = new ProjectCanvasFixture();
        // GetAllCards refills the list from the database, so both counts come from the stored
        // rows.
        f.Db.GetAllCards();
        int before = f.Db.projects.Count;
        var entriesBefore = Directory.GetFileSystemEntries(f.Runner.DataDir, "*", SearchOption.AllDirectories).Length;
        f.Canvas.newProjectInputField!.Text = name;

        f.Tools.CreateProjectFolder();

        f.Db.GetAllCards();
        Assert.Equal(before, f.Db.projects.Count);
        Assert.False(Directory.Exists(Path.Combine(f.Runner.DataDir, "lines")));
        // This is where "../a" would end up if it climbed out of the lines folder.
        Assert.False(Directory.Exists(Path.Combine(f.Runner.DataDir, "a")));
        Assert.Equal(entriesBefore, Directory.GetFileSystemEntries(f.Runner.DataDir, "*", SearchOption.AllDirectories).Length);
        Assert.Equal("", f.Canvas.GetCurProjectName());
        Assert.Equal("", f.Tools.projectName);
    }

    [Fact]
    public void RefusedName_IsLoggedAndForgotten()
    {
        using var f = new ProjectCanvasFixture();
        f.Tools.projectName = "../fuera";
        int mark = Log.Mark();
        f.Tools.CreateProjectFolder();
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Warning && l.Text.Contains("../fuera"));
        // The refused name must be forgotten, or this call would meet it again instead of using
        // the field.
        f.Canvas.newProjectInputField!.Text = "Casa";
        f.Tools.CreateProjectFolder();
        Assert.True(Directory.Exists(f.ProjectFolder("Casa")));
    }

    [Fact]
    public void BackgroundSurface_ReachesTheThreeOperations()
    {
        using var f = new ProjectCanvasFixture();
        TouchSurface surface = null!;
        surface = UIFactory.TouchSurface(UIFactory.Canvas("Touch"));
        f.Tools.BindBackground(surface);
        f.Runner.Step();
        f.Runner.Input.Press(300, 300);
        f.Runner.Step();
        f.Runner.Input.Move(360, 340);
        f.Runner.Step(2);
        f.Runner.Input.Release();
        f.Runner.Step();
        // Only the first and last calls are pinned, since one movement may report several drags in
        // between.
        Assert.Equal("down", f.Tools.Calls.First());
        Assert.Contains("drag", f.Tools.Calls);
        Assert.Equal("up", f.Tools.Calls.Last());
    }
}
