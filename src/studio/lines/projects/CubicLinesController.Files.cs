using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Lines;

// OBJ files in the project's folder: export writes one file per drawn line, import rebuilds lines from every
// OBJ file there. Files the app did not write are never deleted, and a file that cannot be read leaves the
// scene as it was.
public sealed partial class CubicLinesController
{
    /// <summary>Name of the scene object that imported lines are placed under when the scene has it.</summary>
    public const string ImportParentName = "UserDefinedTarget-1";

    /// <summary>Writes every drawn line (loaded lines are stored already) into the project's folder.</summary>
    public void ExportObj()
    {
        if (ResolveFolder(preferOpenProject: true) is not { } folder) return;
        Notices.Guard("export the lines", "exportar las líneas", () =>
        {
            lines = Scan();
            var kept = ClearProjectFile(folder, lines);
            int written = 0;
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                var mesh = line.mesh ?? line.GetComponent<MeshFilter>()?.SharedMesh;
                // Loaded lines keep their numbers unused; a line without triangles shows nothing and is not written.
                if (line.objectLoaded || mesh is null || mesh.TotalIndexCount == 0) continue;
                var materials = line.GetComponent<MeshRenderer>()?.SharedMaterials ?? [];
                string file = Unused(folder, LineFileName.For(line.lineColor, i), kept);
                ObjExporter.MeshToFile("line" + i, mesh, materials, folder + file);
                written++;
            }
            Notices.Show($"{written} {(written == 1 ? "línea exportada" : "líneas exportadas")} a {Notices.Literal(folder)}", error: false);
        });
    }

    /// <summary>Replaces the scene's lines with the lines of every OBJ file in the project's folder.</summary>
    public void ImportObj()
    {
        if (ResolveFolder(preferOpenProject: false) is not { } folder) return;
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>()
            .Where(f => !f.EndsWith(".meta", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        var objFiles = files.Where(f => f.EndsWith(LineFileName.Extension, StringComparison.OrdinalIgnoreCase)).ToArray();
        int ignored = files.Length - objFiles.Length;

        // Everything is read before the scene changes, so one bad file leaves the scene as it was.
        var meshes = new List<(string File, Mesh Mesh)>();
        foreach (var file in objFiles)
        {
            try { meshes.Add((file, ObjImporter.ImportFile(folder + file))); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"OBJ import from {folder} stopped: {e.Message}");
                Notices.Show($"No se pudo importar {Notices.Literal(file)}: {Notices.Literal(e.Message)}. No ha cambiado nada.");
                return;
            }
        }
        if (meshes.Count == 0)
        {
            Notices.Show($"No hay archivos OBJ en {Notices.Literal(folder)}.");
            return;
        }

        DeleteAllSceneLines();
        var parent = Scenes.Active.FindByName(ImportParentName);
        foreach (var (file, mesh) in meshes) AddImportedLine(file, folder + file, mesh, parent);
        string note = ignored > 0 ? $" ({ignored} {(ignored == 1 ? "archivo ignorado" : "archivos ignorados")}: no son OBJ)" : "";
        Notices.Show($"{meshes.Count} {(meshes.Count == 1 ? "línea importada" : "líneas importadas")}{note}.", error: false);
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

    /// <summary>Deletes the files an export writes from the last project folder; other files stay.</summary>
    public void ClearProjectFile()
    {
        if (path.Length == 0 || !Directory.Exists(path)) return;
        Notices.Guard("clear the project folder", "vaciar la carpeta", () => ClearProjectFile(path, Scan()));
    }

    /// <summary>
    /// Deletes the app's line files directly inside <paramref name="folder"/>, except those that lines in the
    /// scene were imported from (they would be lost, as an export skips loaded lines). Returns the kept names.
    /// </summary>
    private static HashSet<string> ClearProjectFile(string folder, LinesCreator[] scene)
    {
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in scene)
            if (line.importedFrom is { } source && Path.GetDirectoryName(Path.GetFullPath(source)) == Path.GetFullPath(folder).TrimEnd('/'))
                kept.Add(Path.GetFileName(source));
        foreach (var file in Directory.GetFiles(folder))
        {
            string name = Path.GetFileName(file);
            if (LineFileName.IsWrittenByApp(name) && !kept.Contains(name)) File.Delete(file);
        }
        return kept;
    }

    // A name that an imported line's file already has gets a number, so the export never overwrites it.
    private static string Unused(string folder, string name, HashSet<string> kept)
    {
        if (!kept.Contains(name)) return name;
        string stem = name[..^LineFileName.Extension.Length];
        for (int n = 2; ; n++)
        {
            string candidate = $"{stem} ({n}){LineFileName.Extension}";
            if (!kept.Contains(candidate) && !File.Exists(folder + candidate)) return candidate;
        }
    }

    /// <summary>
    /// Removes the lines, the project rows of that name and the folder of the project named in the canvas
    /// (or of the open project), after asking.
    /// </summary>
    public void DeleteFile()
    {
        string name = FolderNameToUse(preferOpenProject: false);
        if (!CheckFolderName(name)) return;
        // The question names the folder; the field goes back to empty at once, whatever the answer.
        projectName = name;
        Ask(DialogKinds.Delete, () => DeleteFolder(name));
        projectName = "";
    }

    private void DeleteFolder(string name)
    {
        lineContainer.Clear();
        DeleteAllSceneLines();
        Notices.Guard("delete the project folder", "borrar la carpeta", () =>
        {
            DatabaseManager.Running.DeleteProject(name);
            string folder = FolderPath(name);
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            if (strokeProjectName == name) CloseProject();
            if (path == folder) path = "";
            projectName = "";
            Canvas?.ShowProjectList(null);
            Notices.Show($"Borrado {Notices.Literal(name)} con su carpeta.", error: false);
        });
    }

    /// <summary>
    /// The folder export and import use, ending in "/": the open project's or the one named in the canvas
    /// (import prefers the named one, export the open one), else the last one. Null, with the reason shown,
    /// when there is none.
    /// </summary>
    private string? ResolveFolder(bool preferOpenProject)
    {
        string name = FolderNameToUse(preferOpenProject);
        if (name.Length == 0 && path.Length > 0 && Directory.Exists(path)) return path;
        if (!CheckFolderName(name)) return null;
        bool opened = name == strokeProjectName;
        bool ok = Notices.Guard("make the project folder", "crear la carpeta", () =>
        {
            if (opened)
            {
                // The open project has its row already: only its folder is made.
                path = FolderPath(name);
                Directory.CreateDirectory(path);
            }
            else
            {
                projectName = name;
                CreateProjectFolder();
                Canvas?.ClearInput();
                RefreshList();
            }
        });
        projectName = "";
        return ok && path == FolderPath(name) && Directory.Exists(path) ? path : null;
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
}
