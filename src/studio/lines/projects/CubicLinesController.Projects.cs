using System.Globalization;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Lines;

// The line-project commands: each one the interface starts asks through the confirm dialog and does its
// work only on yes. A project's lines are one blob in the project table.
public sealed partial class CubicLinesController
{
    /// <summary>Bounds the wait for removed lines; removal takes one frame, so this is never reached in practice.</summary>
    private const int MaxFramesForRemoval = 600;

    public void CreateProject() => Ask(DialogKinds.Create, CreateLineProject);

    /// <summary>Asks before saving into the open project; with none open it says so instead of asking.</summary>
    public void SaveProject()
    {
        if (projectID == -1)
        {
            Notices.Show(NoProjectOpen);
            return;
        }
        Ask(DialogKinds.Save, SaveLineProject);
    }

    public void ClearProject() => Ask(DialogKinds.Discard, ClearLines);

    public void LoadProject(string _ProjectName, int _ProjectId)
    {
        tempProjName = _ProjectName;
        tempProjId = _ProjectId;
        Log.Info("HERE");
        Ask(DialogKinds.Load, LoadProject);
    }

    /// <summary>Asks before deleting the row of that id; the question names it as the last listing has it.</summary>
    public void DeleteProject(int _ProjectId) =>
        DeleteProject(_ProjectId, DatabaseManager.Instance?.projects.FirstOrDefault(p => p.id == _ProjectId)?.name ?? "");

    /// <summary>Asks before deleting the row the user pressed, naming it.</summary>
    public void DeleteProject(int _ProjectId, string _ProjectName)
    {
        tempProjId = _ProjectId;
        tempProjName = _ProjectName;
        Ask(DialogKinds.Delete, DeleteLineProject);
    }

    public string PickedProjectName => tempProjName;

    private static void Ask(string kind, Action onYes) => ModalPanel.Instance()?.ShowConfirmDialog(kind, onYes);

    public const string NoProjectOpen = "No hay ningún proyecto abierto: escribe un nombre y pulsa Crear.";

    /// <summary>
    /// Stores the lines in the scene as a new project named in the canvas: the row and its lines go in one
    /// write, made off the frame thread, so a failed create leaves no row behind. A refused name or a failed
    /// write leaves the typed name in place and the open project as it was.
    /// </summary>
    public void CreateLineProject()
    {
        string name = Canvas?.GetNewProjectName() ?? "";
        if (ProjectNames.Problem(name) is { } problem)
        {
            Log.Info("CANCELLED");
            Notices.Show(problem + ".");
            // The name field lives in the project panel: a folded panel opens to show where to type.
            Canvas?.ShowProjectPanel(true);
            return;
        }
        StartWrite((db, after) => LineSaveJob.Create(db, name, TakeSnapshots(), after), job =>
        {
            var canvas = Canvas;
            canvas?.ClearInput();
            strokeProjectName = name;
            projectID = job.Id;
            canvas?.SetCurProjectText(name);
            if (canvas is not null) canvas.initialized = true;
            RefreshList();
            WorkStored?.Invoke();
            Notices.Show($"Creado {Notices.Literal(name)}: {Count(job.Total)}.", error: false);
        }, "create the project", "crear el proyecto");
    }

    /// <summary>
    /// Writes the scene's lines into the open project: they are taken in this frame and written off the frame
    /// thread, with the progress on screen. With no project open it says so and stores nothing.
    /// </summary>
    public void SaveLineProject()
    {
        if (projectID == -1)
        {
            Notices.Show(NoProjectOpen);
            return;
        }
        int id = projectID;
        string name = strokeProjectName;
        StartWrite((db, after) => LineSaveJob.Save(db, id, name, TakeSnapshots(), after), job =>
        {
            WorkStored?.Invoke();
            Notices.Show($"Guardado {Notices.Literal(name)}: {Count(job.Total)}.", error: false);
        }, "save the project", "guardar el proyecto");
    }

    /// <summary>Every line of the scene as it is now (lines undone or cleared while the write runs are still stored).</summary>
    private LineSnapshot[] TakeSnapshots()
    {
        lines = Scan();
        var snapshots = lines.Select(LineSnapshot.Of).OfType<LineSnapshot>().ToArray();
        Log.Info($"{snapshots.Length} lines to store, {snapshots.Sum(l => l.Vertices.Length)} vertices");
        return snapshots;
    }

    /// <summary>
    /// Starts one project write (after the one still running, if any) and shows its progress; <paramref name="done"/>
    /// runs on the frame thread once it has stored everything, else the failure is shown.
    /// </summary>
    private void StartWrite(Func<DatabaseManager, LineSaveJob?, LineSaveJob> start, Action<LineSaveJob> done, string english, string spanish)
    {
        DatabaseManager database;
        try { database = DatabaseManager.Running; }
        catch (InvalidOperationException e)
        {
            Notices.Guard(english, spanish, () => throw e);
            return;
        }
        var job = _write = start(database, _write);
        _writeRoutine = StartRoutine(WriteRoutine(job, done, english, spanish));
    }

    private IEnumerator<Wait> WriteRoutine(LineSaveJob job, Action<LineSaveJob> done, string english, string spanish)
    {
        for (int frame = 0; !job.IsCompleted; frame++)
        {
            if (frame > 0) Notices.Progress($"Guardando {job.Written} de {Count(job.Total)}…");
            yield return Wait.NextFrame;
        }
        linesData = job.Records;
        if (job.Error is { } e)
        {
            Notices.Guard(english, spanish, () => throw e);
            // Its row is gone: a later save would fail the same way, so nothing is open any more.
            if (e is ProjectGoneException) ForgetProject();
        }
        else done(job);
    }

    /// <summary>A scene that closes while a write runs waits for it, so leaving never drops a save.</summary>
    protected override void OnDestroyed()
    {
        if (_write is { IsCompleted: false } write)
        {
            Log.Info("Waiting for the project write before the scene closes");
            if (!write.Wait(TimeSpan.FromMinutes(2))) Log.Error("The project write did not end within 2 minutes");
        }
        _import?.Wait(TimeSpan.FromSeconds(30));
    }

    private static string Count(int n) => $"{n} {(n == 1 ? "línea" : "líneas")}";

    /// <summary>
    /// Opens the picked project: its blob is read first, so a broken one leaves the scene's lines as they
    /// were. A project that cannot be read leaves no project open, so no later save can write the scene
    /// over the project that was open before.
    /// </summary>
    public void LoadProject()
    {
        int id = tempProjId;
        string name = tempProjName;
        ProjectStrokeData? project;
        try
        {
            var database = DatabaseManager.Running;
            database.GetStrokeBinaryProject(id);
            var blob = database.strokeBytes;
            Log.Info($"project {id}: {blob?.Length ?? 0} bytes");
            BinarySaveSystem.LoadStrokeProject(blob);
            project = BinarySaveSystem.myProjectStrokeData;
            if (blob is not null && project is null)
                throw new InvalidDataException("its content is not a line project");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Could not open the project: {e.Message}");
            ForgetProject();
            string why = StorageFailure.Is(e) ? StorageFailure.Describe(e) : e.Message;
            Notices.Show($"No se pudo abrir {Notices.Literal(ProjectNames.Display(name))} ({Notices.Literal(why)}); no hay ningún proyecto abierto.");
            return;
        }
        StopRoutine(_loadRoutine);
        _loadRoutine = StartRoutine(LoadingRoutine(id, name, project));
    }

    private IEnumerator<Wait> LoadingRoutine(int id, string name, ProjectStrokeData? project)
    {
        DeleteAllSceneLines();
        for (int frame = 0; frame < MaxFramesForRemoval; frame++)
        {
            bool any = AnyLineLeft();
            yield return Wait.NextFrame;
            if (!any) break;
        }
        LoadLineProject(id, name, project);
        _loadRoutine = null;
    }

    /// <summary>Makes the project current and builds one loaded line per stored record.</summary>
    private void LoadLineProject(int id, string name, ProjectStrokeData? project)
    {
        var canvas = Canvas;
        if (canvas is not null && !canvas.initialized)
        {
            canvas.initialized = true;
            if (canvas.auxiliarToggle is not null) canvas.auxiliarToggle.IsOn = false;
        }
        strokeProjectName = name;
        projectID = id;
        canvas?.SetCurProjectText(name);

        var records = project?.strokeData ?? [];
        Log.Info($"{records.Length} stroke records");
        int skipped = 0, loaded = 0;
        foreach (var record in records)
        {
            if (record?.strokeVertices is not { HasVertices: true } || record.strokeTriangles?.triangles is null || record.color is not { Length: >= 3 })
            {
                skipped++;
                continue;
            }
            var color = new Platform.Core.Color(record.color[0], record.color[1], record.color[2], 1f);
            if (LoadLine(color, record.VerticesUnchanged(), record.strokeTriangles.triangles) is null) skipped++;
            else loaded++;
        }
        if (skipped > 0)
        {
            Log.Error($"Project '{name}': {skipped} of {records.Length} stored lines are damaged; they were left out");
            Notices.Show($"{skipped} {(skipped == 1 ? "línea dañada no se ha" : "líneas dañadas no se han")} cargado.");
        }
        else Notices.Show($"Abierto {Notices.Literal(name)}: {loaded} {(loaded == 1 ? "línea" : "líneas")}.", error: false);
        WorkStored?.Invoke();
    }

    /// <summary>
    /// Builds one loaded line; null (and nothing left in the scene) when its indices name missing vertices.
    /// The line keeps the arrays themselves (its mesh and its record read them), so the caller leaves them unchanged.
    /// </summary>
    public LinesCreator? LoadLine(Platform.Core.Color color, Vector3[] vertices, int[] triangles)
    {
        if (cubicLineTemplate is null) return null;
        var clone = SceneObject.Clone(cubicLineTemplate);
        var creator = clone.GetComponent<LinesCreator>();
        if (creator is null)
        {
            clone.Destroy();
            return null;
        }
        creator.objectLoaded = true;
        if (clone.GetComponent<MeshFilter>() is { } filter) filter.Mesh = new Mesh("line");
        if (clone.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.SharedMaterial = creator.mat ?? renderer.SharedMaterial;
            renderer.Material.Color = color;
            creator.renderer = renderer;
        }
        creator.lineColor = color;
        try
        {
            LinesCreator.UpdateMesh(clone, vertices, triangles);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"A stored line was left out: {e.Message}");
            clone.Destroy();
            return null;
        }
        return creator;
    }

    /// <summary>Deletes the picked project and closes whichever project is open; the scene's lines stay.</summary>
    public void DeleteLineProject()
    {
        projectID = tempProjId;
        Log.Info(projectID.ToString(CultureInfo.InvariantCulture));
        if (Notices.Guard("delete the project", "eliminar el proyecto", () =>
            {
                if (projectID != -1) DatabaseManager.Running.DeleteStrokeProject(projectID);
            }))
            Notices.Show($"Eliminado {Notices.Literal(ProjectNames.Display(tempProjName))}; las líneas siguen en pantalla.", error: false);
        Canvas?.ShowProjectList(null);
        ForgetProject();
    }

    /// <summary>Closes the open project (the lines stay on screen) and says so.</summary>
    public void CloseProject()
    {
        string name = strokeProjectName;
        bool wasOpen = projectID != -1;
        ForgetProject();
        Notices.Show(wasOpen ? $"Cerrado {Notices.Literal(name)}; las líneas siguen en pantalla." : "No hay ningún proyecto abierto.", error: false);
    }

    /// <summary>No project is open from now on; the label empties.</summary>
    private void ForgetProject()
    {
        projectID = -1;
        strokeProjectName = "";
        Canvas?.SetCurProjectText(projectName);
    }

    /// <summary>Refills the project list when it is shown.</summary>
    private static void RefreshList()
    {
        var canvas = Canvas;
        if (canvas?.auxiliarToggle is { IsOn: true }) canvas.ShowProjectList(null);
    }
}
