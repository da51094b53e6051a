using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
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

    /// <summary>Asks before saving the open project; with none open, says to create or open one first.</summary>
    public void SaveProject()
    {
        if (projectId == -1)
        {
            Toast.Say(Messages.NothingOpen);
            return;
        }
        Ask(DialogKinds.SaveCube, SaveCubeProject);
    }

    public void LoadProject(string _ProjectName, int _ProjectId)
    {
        tempProjName = _ProjectName;
        tempProjId = _ProjectId;
        Ask(DialogKinds.LoadCube, LoadCubeProject);
    }

    /// <summary>Asks before deleting the row of that id; the question names it as the last listing has it.</summary>
    public void DeleteProject(int _ProjectId) =>
        DeleteProject(_ProjectId, DatabaseManager.Instance?.cubeProjects.FirstOrDefault(p => p.id == _ProjectId)?.name ?? "");

    /// <summary>Asks before deleting the row the user pressed, naming it.</summary>
    public void DeleteProject(int _ProjectId, string _ProjectName)
    {
        tempProjId = _ProjectId;
        tempProjName = _ProjectName;
        Ask(DialogKinds.DeleteCube, DeleteCubeProject);
    }

    public void ClearCubesProject() => Ask(DialogKinds.Discard, DeleteAllCubes);

    private static void Ask(string kind, Action onYes) => ModalPanel.Instance()?.ShowConfirmDialog(kind, onYes);

    // ---- steps (run on yes) ----

    /// <summary>
    /// Stores what is on the workspace under the name typed in the canvas, as a new project: the row and its
    /// cubes in one write. A refused name or a failed write leaves the typed name in place.
    /// </summary>
    public void CreateProjectCube()
    {
        var name = Canvas?.GetNewProjectName() ?? "";
        if (ProjectNames.Problem(name) is { } problem)
        {
            Log.Info("CANCELLED");
            Toast.Error(problem);
            return;
        }
        var data = CollectCubes();
        try
        {
            projectId = BinarySaveSystem.CreateProject(name, data);
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Failed(Messages.CreateFailed, e);
            return;
        }
        cubesData = data;
        projectName = name;
        Canvas!.ClearInput();
        Canvas.SetCurProjectText(projectName);
        Canvas.initialized = true;
        Stored();
        Toast.Say(Messages.Created(projectName));
    }

    /// <summary>Writes every cube of the workspace into the open project; nothing when none is open.</summary>
    public void SaveCubeProject()
    {
        if (projectId == -1) return;
        var data = CollectCubes();
        cubesData = data;
        try
        {
            BinarySaveSystem.SaveProject(projectId, projectName, data);
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Failed(Messages.SaveFailed, e);
            return;
        }
        Stored();
        Toast.Say(Messages.Saved(projectName));
    }

    /// <summary>
    /// Opens the project picked in the list: clears the workspace and rebuilds its cubes. A project that
    /// cannot be read is left closed, so no later save can write over what is stored.
    /// </summary>
    public void LoadCubeProject()
    {
        using var edit = WholeEdit();
        var canvas = Canvas;
        if (canvas is not null && !canvas.initialized)
        {
            canvas.initialized = true;
            if (canvas.auxiliarToggle is not null) canvas.auxiliarToggle.IsOn = false;
        }
        CloseProject();

        ProjectData? project;
        try
        {
            BinarySaveSystem.LoadProject(DatabaseManager.Running.GetProjectCubes(tempProjId));
            project = BinarySaveSystem.myProjectData;
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Failed(Messages.LoadFailed(tempProjName), e);
            return;
        }
        projectId = tempProjId;
        projectName = tempProjName;
        canvas?.SetCurProjectText(projectName);
        int skipped = Rebuild(project?.cubesData);
        if (skipped > 0)
        {
            Log.Error($"Project '{UserText.OneLine(projectName)}': {skipped} of {project!.cubesData!.Length} stored cubes are damaged or of an unknown type; they were left out");
            Toast.Error(Messages.LoadedWithGaps(projectName, skipped));
        }
        else Toast.Say(Messages.Loaded(projectName));
        Stored();
    }

    /// <summary>Clears the workspace and leaves no project open.</summary>
    public void CloseProject()
    {
        DeleteAllCubes();
        projectId = -1;
        projectName = "";
        Canvas?.SetCurProjectText("");
    }

    /// <summary>Deletes the project picked in the list and refreshes the list; the open project is closed only when it is the one deleted.</summary>
    public void DeleteCubeProject()
    {
        int id = tempProjId;
        if (id == -1) return;
        try
        {
            DatabaseManager.Running.DeleteCubeProject(id);
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Failed(Messages.DeleteFailed, e);
            return;
        }
        Canvas?.ShowProjectList(null);
        if (id == projectId) CloseProject();
        Toast.Say(Messages.Deleted(tempProjName));
    }

    /// <summary>Destroys every cube of the workspace; the stored project is unchanged until the next save.</summary>
    public void DeleteAllCubes() => ClearWorkspace();

    /// <summary>
    /// Replaces the workspace's cubes with <paramref name="records"/> (an imported file) as one action that
    /// undo takes back whole; the open project stays open and unchanged until the next save. The number of
    /// records left out.
    /// </summary>
    public int ReplaceCubes(CubeData[] records)
    {
        using var edit = WholeEdit();
        DeleteAllCubes();
        return Rebuild(records);
    }

    /// <summary>
    /// Every cube of the workspace as stored records (position in the workspace, colour, kind): the grid's
    /// cubes in the order they joined, then the placed ones in engine order. Reads no scene object the grid keeps.
    /// </summary>
    public CubeData[] CollectCubes()
    {
        var kept = _grid?.InOrder() ?? [];
        var placed = PlacedCubes();
        Log.Info((kept.Count + placed.Count).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var data = new CubeData[kept.Count + placed.Count];
        for (int i = 0; i < kept.Count; i++) data[i] = new CubeData(kept[i].Position, kept[i].Colour, kept[i].Kind);
        for (int i = 0; i < placed.Count; i++)
        {
            var cube = placed[i];
            data[kept.Count + i] = new CubeData(cube.Transform.LocalPosition, ColourOf(cube), cube.curType);
        }
        return data;
    }

    /// <summary>
    /// Every cube of the workspace as a scene object: the cubes the grid keeps are made full objects first
    /// (in the order they joined) and leave the grid. For callers that need the objects themselves.
    /// </summary>
    public List<CubeObject> CubeObjects()
    {
        if (_grid is { Count: > 0 } grid && target.Exists())
        {
            foreach (var kept in grid.InOrder()) MakeObject(kept.Position, kept.Colour, kept.Kind);
            grid.Clear();
        }
        return PlacedCubes();
    }

    /// <summary>
    /// Puts the stored cubes on the workspace; the number of records left out. Cubes on whole cells go
    /// straight into the grid (no scene object, materials shared by kind); one off the grid or in a cell
    /// already taken becomes a scene object as a placed cube is, so nothing stored is lost.
    /// </summary>
    private int Rebuild(CubeData?[]? records)
    {
        if (records is null || records.Length == 0 || !target.Exists()) return 0;
        var grid = Grid();
        int skipped = 0;
        foreach (var record in records)
        {
            if (record is null || record.curType < 0 || record.curType >= cubes.Length
                || record.position is not { Length: >= 3 } || record.color is not { Length: >= 3 })
            {
                skipped++;
                continue;
            }
            var p = record.Position;
            if (OnCell(p, out var cell) && grid.TryAdd(cell.X, cell.Y, cell.Z, record.Color, record.curType)) continue;
            MakeObject(p, record.Color, record.curType);
        }
        grid.Flush();
        return skipped;
    }

    private static bool OnCell(System.Numerics.Vector3 p, out (int X, int Y, int Z) cell)
    {
        const float Limit = 1 << 24;
        cell = default;
        if (!(MathF.Abs(p.X) < Limit && MathF.Abs(p.Y) < Limit && MathF.Abs(p.Z) < Limit)) return false;
        cell = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
        return cell.X == p.X && cell.Y == p.Y && cell.Z == p.Z;
    }

    /// <summary>A loaded cube as a scene object: a copy of its kind's template at the stored position.</summary>
    private void MakeObject(System.Numerics.Vector3 position, Color colour, int kind)
    {
        var workspace = target!.Transform;
        var cube = SceneObject.Clone(cubes[kind], workspace);
        cube.Transform.LocalPosition = position;
        cube.Transform.Rotation = workspace.Rotation;
        cube.Transform.LocalScale = System.Numerics.Vector3.One;
        var cubeObject = cube.GetComponent<CubeObject>();
        if ((cubeObject?.rend ?? cube.GetComponent<MeshRenderer>()) is { } renderer) renderer.Material.Color = colour;
        if (cubeObject is not null)
        {
            cubeObject.curType = kind;
            cubeObject.fromProject = true;
        }
    }

    /// <summary>The workspace's grid, made with the templates' looks the first time.</summary>
    private CubeGrid Grid()
    {
        if (_grid is { IsDestroyed: false } grid) return grid;
        int layer = cubes.Length > 0 && cubes[0] is { } first ? first.Layer : 0;
        _grid = CubeGrid.For(target!, layer);
        _grid.SetKinds(cubes.Select(t => t?.GetComponent<MeshRenderer>()?.SharedMaterial).ToArray());
        return _grid;
    }

    private CubeObject? TemplateOf(int kind) => kind >= 0 && kind < cubes.Length ? cubes[kind]?.GetComponent<CubeObject>() : null;

    private static void Failed(string what, Exception e)
    {
        Log.Error($"{what}: {e.Message}");
        Toast.Error($"{what}: {StorageFailure.Describe(e)}");
    }

    private static MeshRenderer? RendererOf(SceneObject cube) =>
        cube.GetComponent<CubeObject>()?.rend ?? cube.GetComponent<MeshRenderer>();

    /// <summary>The colour the cube shows, read without making it an own material copy.</summary>
    private static Color ColourOf(CubeObject cube) =>
        RendererOf(cube.SceneObject)?.SharedMaterial?.Color ?? Material.Default.Color;
}
