using Studio.Platform.Core;

namespace Studio.Exports;

/// <summary>
/// Reads the cubes of a .vox file on disk: only a regular file (never a link, pipe or device), refused before
/// it is read when it is too big to be a cube project.
/// </summary>
public static class VoxImport
{
    /// <summary>A full 256³ model with its palette is about 67 MB; nothing the app can hold needs more.</summary>
    public const long MaxFileBytes = 80L * 1024 * 1024;

    public static List<ExportCube> ReadCubes(string path, IReadOnlyList<string> kindNames, int defaultKind)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"No existe el archivo {info.Name}", path);
        if (info.Length > MaxFileBytes)
            throw new VoxFormatException($"El archivo .vox ocupa {info.Length / (1024 * 1024)} MB: como mucho se leen {MaxFileBytes / (1024 * 1024)} MB");
        var file = VoxReader.Read(FileKinds.ReadRegular(path, MaxFileBytes));
        return VoxCubes.ToCubes(file, kindNames, defaultKind);
    }
}
