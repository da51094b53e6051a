namespace Studio.Platform.Core;

/// <summary>
/// The log file, kept to a size: once it reaches <see cref="MaxBytes"/> it becomes "NAME.1" (the older ones
/// move up to "NAME.2" and "NAME.3", the oldest is dropped) and a fresh file starts. Lines go out through
/// <see cref="AppendOnlyFile"/>, so several instances on one data folder can share it.
/// </summary>
/// <remarks>
/// The size is looked at every <see cref="CheckEvery"/> bytes this instance wrote, and the file is then
/// opened again by its name, so an instance whose file another one rotated away follows to the new file
/// instead of growing the old one. Two instances that find it full at the same moment may both rotate,
/// which moves the older files up one more place; no line is lost but the oldest file.
/// </remarks>
internal sealed class RotatingLogFile : IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    public const int Kept = 3;

    private readonly string _path;
    private AppendOnlyFile _file;
    private long _sinceCheck;

    public long MaxBytes { get; }
    private long CheckEvery => Math.Max(1, MaxBytes / 64);

    private RotatingLogFile(string path, long maxBytes)
    {
        _path = path;
        MaxBytes = maxBytes;
        RotateIfFull();
        _file = AppendOnlyFile.Open(path);
    }

    /// <summary>Opens (creating it when missing) the log at <paramref name="path"/>; throws <see cref="IOException"/> when it cannot.</summary>
    public static RotatingLogFile Open(string path, long maxBytes = DefaultMaxBytes) => new(path, maxBytes);

    public void AppendLine(string line)
    {
        _file.AppendLine(line);
        _sinceCheck += line.Length + 1;
        if (_sinceCheck < CheckEvery) return;
        _sinceCheck = 0;
        _file.Dispose();
        RotateIfFull();
        _file = AppendOnlyFile.Open(_path);
    }

    private void RotateIfFull()
    {
        var info = new FileInfo(_path);
        if (!info.Exists || info.Length < MaxBytes) return;
        try
        {
            for (int i = Kept; i >= 1; i--)
            {
                var from = i == 1 ? _path : $"{_path}.{i - 1}";
                if (File.Exists(from)) File.Move(from, $"{_path}.{i}", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be moved (another instance just did it, a read-only folder) keeps the log going
            // where it is; the next check tries again.
            Console.Error.WriteLine($"[Warning] Cannot rotate the log file {_path}: {e.Message}");
        }
    }

    public void Dispose() => _file.Dispose();
}
