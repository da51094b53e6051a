using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Voxel;

// The project commands: each one the interface starts asks through the confirm dialog first and does its
// work only on yes. A project's cubes are one blob in the cube project table.
public sealed partial class WorldController
{
    /// <summary>Id of the open project's row; -1 when no project is open.</summary>
    public int projectId = -1;
    public string projectName = "";
    /// <summary>The cubes a save hands to the blob writer.</summary>
    public static CubeData[]? cubesData;
    /// <summary>The project picked in the list, kept while its dialog is open.</summary>
    public int tempProjId = -1;
    public string tempProjName = "";

    private static StacklePlayerCanvas? Canvas => StacklePlayerCanvas.stackleCanvas;

    // ---- commands (ask first) ----

    public void CreateProject() => Ask(DialogKinds.Create, CreateProjectCube);

    public void SaveProject() => Ask(DialogKinds.SaveCube, SaveCubeProject);

    public void LoadProject(string _ProjectName, int _ProjectId)
    {
        tempProjName = _ProjectName;
        tempProjId = _ProjectId;
        Ask(DialogKinds.LoadCube, LoadCubeProject);
    }

    public void DeleteProject(int _ProjectId)
    {
        tempProjId = _ProjectId;
        Ask(DialogKinds.DeleteCube, DeleteCubeProject);
    }

    public void ClearCubesProject() => Ask(DialogKinds.Discard, DeleteAllCubes);

    private static void Ask(string kind, Action onYes) => ModalPanel.Instance()?.ShowConfirmDialog(kind, onYes);

    // ---- steps (run on yes) ----

    /// <summary>Stores what is on the workspace under the name typed in the canvas, as a new project.</summary>
    public void CreateProjectCube()
    {
        var name = Canvas?.GetNewProjectName() ?? "";
        if (string.IsNullOrEmpty(name))
        {
            Log.Info("CANCELLED");
            return;
        }
        var database = DatabaseManager.Running;
        Canvas!.ClearInput();
        projectName = name;
        database.InsertCubeProject(name);
        projectId = database.GetLastRowId();
        Canvas.SetCurProjectText(projectName);
        Canvas.initialized = true;
        SaveCubeProject();
    }

    /// <summary>Writes every cube of the workspace into the open project; nothing when none is open.</summary>
    public void SaveCubeProject()
    {
        if (projectId == -1) return;
        var placed = PlacedCubes();
        Log.Info(placed.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var data = new CubeData[placed.Count];
        for (int i = 0; i < placed.Count; i++)
        {
            var cube = placed[i];
            data[i] = new CubeData(cube.Transform.LocalPosition, ColourOf(cube), cube.curType);
        }
        cubesData = data;
        BinarySaveSystem.SaveProject(projectId, projectName, data);
    }

    /// <summary>Opens the project picked in the list: clears the workspace and rebuilds its cubes.</summary>
    public void LoadCubeProject()
    {
        var canvas = Canvas;
        if (canvas is not null && !canvas.initialized)
        {
            canvas.initialized = true;
            if (canvas.auxiliarToggle is not null) canvas.auxiliarToggle.IsOn = false;
        }
        CloseProject();
        projectId = tempProjId;
        projectName = tempProjName;
        canvas?.SetCurProjectText(projectName);

        BinarySaveSystem.LoadProject(DatabaseManager.Running.GetProjectCubes(projectId));
        var records = BinarySaveSystem.myProjectData?.cubesData;
        if (records is null || records.Length == 0 || !target.Exists()) return;
        var workspace = target!.Transform;
        int skipped = 0;
        foreach (var record in records)
        {
            if (record is null || record.curType < 0 || record.curType >= cubes.Length
                || record.position is not { Length: >= 3 } || record.color is not { Length: >= 3 })
            {
                skipped++;
                continue;
            }
            var cube = SceneObject.Clone(cubes[record.curType], workspace);
            cube.Transform.LocalPosition = record.Position;
            cube.Transform.Rotation = workspace.Rotation;
            cube.Transform.LocalScale = System.Numerics.Vector3.One;
            if (RendererOf(cube) is { } renderer) renderer.Material.Color = record.Color;
            if (cube.GetComponent<CubeObject>() is { } cubeObject)
            {
                cubeObject.curType = record.curType;
                cubeObject.fromProject = true;
            }
        }
        if (skipped > 0)
            Log.Error($"Project '{projectName}': {skipped} of {records.Length} stored cubes are damaged or of an unknown type; they were left out");
    }

    /// <summary>Clears the workspace and leaves no project open.</summary>
    public void CloseProject()
    {
        DeleteAllCubes();
        projectId = -1;
        projectName = "";
        Canvas?.SetCurProjectText("");
    }

    /// <summary>Deletes the project picked in the list, refreshes the list, and closes whatever project was open.</summary>
    public void DeleteCubeProject()
    {
        projectId = tempProjId;
        if (projectId != -1) DatabaseManager.Running.DeleteCubeProject(projectId);
        Canvas?.ShowProjectList(null);
        CloseProject();
    }

    /// <summary>Destroys every cube of the workspace (in a level, giving back the cubes); the stored project is unchanged until the next save.</summary>
    public void DeleteAllCubes() => ClearWorkspace();

    private static MeshRenderer? RendererOf(SceneObject cube) =>
        cube.GetComponent<CubeObject>()?.rend ?? cube.GetComponent<MeshRenderer>();

    /// <summary>The colour the cube shows, read without making it an own material copy.</summary>
    private static Color ColourOf(CubeObject cube) =>
        RendererOf(cube.SceneObject)?.SharedMaterial?.Color ?? Material.Default.Color;
}
