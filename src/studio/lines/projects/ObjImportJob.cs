using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Lines;

/// <summary>
/// Reads the OBJ files of one folder into meshes off the frame thread, within one budget for the whole import
/// (bytes read and face corners built, all files together), so a folder of large files can neither freeze
/// the frame nor take the memory. Only regular files are read. The first file that cannot be read ends the
/// job with its reason; nothing of the others is kept then.
/// </summary>
public sealed class ObjImportJob
{
    /// <summary>Bytes an import reads at most, all files together.</summary>
    public const long MaxTotalBytes = ObjImporter.MaxFileBytes;

    /// <summary>Face corners (each one vertex) an import builds at most, all files together.</summary>
    public const int MaxTotalCorners = ObjImporter.MaxCorners;

    private readonly Task _task;
    private volatile int _done;

    public IReadOnlyList<string> Files { get; }

    /// <summary>The meshes in file order, once <see cref="IsCompleted"/> and no <see cref="Failure"/>.</summary>
    public List<(string File, Mesh Mesh)> Meshes { get; } = new();

    /// <summary>The file that stopped the import and why (the exception), when one did.</summary>
    public (string File, Exception Error)? Failure { get; private set; }

    public int FilesRead => _done;
    public bool IsCompleted => _task.IsCompleted;

    private ObjImportJob(string folder, IReadOnlyList<string> files)
    {
        Files = files;
        _task = Task.Run(() => Read(folder));
    }

    /// <summary>Starts reading <paramref name="files"/> (names inside <paramref name="folder"/>, ending in "/").</summary>
    public static ObjImportJob Start(string folder, IReadOnlyList<string> files) => new(folder, files);

    /// <summary>Waits for the end (a scene that closes while an import runs).</summary>
    public void Wait(TimeSpan timeout) => _task.Wait(timeout);

    private void Read(string folder)
    {
        long bytesLeft = MaxTotalBytes;
        int cornersLeft = MaxTotalCorners;
        foreach (var file in Files)
        {
            try
            {
                long size = new FileInfo(folder + file).Length;
                if (size > bytesLeft)
                    throw new PathRefusedException($"the import would read more than {MaxTotalBytes} bytes", file,
                        $"no cabe: la importación pasaría de {MaxTotalBytes / (1024 * 1024)} MB en total");
                var mesh = ObjImporter.ImportFile(folder + file, bytesLeft, cornersLeft);
                bytesLeft -= size;
                cornersLeft -= mesh.VertexCount;
                Meshes.Add((file, mesh));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Failure = (file, e);
                Meshes.Clear();
                return;
            }
            _done++;
        }
    }

    /// <summary>Why a file could not be imported, in Spanish, without its name (the caller names it once).</summary>
    public static string Reason(Exception e) => ObjImporter.SpanishReason(e) ?? e switch
    {
        PathRefusedException refused => refused.Reason,
        FileNotFoundException => "ya no está en la carpeta",
        UnauthorizedAccessException => "no hay permiso para leerlo",
        InvalidDataException => "no es un archivo OBJ que se pueda leer",
        _ => "no se pudo leer",
    };
}
