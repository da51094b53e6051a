using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.SharedVoxels;

/// <summary>
/// The game canvas's project list in the shared mode: the same rows as the editor's list, but a row's load
/// button proposes the project to everybody and its delete button deletes it through the shared interface.
/// </summary>
public static class SharedProjectList
{
    /// <summary>No toggle: clear and fill again; toggle off: clear; toggle on: fill without clearing.</summary>
    public static void MPShowProjectList(this StacklePlayerCanvas canvas, UIToggle? toggle)
    {
        if (toggle is null) { canvas.HideProjectList(); Fill(canvas); }
        else if (toggle.IsOn) Fill(canvas);
        else canvas.HideProjectList();
    }

    private static void Fill(StacklePlayerCanvas canvas)
    {
        var db = DatabaseManager.Instance;
        if (db is null || canvas.projectUIContainer is null || canvas.projectUITemplate is null)
        {
            Log.Warning("The shared project list needs the project database, a container and a row template");
            return;
        }
        db.GetAllCubeProjects();
        foreach (var project in db.cubeProjects.ToArray())
        {
            string name = project.name;
            int id = project.id;
            canvas.projectUITemplate.AddRow(canvas.projectUIContainer.Transform, name,
                () => InterfaceOf(canvas)?.MPLoadProject(name, id),
                () => InterfaceOf(canvas)?.DeleteProject(id),
                canvas.initialized);
        }
    }

    // Found at click time: the interface whose canvas this is, else the scene's one.
    private static MPUserInterface? InterfaceOf(StacklePlayerCanvas canvas) =>
        Scenes.Active.FindAll<MPUserInterface>().FirstOrDefault(ui => ui.Canvas == canvas) ?? MPUserInterface.instance;
}
