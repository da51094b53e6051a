namespace Studio.Platform.Core;

/// <summary>How much a line matters; <see cref="Debug"/> lines (one per ring, frame or message) are for finding faults.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame)
{
    public override string ToString() => $"[{Level}] {Text}";
}

/// <summary>
/// The engine log: every line goes to an in-memory list that tests read back with <see cref="Mark"/> and
/// <see cref="Since"/>; lines at <see cref="MinimumLevel"/> or above also go to the console (when echoing)
/// and to the log file in the data folder, each with its time (one whole append a line, kept to a size:
/// see <see cref="RotatingLogFile"/>).
/// </summary>
public static class Log
{
    private const int MaxKept = 20_000;
    private static readonly List<LogLine> s_lines = new();
    private static int s_dropped;
    private static RotatingLogFile? s_file;
    private static string? s_filePath;

    public static bool EchoToConsole { get; set; } = true;

    /// <summary>The least level that reaches the console and the file (<c>--log-level</c>).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>The size at which the log file is rotated; applies to the next <see cref="OpenFile"/>.</summary>
    public static long MaxFileBytes { get; set; } = RotatingLogFile.DefaultMaxBytes;

    /// <summary>Raised for every line, after it is recorded.</summary>
    public static event Action<LogLine>? LineWritten;

    /// <summary>A line for finding faults, written often (each ring, frame or message): out of the file unless asked for.</summary>
    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Error(Exception e) => Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}");

    /// <summary>A position in the log; lines written after it are returned by <see cref="Since"/>.</summary>
    public static int Mark() => s_dropped + s_lines.Count;

    public static IReadOnlyList<LogLine> Since(int mark)
    {
        int start = Math.Max(0, mark - s_dropped);
        return start >= s_lines.Count ? Array.Empty<LogLine>() : s_lines.GetRange(start, s_lines.Count - start);
    }

    public static IReadOnlyList<LogLine> All => s_lines;

    /// <summary>Opens (or switches) the log file. Lines already written stay where they were.</summary>
    public static void OpenFile(string path)
    {
        if (s_filePath == path) return;
        CloseFile();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            s_file = RotatingLogFile.Open(path, MaxFileBytes);
            s_filePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s_file = null;
            s_filePath = null;
            Console.Error.WriteLine($"[Warning] Cannot open log file {path}: {e.Message}");
        }
    }

    public static void CloseFile()
    {
        s_file?.Dispose();
        s_file = null;
        s_filePath = null;
    }

    /// <summary>Forgets the in-memory lines (a fresh engine starts with an empty log).</summary>
    public static void ClearMemory()
    {
        s_dropped += s_lines.Count;
        s_lines.Clear();
    }

    private static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, Time.FrameCount);
        if (s_lines.Count >= MaxKept)
        {
            s_lines.RemoveRange(0, MaxKept / 2);
            s_dropped += MaxKept / 2;
        }
        s_lines.Add(line);
        if (level >= MinimumLevel)
        {
            var now = DateTime.Now;
            if (EchoToConsole)
                (level <= LogLevel.Info ? Console.Out : Console.Error).WriteLine($"{now:HH:mm:ss.fff} {line}");
            // One whole append per line: another instance on the same data folder may be writing too.
            // One entry a line in the file, so it reads (and greps) line by line.
            try { s_file?.AppendLine($"{now:yyyy-MM-dd HH:mm:ss.fff} {line}".ReplaceLineEndings(" ")); }
            catch (IOException) { /* a full disk must not take the app down with it */ }
        }
        LineWritten?.Invoke(line);
    }
}
