using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Runs the built executable in a real window with an input script, in a data folder of its own.</summary>
internal sealed class StudioProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public StudioProcess()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "studio-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }

    /// <summary>The gallery's pictures folder of this run.</summary>
    public string PicturesDir => Path.Combine(DataDir, "Pictures");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no DISPLAY: run the window tests under a display (scripts/test.sh uses xvfb-run)"
            : null;

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "studio.dll");

    /// <summary>Plays the script (one command a line) and returns the exit code and everything the app printed.</summary>
    public (int exitCode, string output) Run(string script, string? scene = null)
    {
        var scriptFile = Path.Combine(DataDir, "script.txt");
        File.WriteAllText(scriptFile, script);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Pictures saved to the gallery stay in the run's own folder, never the user's.
        start.Environment["XDG_PICTURES_DIR"] = PicturesDir;
        foreach (var arg in new[] { Executable, "--data-dir", DataDir, "--script", scriptFile }) start.ArgumentList.Add(arg);
        if (scene is not null) { start.ArgumentList.Add("--scene"); start.ArgumentList.Add(scene); }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"studio did not finish its script within {Timeout.TotalSeconds} s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
