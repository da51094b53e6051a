namespace Studio.Platform.Core;

/// <summary>
/// Keeps the app's file work inside the folder it belongs to: a path is used only when it lies under its
/// root by name and no part of it below the root is a link (so its real path is under the root too), and a
/// folder is deleted by removing links themselves, never what they point to.
/// </summary>
public static class PathGuard
{
    /// <summary>
    /// Refuses <paramref name="path"/> unless it lies below <paramref name="root"/> and every part of it that
    /// exists below the root is a plain folder (the last part may also be a regular file). Parts that do not
    /// exist yet are fine: whatever makes them makes plain ones.
    /// </summary>
    /// <exception cref="PathRefusedException">the path leaves the root, or a part is a link, pipe or device</exception>
    public static void CheckInside(string root, string path)
    {
        string top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (full == top) return;
        if (!full.StartsWith(top + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new PathRefusedException($"{path} is outside {root}", Path.GetFileName(full), "queda fuera de la carpeta de datos");
        string current = top;
        var parts = full[(top.Length + 1)..].Split(Path.DirectorySeparatorChar);
        for (int i = 0; i < parts.Length; i++)
        {
            current = Path.Combine(current, parts[i]);
            var kind = FileKinds.Of(current);
            if (kind == FileKinds.Kind.Missing) return;
            bool last = i == parts.Length - 1;
            if (kind == FileKinds.Kind.Directory || (last && kind == FileKinds.Kind.Regular)) continue;
            throw FileKinds.NotRegular(current, kind);
        }
    }

    /// <summary>Makes the folder (and missing parents) after checking it stays inside <paramref name="root"/>.</summary>
    public static void CreateFolder(string root, string folder)
    {
        CheckInside(root, folder);
        Directory.CreateDirectory(folder);
        // Made now, so checked again: nothing may have slipped a link in on the way.
        CheckInside(root, folder);
    }

    /// <summary>
    /// Deletes <paramref name="folder"/> and everything in it, after checking it is inside <paramref name="root"/>:
    /// links inside are removed themselves, never followed.
    /// </summary>
    public static void DeleteFolder(string root, string folder)
    {
        CheckInside(root, folder);
        if (FileKinds.Of(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder))) == FileKinds.Kind.Missing) return;
        DeleteTree(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
    }

    private static void DeleteTree(string folder)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder).ToList())
        {
            if (FileKinds.Of(entry) == FileKinds.Kind.Directory) DeleteTree(entry);
            // A link (to a folder or a file), a file, a pipe: the entry itself goes.
            else File.Delete(entry);
        }
        Directory.Delete(folder);
    }
}
