namespace Studio.Platform.Media;

/// <summary>
/// Whole-file writes that never leave a half-written file under the final name: the bytes go to a
/// temporary file in the same folder, reach the disk, and only then take the name. A write that fails
/// (a full disk, no inodes left) removes its temporary file and leaves any older file as it was.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files are hidden and end with this, so a folder listing never shows them as pictures.</summary>
    public const string TemporarySuffix = ".partial";

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/>, replacing the file there only once the new one is whole.</summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = WriteTemporary(path, bytes);
        try { File.Move(tmp, path, overwrite: true); }
        catch { TryDelete(tmp); throw; }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="path"/> only if no file has that name; false when one
    /// has (another program may have taken it meanwhile: nothing of it is touched).
    /// </summary>
    public static bool TryWriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        if (File.Exists(path)) return false;
        var tmp = WriteTemporary(path, bytes);
        try
        {
            // Without overwriting, the name is taken by a hard link, which fails if the name exists.
            File.Move(tmp, path, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            TryDelete(tmp);
            return false;
        }
        catch { TryDelete(tmp); throw; }
    }

    /// <summary>Removes temporary files that writes killed half-way left in <paramref name="folder"/> more than <paramref name="age"/> ago.</summary>
    public static void RemoveLeftovers(string folder, TimeSpan age)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "." + "*" + TemporarySuffix))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > age) TryDelete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string WriteTemporary(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var tmp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}{TemporarySuffix}");
        try
        {
            using var file = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        return tmp;
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
