using System.Text;

namespace Studio.Desktop;

/// <summary>
/// What must hold before the app starts: a data folder it can write to, a readable settings file, a script
/// that is text. Each check gives one line saying what is wrong, or null.
/// </summary>
public static class StartupChecks
{
    /// <summary>The folder exists (or can be made) and takes a file.</summary>
    public static string? DataFolderProblem(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) return "the data folder name is empty";
        if (File.Exists(dir)) return $"the data folder {dir} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the data folder {dir} is not writable ({OneLine(e.Message)})";
        }
        return null;
    }

    /// <summary>An existing settings file can be read (its content is checked when it is loaded).</summary>
    public static string? SettingsProblem(string dir)
    {
        var path = Path.Combine(dir, "settings.json");
        if (Directory.Exists(path)) return $"{path} is a folder, not a settings file";
        if (!File.Exists(path)) return null;
        try
        {
            using var _ = File.OpenRead(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot read {path} ({OneLine(e.Message)})";
        }
    }

    /// <summary>The script's text, or null with <paramref name="problem"/> saying why it cannot be played.</summary>
    public static string? ReadScript(string path, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path)) { problem = $"the script {path} is a folder, not a file"; return null; }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read script {path} ({OneLine(e.Message)})";
            return null;
        }
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { text = "\0"; }
        // NUL and other control bytes (tabs and line ends aside) mean a binary file: say so, never echo it.
        if (text.Any(c => char.IsControl(c) && c is not '\n' and not '\r' and not '\t'))
        {
            problem = $"the script {path} is not a text file";
            return null;
        }
        return text.TrimStart('\uFEFF');
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
