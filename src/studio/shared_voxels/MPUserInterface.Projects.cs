using System.Globalization;
using System.Numerics;
using Studio.Lan;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.SharedVoxels;

// The project commands. Projects live in this device's own database: any participant saves the shared cubes
// into a project of its own, and any participant loads one of its projects into the shared workspace once
// everybody is ready and everybody accepts. A second set works on local cubes only, as the editor does.
public sealed partial class MPUserInterface
{
    /// <summary>Id of the current project's row; −1 for none.</summary>
    public int projectId = -1;
    public string projectName = "";
    /// <summary>The project picked in the list, waiting for confirmation.</summary>
    public int tempProjId = -1;
    public string tempProjName = "";

    /// <summary>Raised when the cubes went into this device's project without error (the recovery copy then goes).</summary>
    public event Action? WorkStored;

    /// <summary>The cubes a save hands to the blob writer.</summary>
    public static CubeData[]? cubesData;

    [NotCloned] private Routine? _closingLoadingProject;
    /// <summary>The cubes of an imported file, proposed to everybody in place of a stored project's.</summary>
    [NotCloned] private CubeData[]? _importedCubes;

    /// <summary>This device's copy of the session counters.</summary>
    public MPGameManager? Game => myPlayer.Exists() ? SharedSession.GameOf(myPlayer!) : MPGameManager.s_instance;

    /// <summary>True while this device runs a load it proposed (votes counted, cubes replaced).</summary>
    public bool LoadRunning => _closingLoadingProject is { IsDone: false };

    // ---- commands bound to the interface (they ask first) ----

    public void MPCreateProject() => Ask(DialogKinds.Create, MPCreateProjectCube);

    public void MPSaveProject()
    {
        Log.Info("HERE MP");
        Ask(DialogKinds.SaveCube, MPSaveCubeProject);
    }

    public void MPLoadProject(string _ProjectName, int _ProjectId)
    {
        _importedCubes = null;
        tempProjName = _ProjectName;
        tempProjId = _ProjectId;
        Ask(DialogKinds.LoadCubeMp, MPLoadCubeProject);
    }

    public void DeleteProject(int _ProjectId)
    {
        tempProjId = _ProjectId;
        Ask(DialogKinds.DeleteCube, DeleteCubeProject);
    }

    public void AcceptLoad() => Send(h => h.CmdAcceptLoadProject());

    public void DeclineLoad() => Send(h => h.CmdDeclineLoadProject());

    public void Ready() => Send(h => h.CmdClientReady());

    public void CreateProject() => Ask(DialogKinds.Create, CreateProjectCube);

    public void SaveProject()
    {
        Log.Info("HERE");
        Ask(DialogKinds.SaveCube, SaveCubeProject);
    }

    public void LoadProject(string _ProjectName, int _ProjectId)
    {
        tempProjName = _ProjectName;
        tempProjId = _ProjectId;
        Ask(DialogKinds.LoadCube, LoadCubeProject);
    }

    private static void Ask(string kind, Action onYes) => ModalPanel.Instance()?.ShowConfirmDialog(kind, onYes);

    private void Send(Action<MPCubeHandler> command)
    {
        if (myPlayer.Exists()) command(myPlayer!);
        else Tell("Sin conexión con la sesión: no se puede enviar");
    }

    /// <summary>A notice on this device's screen (the host's refusals of this device's commands come here).</summary>
    public void ShowNotice(string message) => Tell(message);

    private void Tell(string message)
    {
        if (notice.Exists()) notice!.Show(message);
        else Log.Info("Notice: " + message);
    }

    // ---- shared projects ----

    /// <summary>A new project in this device's database, holding the shared cubes present now.</summary>
    public void MPCreateProjectCube()
    {
        if (!NewProject()) return;
        MPSaveCubeProject();
    }

    /// <summary>Stores every shared cube (position in the workspace, colour, type) into the current project.</summary>
    public void MPSaveCubeProject()
    {
        if (projectId == -1) return;
        var shared = SharedSession.CubesOf(myPlayer?.Identity.Manager ?? network);
        Log.Info(shared.Count.ToString(CultureInfo.InvariantCulture));
        var data = new CubeData[shared.Count];
        for (int i = 0; i < shared.Count; i++)
        {
            var cube = shared[i];
            Log.Info(cube.currentType.ToString(CultureInfo.InvariantCulture));
            data[i] = new CubeData(cube.Transform.LocalPosition, MPCubeHandler.ColourOf(cube.SceneObject), cube.currentType);
        }
        cubesData = data;
        Store(data);
    }

    public void DeleteCubeProject()
    {
        projectId = tempProjId;
        try
        {
            if (projectId != -1) DatabaseManager.Running.DeleteCubeProject(projectId);
        }
        catch (Exception e)
        {
            Log.Error($"Deleting cube project {projectId} failed: {e.Message}");
            Tell("No se pudo borrar el proyecto: la base de datos no responde");
        }
        Canvas?.MPShowProjectList(null);
        CloseProject();
    }

    /// <summary>
    /// Proposes the picked project to everybody: only once every participant has reported ready. Every
    /// device then shows the prompt, and the count of answers decides.
    /// </summary>
    public void MPLoadCubeProject()
    {
        var game = Game;
        if (game is null || !myPlayer.Exists())
        {
            Tell("Sin sesión compartida: no hay con quién cargar el proyecto");
            return;
        }
        int ready = game.clientsReady.Value, needed = game.currentClients;
        if (ready != needed)
        {
            // The proposal is not made; say why, since only the participants can put it right.
            Tell(ready < needed
                ? $"Para cargar, todos deben pulsar «Listo» ({ready} de {needed})"
                : $"Se han contado {ready} avisos de «Listo» para {needed} participantes: no se puede cargar en esta sesión");
            return;
        }
        StopRoutine(_closingLoadingProject);
        myPlayer!.CmdOpenPanel();
        _closingLoadingProject = StartRoutine(ClosingLoadingProject(game));
    }

    private IEnumerator<Wait> ClosingLoadingProject(MPGameManager game)
    {
        // The host counts the round's voters still present, so one who leaves holds nobody up.
        while (true)
        {
            if (!game.Exists() || !myPlayer.Exists()) yield break;
            if (game.LoadAgreed) break;
            if (game.clientLoadProjectReady.Value == -1)
            {
                myPlayer!.CmdResetAuxiliarValue();
                Tell("Alguien ha rechazado la carga: no ha cambiado nada");
                yield break;
            }
            yield return Wait.NextFrame;
        }
        myPlayer!.CmdClosePanel();
        MPDeleteAllCubes();
        while (myPlayer.Exists() && SharedSession.CubesOf(myPlayer!.Identity.Manager).Count > 0) yield return Wait.NextFrame;
        if (!myPlayer.Exists()) yield break;
        myPlayer!.CmdResetAuxiliarValue();
        MPLoadProject();
    }

    /// <summary>
    /// Proposes the cubes of an imported file to everybody through the same agreed load as a stored project:
    /// once everyone is ready and accepts, they replace the shared cubes.
    /// </summary>
    public void MPLoadImportedCubes(string name, CubeData[] records)
    {
        _importedCubes = records;
        tempProjName = name;
        tempProjId = -1;
        MPLoadCubeProject();
    }

    /// <summary>Every shared cube is handed to this device's handler for deletion.</summary>
    public void MPDeleteAllCubes()
    {
        if (!myPlayer.Exists()) return;
        foreach (var cube in SharedSession.CubesOf(myPlayer!.Identity.Manager)) myPlayer.MPDeleteCube(cube.SceneObject);
    }

    /// <summary>Sends the picked project's cubes, in stored order, for the host to create at their stored places.</summary>
    public void MPLoadProject()
    {
        if (!myPlayer.Exists()) return;
        CubeData?[]? records = _importedCubes ?? ReadProject(tempProjId, tempProjName);
        _importedCubes = null;
        if (records is null) return;
        Log.Info(records.Length.ToString(CultureInfo.InvariantCulture));
        int skipped = 0;
        foreach (var record in records)
        {
            if (record is null || record.position is not { Length: >= 3 } || record.color is not { Length: >= 3 })
            {
                skipped++;
                continue;
            }
            Log.Info(record.curType.ToString(CultureInfo.InvariantCulture));
            var c = record.Color;
            myPlayer!.CmdLoadCube(record.Position, new Color(c.R, c.G, c.B, 1f), record.curType);
        }
        if (skipped > 0)
        {
            Log.Error($"Project '{tempProjName}': {skipped} of {records.Length} stored cubes are damaged; they were left out");
            Tell($"{skipped} cubos del proyecto estaban dañados y no se cargaron");
        }
    }

    // ---- local projects (local cubes only; nothing is sent) ----

    public void CreateProjectCube()
    {
        CloseProject();
        if (!NewProject()) return;
        StartRoutine(DeletingAndSave());
    }

    // The cleared cubes go at the end of the frame: the new project is stored once they are gone, empty.
    private IEnumerator<Wait> DeletingAndSave()
    {
        while (LocalCubes().Count > 0) yield return Wait.NextFrame;
        SaveCubeProject();
    }

    public void SaveCubeProject()
    {
        if (projectId == -1) return;
        var local = LocalCubes();
        Log.Info(local.Count.ToString(CultureInfo.InvariantCulture));
        var data = new CubeData[local.Count];
        for (int i = 0; i < local.Count; i++)
            data[i] = new CubeData(local[i].Transform.LocalPosition, MPCubeHandler.ColourOf(local[i].SceneObject));
        cubesData = data;
        Store(data);
    }

    public void LoadCubeProject()
    {
        CloseProject();
        projectId = tempProjId;
        projectName = tempProjName;
        Canvas?.SetCurProjectText(projectName);
        var records = ReadProject(projectId, projectName);
        if (records is null || !TargetAlive) return;
        if (curCubeType < 0 || curCubeType >= cubes.Length)
        {
            Log.Warning($"Local load refused: cube type {curCubeType} has no template ({cubes.Length} templates)");
            Tell("No hay plantilla para el tipo de cubo elegido");
            return;
        }
        foreach (var record in records)
        {
            if (record is null || record.position is not { Length: >= 3 } || record.color is not { Length: >= 3 }) continue;
            var cube = SceneObject.Clone(cubes[curCubeType], target!);
            cube.Transform.LocalPosition = record.Position;
            cube.Transform.Rotation = target!.Rotation;
            cube.Transform.LocalScale = Vector3.One;
            var c = record.Color;
            MPCubeHandler.SetColour(cube, new Color(c.R, c.G, c.B, 1f));
        }
    }

    public void CloseProject()
    {
        DeleteAllCubes();
        projectId = -1;
        projectName = "";
        Canvas?.SetCurProjectText("");
    }

    public void DeleteAllCubes() => DeleteAll();

    public void DeleteAll()
    {
        foreach (var cube in LocalCubes()) cube.SceneObject.Destroy();
    }

    // ---- shared steps ----

    /// <summary>Inserts a project named as typed on the canvas and makes it current; false when cancelled or refused.</summary>
    private bool NewProject()
    {
        var c = Canvas;
        var name = c?.GetNewProjectName() ?? "";
        if (string.IsNullOrEmpty(name))
        {
            Log.Info("CANCELLED");
            Tell("Escribe un nombre para el proyecto nuevo");
            return false;
        }
        try
        {
            var database = DatabaseManager.Running;
            c!.ClearInput();
            projectName = name;
            database.InsertCubeProject(name);
            projectId = database.GetLastRowId();
        }
        catch (Exception e)
        {
            Log.Error($"Creating cube project '{name}' failed: {e.Message}");
            Tell("No se pudo crear el proyecto: la base de datos no responde");
            return false;
        }
        c.SetCurProjectText(projectName);
        c.initialized = true;
        return true;
    }

    private void Store(CubeData[] data)
    {
        try
        {
            BinarySaveSystem.MPSaveProject(projectId, projectName, data);
            Tell($"Proyecto «{projectName}» guardado: {data.Length} cubos");
            WorkStored?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Saving cube project '{projectName}' failed: {e.Message}");
            Tell("No se pudo guardar el proyecto: " + (StorageFailure.Is(e) ? StorageFailure.Describe(e) : "la base de datos no responde"));
        }
    }

    /// <summary>The stored cubes of a project, or none (told on screen) when it has none or cannot be read.</summary>
    private CubeData?[]? ReadProject(int id, string name)
    {
        try
        {
            BinarySaveSystem.LoadProject(DatabaseManager.Running.GetProjectCubes(id));
        }
        catch (Exception e)
        {
            Log.Error($"Reading cube project '{name}' failed: {e.Message}");
            Tell($"No se pudo leer el proyecto «{name}»: está dañado");
            return null;
        }
        return BinarySaveSystem.myProjectData?.cubesData;
    }

    /// <summary>This device's local cubes: the editor's kind, under this device's workspace.</summary>
    private List<CubeObject> LocalCubes() =>
        TargetAlive ? target!.SceneObject.GetComponentsInChildren<CubeObject>().ToList() : new();
}
