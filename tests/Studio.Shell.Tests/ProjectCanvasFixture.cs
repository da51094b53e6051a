/*
 * Shared set-up for tests of the project canvas and its tools. The fixture's constructor loads a
 * Lines scene, creating the database first, then the canvas, then a RecordingLineController, and
 * steps once before a test uses them. The controller notes background and project commands as text
 * in Calls, in the order they arrive. Disposing the fixture disposes its runner.
 */
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.Shell.Tests;

/// <summary>A line controller that records the commands its project rows call.</summary>
internal sealed class RecordingLineController : PlayerTools, ILineProjectCommands
{
    /// <summary>
    /// Project entries read verb, name, id, as in "delete Casa 3", although DeleteProject takes the
    /// id first.
    /// </summary>
    public readonly List<string> Calls = new();
    public override void OnBackgroundButtonDown() => Calls.Add("down");
    public override void OnBackgroundButtonUp() => Calls.Add("up");
    public override void OnBackgroundDrag() => Calls.Add("drag");
    public void LoadProject(string name, int id) => Calls.Add($"load {name} {id}");
    public void DeleteProject(int id, string name) => Calls.Add($"delete {name} {id}");
    public string PickedProjectName => "";
    public string FolderInQuestion => "";
}

/// <summary>A fresh engine with the project database, a built project canvas and a line controller.</summary>
internal sealed class ProjectCanvasFixture : IDisposable
{
    public HeadlessRunner Runner { get; } = new();
    public DatabaseManager Db { get; private set; } = null!;
    public PlayerCanvas Canvas { get; private set; } = null!;
    public RecordingLineController Tools { get; private set; } = null!;

    public ProjectCanvasFixture(bool deleteUsableInTemplate = false)
    {
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Runner.LoadScene("Lines", _ =>
        {
            Db = new SceneObject("Database").AddComponent<DatabaseManager>();
            Canvas = PlayerCanvas.Create(deleteUsableInTemplate);
            Tools = new SceneObject("Controller").AddComponent<RecordingLineController>(t => t.folderName = "lines");
        });
        Runner.Step();
    }

    /// <summary>
    /// A row marked for destruction can still be a child of the container, so such rows are left
    /// out.
    /// </summary>
    public List<ProjectObject> Rows() =>
        Canvas.projectUIContainer!.Transform.Children
            .Where(c => !c.SceneObject.IsMarkedForDestroy)
            .Select(c => c.SceneObject.GetComponent<ProjectObject>()!).ToList();

    public string ProjectFolder(string name) => Path.Combine(Runner.DataDir, "lines", name);

    /// <summary>
    /// Reads the database again first, so the count does not depend on an older listing.
    /// </summary>
    public int RowsNamed(string name)
    {
        Db.GetAllCards();
        return Db.projects.Count(p => p.name == name);
    }

    public void Dispose() => Runner.Dispose();
}
