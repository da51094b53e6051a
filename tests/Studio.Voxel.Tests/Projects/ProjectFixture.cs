/*
 * Builds the scene that the project tests share and wraps its commands so that a test reads as
 * user actions. Create and Load call the WorldController command, which opens the dialog, and then
 * press yes to let it run. The editor fixture owns the runner, the world and the canvas, and this
 * class adds the database, dialog, toast and widgets to them. The asset folder must be set before
 * the DatabaseManager is added, since the database is copied from the packaged file.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Projects;

/// <summary>The free-building editor with the project database (a copy of the packaged file), the confirm dialog and the canvas widgets.</summary>
internal sealed class ProjectFixture : IDisposable
{
    public readonly Editor.EditorFixture Editor;
    public readonly DatabaseManager Database;
    public readonly ModalPanel Dialog;
    public readonly Toast Toast;

    public ProjectFixture()
    {
        Editor = new Editor.EditorFixture(freeMode: true);
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Database = new SceneObject("Database").AddComponent<DatabaseManager>();
        Dialog = ModalPanel.Create();
        Toast = Toast.Create(Studio.Platform.UI.UIFactory.Canvas("Notices"));
        Canvas.newProjectInputField = new SceneObject("NewName").AddComponent<UIInputField>();
        Canvas.curProjectText = new SceneObject("CurName").AddComponent<UIText>();
        Canvas.auxiliarToggle = new SceneObject("Aux").AddComponent<UIToggle>();
        // The toggle starts on so that a load that switches it off can be seen.
        Canvas.auxiliarToggle.IsOn = true;
        Editor.Runner.Step();
    }

    public WorldController World => Editor.World;
    public string DatabasePath => Path.Combine(DataFolders.Persistent, Database.dataBase + ".db");
    public Game.StacklePlayerCanvas Canvas => Editor.Canvas;

    public CubeObject Cube(Vector3 local, Color colour, int type = 0)
    {
        var cube = Editor.PlaceCube(local);
        cube.rend!.Material.Color = colour;
        cube.curType = type;
        return cube;
    }

    /// <summary>Types a name and creates the project, answering yes.</summary>
    public int Create(string name)
    {
        Canvas.newProjectInputField!.Text = name;
        World.CreateProject();
        Dialog.PressYes();
        // If the create is refused this is still the earlier id, or -1 when no project was open.
        return World.projectId;
    }

    public void Load(string name, int id)
    {
        World.LoadProject(name, id);
        Dialog.PressYes();
        // The step lets the removal of the old cubes take effect before a test counts them.
        Editor.Runner.Step();
    }

    public List<CubeProject> Rows()
    {
        // Queries the table again on each call, and the list returned is a copy that a later query
        // leaves alone.
        Database.GetAllCubeProjects();
        return Database.cubeProjects.ToList();
    }

    public List<CubeObject> Cubes() => Editor.Cubes();

    public void Dispose() => Editor.Dispose();
}
