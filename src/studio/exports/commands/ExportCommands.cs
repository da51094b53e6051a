using System.Diagnostics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Exports;

/// <summary>
/// The export and import commands the mode panels call: gather what the mode shows, write the file into
/// <see cref="ExportFolder"/>, and say on screen where it went or why it could not be written. Nothing here
/// changes the scene; importing hands the cubes back for the mode to place.
/// </summary>
public static class ExportCommands
{
    /// <summary>The last file an export wrote (for scripts and tests).</summary>
    public static string? LastWritten { get; private set; }

    /// <summary>The name an export file starts with: the open project's, else the mode's.</summary>
    public static string FileName(string? projectName, string modeName) =>
        !string.IsNullOrWhiteSpace(projectName) ? projectName.Trim() : modeName;

    public static void Gltf(Func<ExportScene> gather, string name) =>
        Run("glTF", name, () =>
        {
            var scene = gather();
            if (scene.IsEmpty) return (null, ExportMessages.Nothing);
            var bytes = GltfWriter.Write(scene);
            var path = ExportFolder.Write(name, ".glb", bytes, DateTime.Now);
            return (path, ExportMessages.Written(path, ""));
        });

    public static void Vox(Func<CubeSet> gather, string name) =>
        Run(".vox", name, () =>
        {
            var cubes = gather();
            if (cubes.Cubes.Count == 0) return (null, ExportMessages.NoCubes);
            var export = VoxCubes.FromCubes(cubes.Cubes, cubes.Kinds.Select(k => k.Name).ToArray());
            var path = ExportFolder.Write(name, ".vox", VoxWriter.Write(export.File), DateTime.Now);
            return (path, ExportMessages.Written(path, ExportMessages.VoxNotes(export)));
        });

    public static void Obj(Func<CubeSet> gather, string name) =>
        Run("OBJ", name, () =>
        {
            var cubes = gather();
            if (cubes.Cubes.Count == 0) return (null, ExportMessages.NoCubes);
            var paths = ExportFolder.WriteAll(name, DateTime.Now, stem =>
            {
                var files = CubeObjWriter.Write(cubes, name, stem + ".mtl");
                var utf8 = new System.Text.UTF8Encoding(false);
                return [(".obj", utf8.GetBytes(files.Obj)), (".mtl", utf8.GetBytes(files.Mtl))];
            });
            return (paths[0], ExportMessages.Written(paths[0], " (y sus colores en .mtl)"));
        });

    /// <summary>
    /// The cubes of "Exportados/NAME.vox" (NAME as typed, ".vox" optional; without such a file, the newest
    /// .vox whose name starts with NAME, so a project's name finds its latest export), or null after saying on
    /// screen why they cannot be had: a name that is a path, a missing, damaged or oversized file, or cubes
    /// that do not fit. <paramref name="found"/> is the file's name without ".vox".
    /// </summary>
    public static List<ExportCube>? ReadVox(string typed, IReadOnlyList<string> kindNames, int defaultKind, out string found)
    {
        found = "";
        string name = (typed ?? "").Trim();
        if (name.EndsWith(".vox", StringComparison.OrdinalIgnoreCase)) name = name[..^4];
        if (name.Length == 0)
        {
            ExportNotice.Say(ExportMessages.TypeAName, error: true);
            return null;
        }
        if (ExportFolder.Problem(name) is { } problem)
        {
            ExportNotice.Say(problem, error: true);
            return null;
        }
        string path = Path.Combine(ExportFolder.Path, name + ".vox");
        if (!File.Exists(path) && Directory.Exists(ExportFolder.Path))
        {
            var newest = new DirectoryInfo(ExportFolder.Path).EnumerateFiles("*.vox")
                .Where(f => f.Name.StartsWith(name, StringComparison.OrdinalIgnoreCase))
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).FirstOrDefault();
            if (newest is not null) path = newest.FullName;
        }
        found = Path.GetFileNameWithoutExtension(path);
        name = found;
        try
        {
            var watch = Stopwatch.StartNew();
            var cubes = VoxImport.ReadCubes(path, kindNames, defaultKind);
            Log.Info($"Read {cubes.Count} cubes from {path} in {watch.ElapsedMilliseconds} ms");
            return cubes;
        }
        catch (FileNotFoundException)
        {
            ExportNotice.Say(ExportMessages.Missing(name), error: true);
        }
        catch (VoxFormatException e)
        {
            ExportNotice.Say($"{ExportMessages.CannotImport(name)}: {e.Message}. No ha cambiado nada.", error: true);
        }
        catch (PathRefusedException e)
        {
            Log.Error($"Refused to read {path}: {e.Message}");
            ExportNotice.Say($"{ExportMessages.CannotImport(name)}: {e.Spanish}. No ha cambiado nada.", error: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read {path}: {e.Message}");
            ExportNotice.Say($"{ExportMessages.CannotImport(name)}: no se pudo leer el archivo. No ha cambiado nada.", error: true);
        }
        return null;
    }

    private static void Run(string format, string name, Func<(string? Path, string Message)> export)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            var (path, message) = export();
            if (path is null)
            {
                ExportNotice.Say(message, error: true);
                return;
            }
            LastWritten = path;
            Log.Info($"Exported {format} to {path} in {watch.ElapsedMilliseconds} ms");
            ExportNotice.Say(message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Could not export {format} '{UserText.OneLine(name)}': {e.Message}");
            ExportNotice.Say($"{ExportMessages.CannotExport(format)}: {ExportFolder.Describe(e)}", error: true);
        }
    }
}
