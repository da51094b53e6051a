using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Studio.Storage;

namespace EndToEnd.Tests;

/// <summary>Runs the built executable in a real window with an input script, in a data folder of its own.</summary>
internal sealed class StudioProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    public StudioProcess()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "studio-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    public string DataDir { get; }

    /// <summary>
    /// A shell script run in a mount namespace of the app's own, in which <c>"$@"</c> starts the app (e.g. on a
    /// full disk made of a small tmpfs, copying what it wrote out after); null starts the app as it is. Needs
    /// <see cref="CanMountReadOnly"/>.
    /// </summary>
    public string? NamespaceScript { get; set; }

    /// <summary>The gallery's pictures folder of this run.</summary>
    public string PicturesDir => Path.Combine(DataDir, "Pictures");

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no DISPLAY: run the window tests under a display (scripts/test.sh uses xvfb-run)"
            : null;

    /// <summary>The run's project database, opened read-only (the app may still be running).</summary>
    public SqliteConnection ReadDatabase()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(DataDir, "projects.db"),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>The decoded cubes of the stored cube project of that name.</summary>
    public CubeData?[] StoredCubes(string name)
    {
        using var connection = ReadDatabase();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT cubes FROM cube_project WHERE name = @name";
        query.Parameters.AddWithValue("@name", name);
        var blob = (byte[]?)query.ExecuteScalar();
        Assert.NotNull(blob);
        lock (Decoding)
        {
            BinarySaveSystem.LoadProject(blob);
            return BinarySaveSystem.myProjectData?.cubesData ?? [];
        }
    }

    /// <summary>Held while a blob is decoded: the decoder hands its result over through a static, and test classes run side by side.</summary>
    public static readonly object Decoding = new();

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "studio.dll");

    /// <summary>Plays the script (one command a line) and returns the exit code and everything the app printed.</summary>
    /// <remarks>
    /// With <paramref name="readOnlyFile"/>, the app runs in a mount namespace of its own where that file is a
    /// read-only mount, as on a read-only volume (root is refused writing too). See <see cref="CanMountReadOnly"/>.
    /// </remarks>
    public (int exitCode, string output) Run(string script, string? scene = null, string? readOnlyFile = null, params string[] extraArgs) =>
        Start(script, scene, readOnlyFile, extraArgs).Finish();

    /// <summary>Starts the script without waiting, so several copies of the app can run side by side.</summary>
    public Running Start(string script, string? scene = null, string? readOnlyFile = null, params string[] extraArgs)
    {
        var scriptFile = Path.Combine(DataDir, "script.txt");
        File.WriteAllText(scriptFile, script);
        bool own = readOnlyFile is not null || NamespaceScript is not null;
        var start = new ProcessStartInfo(own ? "unshare" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Pictures saved to the gallery stay in the run's own folder, never the user's.
        start.Environment["XDG_PICTURES_DIR"] = PicturesDir;
        if (readOnlyFile is not null)
            foreach (var arg in new[] { "-rm", "sh", "-c", ReadOnlyMount, readOnlyFile, "dotnet" }) start.ArgumentList.Add(arg);
        else if (NamespaceScript is not null)
            foreach (var arg in new[] { "-rm", "sh", "-c", NamespaceScript, "sh", "dotnet" }) start.ArgumentList.Add(arg);
        // The geometric tracker: these tests tap at exact places on the workspace.
        foreach (var arg in new[] { Executable, "--data-dir", DataDir, "--script", scriptFile, "--tracker", "geometric" }) start.ArgumentList.Add(arg);
        if (scene is not null) { start.ArgumentList.Add("--scene"); start.ArgumentList.Add(scene); }
        foreach (var arg in extraArgs) start.ArgumentList.Add(arg);
        return new Running(Process.Start(start)!);
    }

    public sealed class Running(Process process)
    {
        private readonly Task<string> _stdout = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> _stderr = process.StandardError.ReadToEndAsync();

        public (int exitCode, string output) Finish(TimeSpan? within = null)
        {
            var limit = within ?? Timeout;
            using (process)
            {
                if (!process.WaitForExit(limit))
                {
                    process.Kill(entireProcessTree: true);
                    throw new TimeoutException($"studio did not finish its script within {limit.TotalSeconds} s");
                }
                return (process.ExitCode, _stdout.Result + _stderr.Result);
            }
        }
    }

    private const string ReadOnlyMount = "mount --bind \"$0\" \"$0\" && mount -o remount,bind,ro \"$0\" && exec \"$@\"";

    /// <summary>Whether this machine lets a test make a file a read-only mount (user and mount namespaces).</summary>
    public static bool CanMountReadOnly()
    {
        var probe = Path.Combine(Path.GetTempPath(), "studio-ro-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "");
        try
        {
            var start = new ProcessStartInfo("unshare") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "-rm", "sh", "-c", ReadOnlyMount, probe, "sh", "-c", "if touch \"$1\" 2>/dev/null; then exit 1; fi", "sh", probe }) start.ArgumentList.Add(arg);
            using var p = Process.Start(start);
            if (p is null || !p.WaitForExit(10_000)) return false;
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
        finally { File.Delete(probe); }
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
