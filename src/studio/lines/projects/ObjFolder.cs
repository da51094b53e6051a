using System.Text;
using Studio.Platform.Core;

namespace Studio.Lines;

/// <summary>
/// The OBJ files of one project folder, as the line and stroke modes write them: the folder must stay inside
/// the data folder (no link on the way), every file goes in through a temporary file and a rename (the old
/// version stays whole until the new one is complete, and a link in its place is replaced, never written
/// through), and the earlier export's other files go only once every new one is in place. Files the app did
/// not write are never deleted.
/// </summary>
public static class ObjFolder
{
    /// <summary>
    /// Writes the files into <paramref name="folder"/> (made when missing), then deletes the app's other OBJ
    /// files there. Nothing is made or deleted when there is nothing to write. The number of files written.
    /// </summary>
    /// <exception cref="PathRefusedException">the folder leads outside the data folder</exception>
    public static int Export(string folder, IEnumerable<(string File, string Text)> files)
    {
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (file, text) in files)
        {
            if (written.Count == 0) PathGuard.CreateFolder(DataFolders.Persistent, folder);
            WriteReplacing(folder, file, text);
            written.Add(file);
        }
        if (written.Count > 0) RemoveAppFiles(folder, written);
        return written.Count;
    }

    /// <summary>Deletes the app's OBJ files in <paramref name="folder"/> except <paramref name="keep"/>; a link goes itself, never what it points to.</summary>
    public static void RemoveAppFiles(string folder, IReadOnlySet<string> keep)
    {
        PathGuard.CheckInside(DataFolders.Persistent, folder);
        if (FileKinds.Of(Path.TrimEndingDirectorySeparator(folder)) != FileKinds.Kind.Directory) return;
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder).ToList())
        {
            string name = Path.GetFileName(entry);
            if (!LineFileName.IsWrittenByApp(name) || keep.Contains(name)) continue;
            if (FileKinds.Of(entry) is FileKinds.Kind.Regular or FileKinds.Kind.Link) File.Delete(entry);
        }
    }

    private static void WriteReplacing(string folder, string file, string text)
    {
        string temporary = $"{folder}.{file}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
                stream.Write(new UTF8Encoding(false).GetBytes(text));
            File.Move(temporary, folder + file, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
