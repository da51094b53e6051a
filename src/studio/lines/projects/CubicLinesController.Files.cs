using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Lines;

// OBJ files in a project's folder under the line tool's folder: export writes one file per line on screen,
// import rebuilds lines from every OBJ file there, and the folder can be deleted. Every command asks first.
// The folder and its files are used only when they are what they seem: no part of the path below the data
// folder may be a link, and only regular files are read. Files the app did not write are never deleted,
// and the app's own files are replaced only once their new versions are in place.
public sealed partial class CubicLinesController
{
    /// <summary>Name of the scene object that imported lines are placed under when the scene has it.</summary>
    public const string ImportParentName = "UserDefinedTarget-1";

    private string _folderInQuestion = "";

    /// <summary>The folder the open export, import or folder-deletion question is about.</summary>
    public string FolderInQuestion => _folderInQuestion;

    // ---- export ----

    /// <summary>Asks, then writes every line on screen (drawn or loaded) into the project's folder.</summary>
    public void ExportObj()
    {
        if (ChooseFolder(preferOpenProject: true) is not { } name) return;
        if (!Scan().Any(HasTriangles))
        {
            Notices.Show("No hay líneas que exportar: dibuja o abre alguna primero.");
            return;
        }
        AskAbout(DialogKinds.ExportObj, name, () => ExportTo(name));
    }

    private void ExportTo(string name)
    {
        string folder = FolderPath(name);
        lines = Scan();
        Notices.Guard("export the lines", "exportar las líneas", () =>
        {
            // A line without triangles shows nothing and is not written; the others keep their place's number.
            int written = ObjFolder.Export(folder, lines.Select((line, i) => (line, i)).Where(x => HasTriangles(x.line)).Select(x =>
                (LineFileName.For(x.line.lineColor, x.i),
                 ObjExporter.MeshToString("line" + x.i, MeshOf(x.line)!, x.line.GetComponent<MeshRenderer>()?.SharedMaterials ?? []))));
            if (written == 0)
            {
                Notices.Show("No hay líneas que exportar: dibuja o abre alguna primero.");
                return;
            }
            path = folder;
            Notices.Show($"{written} {(written == 1 ? "línea exportada" : "líneas exportadas")} a {Notices.Literal(ShownFolder(name))}.", error: false);
        });
    }

    private static Mesh? MeshOf(LinesCreator line) => line.mesh ?? line.GetComponent<MeshFilter>()?.SharedMesh;

    private static bool HasTriangles(LinesCreator line) => MeshOf(line) is { TotalIndexCount: > 0 };

    /// <summary>Deletes the files an export writes from the last export's folder, except those that lines on screen came from.</summary>
    public void ClearProjectFile()
    {
        if (path.Length == 0) return;
        var kept = Scan().Select(l => l.importedFrom).OfType<string>()
            .Where(f => Path.GetDirectoryName(Path.GetFullPath(f)) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)))
            .Select(Path.GetFileName).OfType<string>().ToHashSet(StringComparer.Ordinal);
        Notices.Guard("clear the project folder", "vaciar la carpeta", () => ObjFolder.RemoveAppFiles(path, kept));
    }

    // ---- import ----

    /// <summary>
    /// Asks, then replaces the lines on screen with those of every OBJ file in the named folder (or the open
    /// project's). The files are read off the frame thread; one that cannot be read leaves the screen as it was.
    /// </summary>
    public void ImportObj()
    {
        if (_import is { IsCompleted: false })
        {
            Notices.Show("Ya hay una importación en curso: espera a que termine.");
            return;
        }
        if (ChooseFolder(preferOpenProject: false) is not { } name) return;
        string folder = FolderPath(name);
        string[] files = [];
        int ignored = 0;
        bool found = true;
        if (!Notices.Guard("list the project folder", "importar", () =>
            {
                PathGuard.CheckInside(DataFolders.Persistent, folder);
                found = FileKinds.Of(Path.TrimEndingDirectorySeparator(folder)) == FileKinds.Kind.Directory;
                if (found) (files, ignored) = ObjFilesIn(folder);
            })) return;
        if (!found)
        {
            Notices.Show($"No existe la carpeta {Notices.Literal(ShownFolder(name))}: no se ha importado nada.");
            return;
        }
        if (files.Length == 0)
        {
            Notices.Show($"No hay archivos OBJ en {Notices.Literal(ShownFolder(name))}.");
            return;
        }
        AskAbout(DialogKinds.ImportObj, name, () =>
        {
            _import = ObjImportJob.Start(folder, files);
            StopRoutine(_importRoutine);
            _importRoutine = StartRoutine(ImportRoutine(name, folder, _import, ignored));
        });
    }

    /// <summary>The OBJ files of the folder in name order, and how many other entries there are.</summary>
    /// <exception cref="PathRefusedException">an OBJ entry is a link, pipe or device: nothing is read then</exception>
    private static (string[] Files, int Ignored) ObjFilesIn(string folder)
    {
        var entries = Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).OfType<string>()
            .Where(f => !f.EndsWith(".meta", StringComparison.Ordinal) && !f.StartsWith('.')).Order(StringComparer.Ordinal).ToArray();
        var objFiles = entries.Where(f => f.EndsWith(LineFileName.Extension, StringComparison.OrdinalIgnoreCase)).ToArray();
        foreach (var file in objFiles)
            if (FileKinds.Of(folder + file) is var kind and not FileKinds.Kind.Regular) throw FileKinds.NotRegular(folder + file, kind);
        return (objFiles, entries.Length - objFiles.Length);
    }

    private IEnumerator<Wait> ImportRoutine(string name, string folder, ObjImportJob job, int ignored)
    {
        for (int frame = 0; !job.IsCompleted; frame++)
        {
            if (frame > 0) Notices.Progress($"Importando {job.FilesRead} de {job.Files.Count} archivos…");
            yield return Wait.NextFrame;
        }
        _importRoutine = null;
        if (job.Failure is var (file, error))
        {
            Log.Error($"OBJ import from {folder} stopped: {error.Message}");
            Notices.Show($"No se pudo importar «{Notices.Literal(file)}»: {Notices.Literal(ObjImportJob.Reason(error))}. No ha cambiado nada.");
            yield break;
        }

        DeleteAllSceneLines();
        var parent = Scenes.Active.FindByName(ImportParentName);
        foreach (var (f, mesh) in job.Meshes) AddImportedLine(f, folder + f, mesh, parent);
        string note = ignored > 0 ? $" ({ignored} {(ignored == 1 ? "archivo ignorado" : "archivos ignorados")}: no son OBJ)" : "";
        string count = $"{job.Meshes.Count} {(job.Meshes.Count == 1 ? "línea importada" : "líneas importadas")} de {Notices.Literal(ShownFolder(name))}{note}";
        // The folder's lines belong to its own project only: any other project open is closed, so a save
        // can never write them over it.
        if (projectID != -1 && strokeProjectName == name) Notices.Show($"{count}.", error: false);
        else
        {
            ForgetProject();
            Notices.Show($"{count}. No hay ningún proyecto abierto: Crear las guarda como proyecto nuevo.", error: false);
        }
    }

    private void AddImportedLine(string file, string fullPath, Mesh mesh, SceneObject? parent)
    {
        var o = new SceneObject(file);
        if (parent is not null) o.Transform.SetParent(parent.Transform, keepWorldPose: true);
        var creator = o.AddComponent<LinesCreator>(c => { c.objectLoaded = true; c.importedFrom = fullPath; });
        o.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        var renderer = o.AddComponent<MeshRenderer>(r => r.SharedMaterial = mat);
        // A file whose name starts with no colour text is shown in the current colour.
        var color = LineFileName.TryColor(file, out var named) ? named : MyColorPicker.currentColor;
        if (mat is not null) mat.Color = color;
        renderer.Material.Color = color;
        creator.renderer = renderer;
        creator.lineColor = renderer.Material.Color;
    }

    // ---- deleting the folder ----

    /// <summary>
    /// Asks, naming the folder, then deletes the folder named in the canvas (or the open project's) with its
    /// files, the project rows of that name and the lines on screen.
    /// </summary>
    public void DeleteFile()
    {
        if (ChooseFolder(preferOpenProject: false) is not { } name) return;
        AskAbout(DialogKinds.DeleteFolder, name, () => DeleteFolder(name));
    }

    // The folder goes first: when it cannot, nothing else has changed. Links inside it are removed themselves.
    private void DeleteFolder(string name)
    {
        string folder = FolderPath(name);
        if (!Notices.Guard("delete the project folder", "borrar la carpeta", () => PathGuard.DeleteFolder(DataFolders.Persistent, folder))) return;
        if (!Notices.Guard("delete the project rows", "borrar los proyectos de la carpeta", () => DatabaseManager.Running.DeleteProject(name))) return;
        DeleteAllSceneLines();
        if (strokeProjectName == name) ForgetProject();
        if (path == folder) path = "";
        projectName = "";
        RefreshList();
        Notices.Show($"Borrada la carpeta {Notices.Literal(ShownFolder(name))} con sus archivos y sus proyectos.", error: false);
    }

    // ---- the folder ----

    private void AskAbout(string kind, string folderName, Action onYes)
    {
        _folderInQuestion = ShownFolder(folderName);
        Ask(kind, onYes);
    }

    /// <summary>
    /// The project folder a command works on: the one named in the canvas or the open project's (import and
    /// deletion prefer the typed name, export the open project), else the last one used. Null, with the
    /// reason shown, when there is none or the name cannot be a folder.
    /// </summary>
    private string? ChooseFolder(bool preferOpenProject)
    {
        string name = FolderNameToUse(preferOpenProject);
        if (name.Length == 0 && path.Length > 0) name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        return CheckFolderName(name) && CheckFolderPlace(name) ? name : null;
    }

    // A folder (or the tool's folder) that is a link is refused before anything is asked.
    private bool CheckFolderPlace(string name)
    {
        try
        {
            PathGuard.CheckInside(DataFolders.Persistent, FolderPath(name));
            return true;
        }
        catch (PathRefusedException e)
        {
            Log.Warning($"Project folder refused: {e.Message}");
            Notices.Show($"No se usa la carpeta {Notices.Literal(ShownFolder(name))}: {Notices.Literal(e.Spanish)}.");
            return false;
        }
    }

    private string FolderNameToUse(bool preferOpenProject)
    {
        string typed = Canvas?.GetNewProjectName() ?? "";
        if (projectName.Length > 0) return projectName;
        if (preferOpenProject) return strokeProjectName.Length > 0 ? strokeProjectName : typed;
        return typed.Length > 0 ? typed : strokeProjectName;
    }

    private static bool CheckFolderName(string name)
    {
        if (name.Length == 0)
        {
            Notices.Show("Escribe el nombre del proyecto o abre uno para usar su carpeta.");
            Canvas?.ShowProjectPanel(true);
            return false;
        }
        if (ProjectFolderName.IsValid(name, out var reason)) return true;
        Log.Warning($"Project folder '{name}' refused: {reason}");
        Notices.Show($"El nombre {Notices.Literal(name)} no sirve como carpeta: {ProjectFolderName.Spanish(ProjectFolderName.Check(name))}.");
        return false;
    }

    private string FolderPath(string name) => DataFolders.Persistent + "/" + folderName + "/" + name + "/";

    /// <summary>The folder as the person finds it in the data folder: "Lines/casa".</summary>
    private string ShownFolder(string name) => folderName + "/" + name;
}
