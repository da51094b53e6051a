using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>
/// Base of the line and stroke controllers: keeps each project in a folder of its own on the device and
/// takes the presses, releases and drags on the scene's background.
/// </summary>
public abstract class PlayerTools : Behaviour
{
    /// <summary>Folder under the persistent data folder in which the project folders live.</summary>
    public string folderName = "";
    /// <summary>Name for the next folder; taken from the canvas when empty; emptied after each creation.</summary>
    public string projectName = "";
    /// <summary>Full path of the last project folder, ending in "/".</summary>
    public string path = "";
    /// <summary>Show "folder created!! " and the path in the canvas's log text after a creation.</summary>
    public bool showLog;
    /// <summary>Raised once at the end of <see cref="CreateProjectFolder"/>; its listeners are dropped after each raise.</summary>
    public Listeners onProjectCreated = new();

    public abstract void OnBackgroundButtonDown();
    public abstract void OnBackgroundButtonUp();
    public abstract void OnBackgroundDrag();

    /// <summary>Routes a background surface's press, release and drag to the three operations.</summary>
    public void BindBackground(TouchSurface surface)
    {
        surface.PointerDown.Add(_ => OnBackgroundButtonDown());
        surface.PointerUp.Add(_ => OnBackgroundButtonUp());
        surface.Drag.Add(_ => OnBackgroundDrag());
    }

    /// <summary>
    /// Creates the project's folder (and its database row) unless it exists, and shows it as the current
    /// project. A name that is not one plain folder name creates nothing.
    /// </summary>
    /// <exception cref="PathRefusedException">the folder (or the tool's folder) is a link</exception>
    public void CreateProjectFolder()
    {
        var canvas = PlayerCanvas.canvas.Exists() ? PlayerCanvas.canvas : null;
        if (string.IsNullOrEmpty(projectName)) projectName = canvas?.GetNewProjectName() ?? "";
        string name = projectName;
        if (name.Length == 0) return;
        if (!ProjectFolderName.IsValid(name, out var reason))
        {
            Log.Warning($"Project folder for '{name}' not created: {reason}");
            // Forget the refused name, so the next attempt takes the canvas's name again.
            projectName = "";
            return;
        }

        path = DataFolders.Persistent + "/" + folderName + "/" + name + "/";
        // A folder that leads out of the data folder (a link on the way) is refused, never followed.
        PathGuard.CheckInside(DataFolders.Persistent, path);
        if (!Directory.Exists(path))
        {
            // Find the database first, so a folder is never left without its row.
            var database = DatabaseManager.Running;
            PathGuard.CreateFolder(DataFolders.Persistent, path);
            database.InsertProject(name);
        }
        if (Directory.Exists(path) && showLog) canvas?.SetLogText("folder created!! " + path);
        canvas?.SetCurProjectText(name);

        projectName = "";
        if (onProjectCreated.Count > 0)
        {
            onProjectCreated.Invoke();
            onProjectCreated.RemoveAll();
        }
    }
}
