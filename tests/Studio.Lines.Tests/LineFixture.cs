using System.Numerics;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Lines.Tests;

/// <summary>
/// A line scene without the AR camera: a plain camera at (0, 0, -5) with the drawing cursor under it, which
/// tests move by hand; the project canvas, the confirm dialog, the database, the template and the controller.
/// </summary>
internal sealed class LineFixture : IDisposable
{
    public static readonly Vector3 CameraAt = new(0, 0, -5);

    public readonly HeadlessRunner Runner = new();
    public SceneObject Camera = null!;
    public Transform Cursor = null!;
    public SceneObject Template = null!;
    public CubicLinesController Controller = null!;
    public PlayerCanvas Canvas = null!;
    public ModalPanel Dialog = null!;
    public DatabaseManager Database = null!;

    public LineFixture()
    {
        // This is static state, set before the scene loads so that the components created below
        // can find their assets.
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Runner.LoadScene("Lines", _ =>
        {
            Database = new SceneObject("Database").AddComponent<DatabaseManager>();
            Camera = new SceneObject("Camera") { Tag = "MainCamera" };
            Camera.Transform.Position = CameraAt;
            Camera.AddComponent<Camera>();
            var cursor = new SceneObject("Cursor");
            cursor.Transform.SetParent(Camera.Transform, false);
            cursor.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
            cursor.AddComponent<MeshRenderer>();
            new SceneObject("CursorPose").Transform.SetParent(cursor.Transform, false);
            Cursor = cursor.Transform;
            var marker = new SceneObject("Marker");

            var material = new Material(Color.White, "line");
            var folder = new SceneObject("Templates");
            // The template's parent is switched off before the template gets its components. The
            // template does not count as a line: Lines() is empty in a scene where nothing was
            // drawn.
            folder.SetActive(false);
            Template = new SceneObject("CubicLine");
            Template.Transform.SetParent(folder.Transform, false);
            Template.AddComponent<MeshFilter>();
            Template.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
            Template.AddComponent<LinesCreator>(l => l.mat = material);

            Canvas = PlayerCanvas.Create();
            Canvas.widthSlider!.Min = 0.1f;
            Canvas.widthSlider.Max = 1f;
            // The limits come first, so that 0.3 falls inside a range that is already in force.
            // The ring tests rely on this width.
            Canvas.widthSlider.SetValueWithoutNotify(0.3f);
            Dialog = ModalPanel.Create();
            Controller = new SceneObject("Controller").AddComponent<CubicLinesController>(c =>
            {
                c.folderName = "Lines";
                c.cubicLineTemplate = Template;
                c.lastTransformPoint = marker.Transform;
                c.curTransformPoint = cursor.Transform;
                c.widthSlider = Canvas.widthSlider;
                c.mat = new Material(Color.White, "imported");
            });
        });
        Runner.Step();
    }

    /// <summary>
    /// Sets the world position, even though the cursor hangs under a camera at z = -5. Moving alone
    /// samples nothing; a frame or a CreateLineObject call must follow.
    /// </summary>
    public void MoveCursor(Vector3 world) => Cursor.Position = world;

    /// <summary>Presses the background and lets the new line run its first frame (it places its first ring then).</summary>
    public LinesCreator Press(Vector3 at)
    {
        MoveCursor(at);
        Controller.OnBackgroundButtonDown();
        // The line is taken from the controller right after the press, and the caller keeps this
        // reference after the line is finished.
        var line = Controller.curLine!;
        Runner.Step();
        return line;
    }

    /// <summary>A free-hand line through the given points, released at the end.</summary>
    public LinesCreator Draw(params Vector3[] points)
    {
        // Needs at least one point. A frame runs after each move, so a point becomes a ring only
        // if it lies more than 0.15 from the last sample; a single point gives a one-ring line,
        // which the release removes.
        var line = Press(points[0]);
        foreach (var p in points.Skip(1))
        {
            MoveCursor(p);
            Runner.Step();
        }
        Controller.OnBackgroundButtonUp();
        return line;
    }

    public List<LinesCreator> Lines() => Controller.Scan().ToList();

    public void Yes() => Dialog.PressYes();

    /// <summary>Steps frames until the controller's write or import has ended (they run off the frame thread).</summary>
    public void Settle()
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        do Runner.Step(); while (Controller.IsBusy && DateTime.UtcNow < until);
        Assert.False(Controller.IsBusy, "the write or import did not end within 30 s");
    }

    /// <summary>Types a name and creates the project, answering yes; the save routine runs to its end.</summary>
    public int Create(string name)
    {
        Canvas.newProjectInputField!.Text = name;
        Controller.CreateProject();
        Yes();
        Settle();
        return Controller.projectID;
    }

    public void Load(string name, int id)
    {
        // Loading only asks at first; the answer starts it and the following frames clear the old
        // lines and build the stored ones.
        Controller.LoadProject(name, id);
        Yes();
        Runner.Step(3);
    }

    public ProjectStrokeData? Stored(int id)
    {
        // The bytes pass through Database.strokeBytes and the parsed project through a static
        // field, so the order of the two calls matters.
        Database.GetStrokeBinaryProject(id);
        BinarySaveSystem.LoadStrokeProject(Database.strokeBytes);
        return BinarySaveSystem.myProjectStrokeData;
    }

    public string DatabasePath => Path.Combine(Runner.DataDir, Database.dataBase + ".db");

    /// <summary>
    /// The closing slash lets callers append a file name directly; a caller that needs the bare
    /// path must trim it.
    /// </summary>
    public string Folder(string name) => Path.Combine(Runner.DataDir, "Lines", name) + "/";

    public void Dispose() => Runner.Dispose();
}
