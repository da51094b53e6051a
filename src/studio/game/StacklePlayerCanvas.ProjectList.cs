using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Game;

// The list of stored cube projects: one row per project, with a load and a delete button.
public sealed partial class StacklePlayerCanvas
{
    /// <summary>Parent of the rows.</summary>
    public UIVerticalLayout? projectUIContainer;
    /// <summary>The row template (inactive); each row is a clone of it.</summary>
    public ProjectObject? projectUITemplate;
    /// <summary>Made interactable once stored cube projects exist.</summary>
    public UIButton? loadButton;

    /// <summary>
    /// Bound to the list toggle: on fills the list (without clearing it first), off clears it. Called with no
    /// toggle after a delete: clears and fills again.
    /// </summary>
    public void ShowProjectList(UIToggle? toggle)
    {
        if (toggle is null) { HideProjectList(); FillProjectList(); }
        else if (toggle.IsOn) FillProjectList();
        else HideProjectList();
    }

    private void FillProjectList()
    {
        var db = DatabaseManager.Instance;
        if (db is null || projectUIContainer is null || projectUITemplate is null)
        {
            Log.Warning("The cube project list needs the project database, a container and a row template");
            return;
        }
        projectUITemplate.FillOrSayWhy(projectUIContainer.SceneObject, () =>
        {
            db.GetAllCubeProjects();
            foreach (var project in db.cubeProjects.ToArray())
            {
                string name = project.name;
                int id = project.id;
                projectUITemplate.AddRow(projectUIContainer.Transform, name,
                    () => Scenes.Active.FindFirst<WorldController>()?.LoadProject(name, id),
                    () => Scenes.Active.FindFirst<WorldController>()?.DeleteProject(id, name),
                    initialized);
            }
        });
    }

    /// <summary>Removes every row; the container itself stays.</summary>
    public void HideProjectList()
    {
        if (projectUIContainer is null) return;
        foreach (var row in projectUIContainer.Transform.Children.ToArray())
        {
            Log.Info(row.SceneObject.Name);
            row.SceneObject.Destroy();
        }
    }

    /// <summary>Makes the load button usable once stored cube projects exist; it never disables it.</summary>
    public void GetRowNumber()
    {
        var db = DatabaseManager.Instance;
        if (db is null) return;
        // An unreadable store is told where the list would be; here it only leaves the button as it is.
        try { db.GetAllCubeProjects(); }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Log.Error($"Could not count the stored cube projects: {e.Message}");
            return;
        }
        if (db.cubeProjects.Count > 0 && loadButton is not null) loadButton.Interactable = true;
    }
}
