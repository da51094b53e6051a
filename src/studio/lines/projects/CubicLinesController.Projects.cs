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

    public void SaveProject() => Ask(DialogKinds.Save, SaveLineProject);

    public void ClearProject() => Ask(DialogKinds.Discard, DeleteAllSceneLines);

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

    /// <summary>
    /// Stores the lines in the scene as a new project named in the canvas: the row and its lines go in one
    /// write once the lines are collected (one per frame), so a failed create leaves no row behind. A
    /// refused name or a failed write leaves the typed name in place and the open project as it was.
    /// </summary>
    public void CreateLineProject()
    {
        var canvas = Canvas;
        string name = canvas?.GetNewProjectName() ?? "";
        if (ProjectNames.Problem(name) is { } problem)
        {
            Log.Info("CANCELLED");
            Notices.Show(problem + ".");
            // The name field lives in the project panel: a folded panel opens to show where to type.
            canvas?.ShowProjectPanel(true);
            return;
        }
        StopRoutine(_createRoutine);
        _createRoutine = StartRoutine(CollectRoutine(data =>
        {
            int id = -1;
            _createRoutine = null;
            if (!Notices.Guard("create the project", "crear el proyecto", () => id = BinarySaveSystem.CreateLineProject(name, data))) return;
            canvas = Canvas;
            canvas?.ClearInput();
            strokeProjectName = name;
            projectID = id;
            canvas?.SetCurProjectText(name);
            if (canvas is not null) canvas.initialized = true;
            RefreshList();
            WorkStored?.Invoke();
            Notices.Show($"Creado {Notices.Literal(name)}: {Count(data.Length)}.", error: false);
        }));
    }

    /// <summary>Writes the scene's lines into the open project, one line per frame; nothing without an open project.</summary>
    public void SaveLineProject()
    {
        if (projectID == -1) return;
        int id = projectID;
        string blobName = projectName, shownName = strokeProjectName;
        StopRoutine(_saveRoutine);
        _saveRoutine = StartRoutine(CollectRoutine(data =>
        {
            _saveRoutine = null;
            if (Notices.Guard("save the project", "guardar el proyecto", () => BinarySaveSystem.SaveLineProject(id, blobName, data)))
            {
                WorkStored?.Invoke();
                Notices.Show($"Guardado {Notices.Literal(shownName)}: {Count(data.Length)}.", error: false);
            }
        }));
    }

    /// <summary>Turns the scene's lines into records, one line per frame, then hands them to <paramref name="store"/>.</summary>
    private IEnumerator<Wait> CollectRoutine(Action<StrokeData?[]> store)
    {
        // The snapshots are taken now, so lines undone or cleared while the save runs are still stored.
        lines = Scan();
        var snapshots = lines.Select(Snapshot.Of).ToArray();
        var data = new StrokeData?[snapshots.Length];
        for (int i = 0; i < snapshots.Length; i++)
        {
            data[i] = snapshots[i]?.ToRecord();
            Log.Info($"line {i}: {snapshots[i]?.Vertices.Length ?? 0} vertices, {snapshots[i]?.Triangles.Length ?? 0} indices");
            yield return Wait.NextFrame;
        }
        linesData = data.Where(d => d is not null).ToArray();
        store(linesData);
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
            CloseProject();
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
        Notices.Guard("delete the project", "eliminar el proyecto", () =>
        {
            if (projectID != -1) DatabaseManager.Running.DeleteStrokeProject(projectID);
        });
        Canvas?.ShowProjectList(null);
        CloseProject();
    }

    public void CloseProject()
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

    /// <summary>What a save stores of one line: taken at once, turned into a record later.</summary>
    private sealed record Snapshot(Platform.Core.Color Color, Vector3[] Vertices, int[] Triangles)
    {
        /// <summary>
        /// The line's mesh records; a line without them (imported from a file) is stored from its mesh, and an
        /// empty line is not stored.
        /// </summary>
        public static Snapshot? Of(LinesCreator line)
        {
            if (line.listVertex.Count > 0 && line.listTriangles.Count > 0)
                return new Snapshot(line.lineColor, line.listVertex[0].vertices, line.listTriangles[0].triangles);
            var mesh = line.mesh ?? line.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0) return null;
            return new Snapshot(line.lineColor, mesh.Vertices, mesh.Triangles);
        }

        public StrokeData ToRecord() =>
            new(Color, [new StrokeVertices(Vertices)], [new StrokeTriangles(Triangles)]);
    }
}
