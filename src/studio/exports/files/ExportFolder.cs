using System.Globalization;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Exports;

/// <summary>
/// The folder "Exportados" in the data folder, where every exported file goes. A file is named after the
/// project (or the mode) and the time, and never replaces another: it is written whole to a temporary file
/// beside it and then renamed to a name nobody has taken, so a failed write (a full disk, a read-only
/// folder) leaves nothing behind.
/// </summary>
public static class ExportFolder
{
    public const string FolderName = "Exportados";

    public static string Path => System.IO.Path.Combine(DataFolders.Persistent, FolderName);

    /// <summary>
    /// Null when <paramref name="name"/> can start a file name in the folder; else the Spanish reason it cannot
    /// (a name that is a path, holds a slash or is only dots never names a file).
    /// </summary>
    public static string? Problem(string name)
    {
        var problem = ProjectFolderName.Check(name);
        return problem == ProjectFolderName.Problem.None ? null
            : $"«{UserText.OneLine(name)}» no sirve como nombre de archivo: {ProjectFolderName.Spanish(problem)}";
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as "NAME AAAA-MM-DD HH-MM-SS.EXT" (with " (2)", " (3)"... when taken)
    /// and returns the full path. Throws the IO error of a failed write, with no file left.
    /// </summary>
    public static string Write(string name, string extension, byte[] bytes, DateTime now) =>
        WriteAll(name, now, _ => [(extension, bytes)])[0];

    /// <summary>
    /// Writes files that belong together (an OBJ and its materials) under one free stem, which
    /// <paramref name="content"/> is given since the files may name each other: each is written to a
    /// temporary file first, and only when every one is whole are they renamed, never over another file.
    /// </summary>
    public static string[] WriteAll(string name, DateTime now, Func<string, IReadOnlyList<(string Extension, byte[] Bytes)>> content)
    {
        if (Problem(name) is { } problem) throw new ArgumentException(problem);
        // Inside the data folder for real: neither the folder nor anything on the way to it may be a link.
        PathGuard.CreateFolder(DataFolders.Persistent, Path);
        var folder = System.IO.Path.GetFullPath(Path);
        string stem = $"{name} {now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture)}";
        var probe = content(stem).Select(f => f.Extension).ToArray();
        for (int attempt = 2; probe.Any(e => File.Exists(System.IO.Path.Combine(folder, stem + e))); attempt++)
            stem = $"{name} {now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture)} ({attempt})";
        var files = content(stem);

        var temporary = new List<string>();
        var placed = new List<string>();
        try
        {
            foreach (var (_, bytes) in files)
            {
                string temp = System.IO.Path.Combine(folder, $".{Guid.NewGuid():N}.part");
                temporary.Add(temp);
                using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            var targets = files.Select(f => System.IO.Path.Combine(folder, stem + f.Extension)).ToArray();
            for (int i = 0; i < targets.Length; i++)
            {
                // Never over a file: one that appeared since the name was chosen stops the export.
                File.Move(temporary[i], targets[i], overwrite: false);
                placed.Add(targets[i]);
            }
            return targets;
        }
        catch
        {
            foreach (var t in temporary) TryDelete(t);
            foreach (var p in placed) TryDelete(p);
            throw;
        }
    }

    /// <summary>What went wrong with a write, for the screen.</summary>
    public static string Describe(Exception e) => e switch
    {
        ArgumentException => e.Message,
        PathRefusedException refused => refused.Spanish,
        UnauthorizedAccessException => $"no hay permiso para escribir en la carpeta {FolderName}",
        IOException io when (io.HResult & 0xFFFF) is 28 or 112 or 39 => "el disco está lleno",
        IOException io when (io.HResult & 0xFFFF) is 30 => $"la carpeta {FolderName} es de solo lectura",
        IOException => $"no se pudo escribir en la carpeta {FolderName}",
        _ => "error inesperado",
    };

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
