using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>
/// The canvas of the line-drawing and shared-stroke scenes: the new project's name, the current project,
/// the stored projects with a load and a delete button each, the status log, the line width and a load panel.
/// </summary>
public sealed partial class PlayerCanvas : Singleton<PlayerCanvas>
{
    /// <summary>The live canvas of the scene.</summary>
    public static PlayerCanvas? canvas { get => s_instance; set => s_instance = value; }

    public UISlider? widthSlider;
    public UIText? logText;
    /// <summary>The backing of <see cref="logText"/>; placing it places the status line.</summary>
    public UIImage? statusLine;
    public UIInputField? newProjectInputField;
    public UIText? curProjectText;
    public SceneObject? projectUIContainer;
    /// <summary>The panel that holds the name field, the project list and the log.</summary>
    public UIImage? projectPanel;
    /// <summary>A row of the project list; carries a <see cref="ProjectObject"/>.</summary>
    public ProjectObject? rowTemplate;
    public UIText? log;
    public SceneObject? loadPanel;
    /// <summary>A project has been created or loaded in this scene; new rows get usable delete buttons.</summary>
    public bool initialized;
    public UIToggle? auxiliarToggle;
    /// <summary>Opens the shared-stroke list; usable once a stored project exists.</summary>
    public UIButton? loadButton;

    public string GetCurProjectName() => curProjectText?.Text ?? "";
    public void SetCurProjectText(string value) { if (curProjectText is not null) curProjectText.Text = value; }
    public string GetNewProjectName() => newProjectInputField?.Text ?? "";
    public void ClearInput() { if (newProjectInputField is not null) newProjectInputField.Text = ""; }
    public void SetLogText(string newText) { if (logText is not null) logText.Text = newText; }

    /// <summary>Appends a line to the status log; an empty message is an error and says so in red.</summary>
    public void SetLog(string msg)
    {
        if (log is null) return;
        log.Text += msg + "\n";
        if (msg.Length == 0) log.Text += "<color=red>ERROR!</color>\n";
    }

    public void SHLoadPanel(bool displayed) => loadPanel?.SetActive(displayed);

    /// <summary>No toggle: refreshes the line-project list; a toggle on fills it, off clears it.</summary>
    public void ShowProjectList(UIToggle? toggle) => FollowToggle(toggle, ShowProjectList);

    public void ShowProjectList()
    {
        Log.Info("LIST");
        var db = DatabaseManager.Running;
        db.GetAllCards();
        foreach (var project in db.projects)
        {
            string name = project.name ?? "";
            int id = project.id;
            AddRow(name,
                () => Scenes.Active.FindFirst<ILineProjectCommands>()?.LoadProject(name, id),
                () => Scenes.Active.FindFirst<ILineProjectCommands>()?.DeleteProject(id, name));
        }
    }

    public void MPShowStrokeProjectList(UIToggle? toggle) => FollowToggle(toggle, MPShowStrokeProjectList);

    private void FollowToggle(UIToggle? toggle, Action fill)
    {
        if (toggle is null) { HideProjectList(); Fill(fill); }
        else if (toggle.IsOn) Fill(fill);
        else HideProjectList();
    }

    private void Fill(Action fill)
    {
        if (rowTemplate is null || projectUIContainer is null) fill();
        else rowTemplate.FillOrSayWhy(projectUIContainer, fill);
    }

    public void MPShowStrokeProjectList()
    {
        Log.Info("LIST");
        var db = DatabaseManager.Running;
        db.GetAllStrokeProjects();
        foreach (var project in db.strokeProject)
        {
            string name = project.strName ?? "";
            int id = project.id;
            AddRow(name,
                () => Scenes.Active.FindFirst<ISharedStrokeProjectCommands>()?.MPLoadProject(name, id),
                () => Scenes.Active.FindFirst<ISharedStrokeProjectCommands>()?.MPDeleteProject(id));
        }
    }

    /// <summary>Removes every row below the list's container.</summary>
    public void HideProjectList()
    {
        if (projectUIContainer is null) return;
        foreach (var child in projectUIContainer.Transform.Children.ToList())
        {
            if (child.SceneObject.IsMarkedForDestroy) continue;
            Log.Info(child.SceneObject.Name);
            child.SceneObject.Destroy();
        }
    }

    /// <summary>Lists the shared-stroke projects and makes the load button usable when there is one.</summary>
    public void GetRowNumber()
    {
        var db = DatabaseManager.Running;
        db.GetAllStrokeProjects();
        if (db.strokeProject.Count > 0 && loadButton is not null) loadButton.Interactable = true;
    }

    private void AddRow(string name, Action load, Action delete)
    {
        if (rowTemplate is null || projectUIContainer is null) return;
        rowTemplate.AddRow(projectUIContainer.Transform, name, load, delete, initialized);
    }
}
