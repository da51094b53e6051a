using System.Globalization;
using Studio.Lan;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;
using Studio.Storage;

namespace Studio.SharedStrokes;

// The project commands of a shared stroke scene. Saving writes this device's copy of every stroke into this
// device's database; a load reads this device's database and rebuilds the strokes for everybody through the
// host, once every device is ready and every user has accepted.
public sealed partial class MPStrokesController
{
    /// <summary>Bounds the wait for the removed strokes to leave this device (they go one host message later).</summary>
    public const double MaxSecondsForRemoval = 10;

    /// <summary>Raised when the strokes this device sees went into its project without error (the recovery copy then goes).</summary>
    public event Action? WorkStored;

    public void MPCreateProject() => Ask(DialogKinds.Create, MPCreateStrokeProject);
    public void MPSaveProject() => Ask(DialogKinds.Save, MPSaveStrokeProject);
    public void ClearStrokeProject() => Ask(DialogKinds.Discard, MPDeleteAllStrokes);

    /// <summary>
    /// Stores the choice before asking, because the dialog callback takes no arguments: the
    /// parameterless MPLoadProject reads tempProjId once the user confirms.
    /// </summary>
    public void MPLoadProject(string _ProjectName, int _ProjectId)
    {
        tempProjName = _ProjectName;
        tempProjId = _ProjectId;
        Log.Info("HERE");
        Ask(DialogKinds.LoadProjectMp, MPLoadProject);
    }

    public void MPDeleteProject(int _ProjectId)
    {
        tempProjId = _ProjectId;
        Ask(DialogKinds.DeleteProjectMp, MPDeleteStrokeProject);
    }

    /// <summary>
    /// Without a modal panel nothing is asked and onYes is not passed on, so the command does not
    /// run.
    /// </summary>
    private static void Ask(string kind, Action onYes) => ModalPanel.Instance()?.ShowConfirmDialog(kind, onYes);

    public void MPCreateStrokeProject()
    {
        var c = Canvas;
        string name = c?.GetNewProjectName() ?? "";
        Log.Info(name);
        if (name.Length == 0)
        {
            Log.Info("CANCELLED");
            Notice("Escribe un nombre para el proyecto nuevo.");
            // The name field lives in the project panel: a folded panel opens to show where to type.
            c?.ShowProjectPanel(true);
            return;
        }
        Notices.Guard("create the project", "crear el proyecto", () =>
        {
            c?.ClearInput();
            strokeProjectName = name;
            var database = DatabaseManager.Running;
            database.InsertProject(name);
            projectID = database.GetLastStrokeRowId();
            c?.SetCurProjectText(name);
            if (c is not null) c.initialized = true;
            MPSaveStrokeProject();
        });
    }

    /// <summary>Saves into the current project, one stroke per frame; nothing without a current project.</summary>
    public void MPSaveStrokeProject()
    {
        if (projectID == -1) return;
        StartRoutine(SaveRoutine(projectID, strokeProjectName));
    }

    private IEnumerator<Wait> SaveRoutine(int id, string shownName)
    {
        SetLog("SAVE");
        strokeList = Scan();
        int n = strokeList.Count;
        var data = new StrokeData?[n];
        for (int i = 0; i < n; i++)
        {
            var stroke = strokeList[i];
            // A stroke left empty by a tap released before it was bound has no mesh: nothing to store.
            if (stroke.Exists() && stroke.listVertex.Count > 0 && stroke.listTriangles.Count > 0)
                data[i] = new StrokeData(stroke.lineColor, stroke.listVertex, stroke.listTriangles);
            yield return Wait.NextFrame;
        }
        strokesData = data.Where(d => d is not null).ToArray();
        if (strokesData.Length < n) Log.Info($"{n - strokesData.Length} empty strokes were not stored");
        if (Notices.Guard("save the project", "guardar el proyecto", () => BinarySaveSystem.MPSaveStrokeProject(id, projectName, strokesData)))
        {
            int kept = strokesData.Length;
            Notice($"Guardado {Notices.Literal(shownName)}: {kept} {(kept == 1 ? "trazo" : "trazos")}.", error: false);
            WorkStored?.Invoke();
        }
    }

    // ---- the shared load ----

    /// <summary>After "yes": once every device is ready, every device is asked to accept the load.</summary>
    public void MPLoadProject()
    {
        var game = Game;
        // The counts must match exactly: with 2 of 3 devices ready the load only logs and returns,
        // and no prompt is opened.
        if (game is null || myHandler is null || game.clientsReady.Value != game.currentClients)
        {
            Log.Info($"Load not started: {game?.clientsReady.Value ?? 0} of {game?.currentClients ?? 0} devices ready");
            return;
        }
        // Ends an earlier wait first; two waits watching the same vote counter would both clear
        // the scene and load.
        StopRoutine(_agreement);
        myHandler.CmdOpenPanel();
        _agreement = StartRoutine(LoadAgreement(tempProjId));
    }

    private MPGameManager? Game => myHandler is { } h ? SharedStrokeSession.GameOf(h) : MPGameManager.s_instance;

    private IEnumerator<Wait> LoadAgreement(int projectId)
    {
        Log.Info($"Waiting for {Game?.currentClients ?? 0} devices to accept the load");
        // The host counts the round's voters still present, so one who leaves holds nobody up.
        while (true)
        {
            var game = Game;
            if (game is null || myHandler is null) yield break;
            if (game.LoadAgreed) break;
            if (game.clientLoadProjectReady.Value == -1)
            {
                myHandler.CmdResetAuxiliarValue();
                Log.Info("Load declined");
                yield break;
            }
            yield return Wait.NextFrame;
        }
        myHandler!.CmdClosePanel();
        MPDeleteAllStrokes();
        double waited = 0;
        while (true)
        {
            bool any = SharedStrokeSession.AnyStrokeLeft(session ?? myHandler?.Identity.Manager);
            yield return Wait.NextFrame;
            if (!any) break;
            waited += Time.Delta;
            if (waited > MaxSecondsForRemoval)
            {
                Log.Warning("The old strokes did not all go; loading over them");
                break;
            }
        }
        myHandler?.CmdResetAuxiliarValue();
        MPLoadStrokeProject(projectId);
        _agreement = null;
    }

    /// <summary>Reads the project from this device's database and sends its strokes to the host one per frame.</summary>
    public void MPLoadStrokeProject(int projectId)
    {
        // Stops a load still sending, so that strokes of two projects are not mixed.
        StopRoutine(_loading);
        _loading = StartRoutine(LoadingRoutine(projectId));
    }

    private IEnumerator<Wait> LoadingRoutine(int projectId)
    {
        byte[]? blob = null;
        if (!Notices.Guard("read the project", "leer el proyecto", () =>
            {
                var database = DatabaseManager.Running;
                database.GetStrokeBinaryProject(projectId);
                blob = database.strokeBytes;
            })) yield break;
        yield return Wait.NextFrame;
        if (blob is not { Length: > 0 })
        {
            // A row saved without content would keep the load waiting for ever: it ends here instead.
            Log.Warning($"Project {projectId} has no stored strokes; nothing loaded");
            Notice("Ese proyecto no tiene trazos guardados.");
            yield break;
        }
        Log.Info($"Project {projectId}: {blob.Length} bytes");
        SetLog(blob.Length.ToString(CultureInfo.InvariantCulture));
        ProjectStrokeData? project = null;
        if (!Notices.Guard("open the project", "abrir el proyecto", () =>
            {
                BinarySaveSystem.LoadStrokeProject(blob);
                project = BinarySaveSystem.myProjectStrokeData;
            })) yield break;
        var records = project?.strokeData;
        if (records is null)
        {
            Log.Warning($"Project {projectId} holds no stroke list; nothing loaded");
            Notice("Ese proyecto no tiene trazos guardados.");
            yield break;
        }
        Log.Info($"{records.Length} strokes");
        int skipped = 0;
        foreach (var record in records)
        {
            if (myHandler is null) yield break;
            if (record?.strokeVertices is not { HasVertices: true } || record.strokeTriangles?.triangles is null || record.color is not { Length: >= 3 })
            {
                skipped++;
                continue;
            }
            var color = new Color(record.color[0], record.color[1], record.color[2], 1f);
            if (!myHandler.MPLoadStroke(color, record.Vertices(), record.strokeTriangles.triangles)) skipped++;
            yield return Wait.NextFrame;
        }
        if (skipped > 0) Notice($"{skipped} {(skipped == 1 ? "trazo dañado no se ha" : "trazos dañados no se han")} cargado.");
        else Notice($"Cargados {records.Length} {(records.Length == 1 ? "trazo" : "trazos")}.", error: false);
        _loading = null;
    }

    // ---- delete, close, export ----

    public void MPDeleteStrokeProject()
    {
        projectID = tempProjId;
        Notices.Guard("delete the project", "eliminar el proyecto", () =>
        {
            if (projectID != -1) DatabaseManager.Running.DeleteStrokeProject(projectID);
        });
        Canvas?.MPShowStrokeProjectList(null);
        CloseProject();
    }

    /// <summary>
    /// strokeProjectName keeps its old value, which is harmless to ExportFolder because it tests
    /// projectID for -1 before using that name.
    /// </summary>
    public void CloseProject()
    {
        projectID = -1;
        projectName = "";
        Canvas?.SetCurProjectText("");
    }

    /// <summary>
    /// Writes every drawn stroke as an OBJ file into the folder of the open project (else of the name typed
    /// in the canvas, else the last folder), made when missing; the earlier export's files are replaced only
    /// once the new ones are in place, and a folder that leads outside the data folder is refused.
    /// </summary>
    public void ExportObject()
    {
        if (ExportFolder() is not { } folder) return;
        strokeList = Scan();
        Notices.Guard("export the strokes", "exportar los trazos", () =>
        {
            var drawn = strokeList.Select((stroke, i) => (stroke, i, mesh: stroke.mesh ?? stroke.GetComponent<MeshFilter>()?.SharedMesh))
                .Where(x => !x.stroke.objectLoaded && x.mesh is { TotalIndexCount: > 0 });
            int written = ObjFolder.Export(folder, drawn.Select(x => (LineFileName.For(x.stroke.lineColor, x.i),
                ObjExporter.MeshToString("New Game Object", x.mesh!, x.stroke.GetComponent<MeshRenderer>()?.SharedMaterials ?? []))));
            if (written == 0)
            {
                Notice("No hay trazos que exportar.");
                return;
            }
            path = folder;
            Notice($"{written} {(written == 1 ? "trazo exportado" : "trazos exportados")} a {Notices.Literal(path)}", error: false);
        });
    }

    private string? ExportFolder()
    {
        string name = projectID != -1 && strokeProjectName.Length > 0 ? strokeProjectName : Canvas?.GetNewProjectName() ?? "";
        if (name.Length == 0)
        {
            if (path.Length > 0) return path;
            Notice("Abre un proyecto o escribe un nombre para la carpeta de la exportación.");
            Canvas?.ShowProjectPanel(true);
            return null;
        }
        if (!ProjectFolderName.IsValid(name, out var reason))
        {
            Log.Warning($"Export folder '{name}' refused: {reason}");
            Notice($"El nombre {Notices.Literal(name)} no sirve como carpeta: {ProjectFolderName.Spanish(ProjectFolderName.Check(name))}.");
            return null;
        }
        return DataFolders.Persistent + "/" + folderName + "/" + name + "/";
    }

    /// <summary>Deletes the files an export writes directly inside the last project folder; other files stay.</summary>
    public void ClearProjectFile()
    {
        if (path.Length == 0) return;
        Notices.Guard("clear the export folder", "vaciar la carpeta", () => ObjFolder.RemoveAppFiles(path, new HashSet<string>()));
    }
}
