using System.Diagnostics;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Recovery;
using Studio.Storage;

namespace EndToEnd.Tests;

/// <summary>
/// The app killed at random moments while it builds, many times over: each start recovers the copy the last
/// one left and builds on; whatever moment the kill came, the copy on disk is whole and holds at least the
/// work of the copy before it.
/// </summary>
public class CrashRecoveryTests
{
    private const int Kills = 20, SeedCubes = 4000;

    [Fact]
    public void Killing_the_app_at_random_moments_never_leaves_a_broken_copy_nor_loses_an_autosave()
    {
        var data = Path.Combine(Path.GetTempPath(), "studio-kill-" + Guid.NewGuid().ToString("N"));
        var store = new RecoveryStore(Path.Combine(data, RecoveryStore.FolderName));
        try
        {
            // A large workspace makes every autosave write long enough for kills to land inside it.
            store.Write("FreeBuild", () => Seed(SeedCubes));
            Assert.True(store.Flush());
            var script = Path.Combine(data, "build.txt");
            File.WriteAllText(script, "tapbutton 30 Recuperar\nwait 0.5\n" +
                string.Concat(Enumerable.Repeat("tap 640 330\nwait 0.25\n", 400)) + "quit\n");

            var random = new Random(30);
            int previous = SeedCubes, duringWrite = 0, grew = 0;
            for (int kill = 0; kill < Kills; kill++)
            {
                using var app = Start(data, script);
                // Every other kill waits for a write to begin and lands inside it; the others come at random.
                if (kill % 2 == 1 ? KillDuringWrite(app, store.PathOf("FreeBuild") + ".tmp") : KillAt(app, random.Next(1200, 3500)))
                    duringWrite++;
                app.WaitForExit(10_000);

                var found = store.List();
                var copy = Assert.Single(found, f => f.Mode == "FreeBuild");
                Assert.True(copy.Copy is not null, $"kill {kill}: the copy on disk is broken: {copy.Problem}");
                Assert.Empty(Directory.GetFiles(store.Folder, "*damaged*"));
                int cubes = CubesIn(copy.Copy!);
                Assert.True(cubes >= previous, $"kill {kill}: the copy holds {cubes} cubes, the one before held {previous}");
                if (cubes > previous) grew++;
                previous = cubes;
            }
            Report($"Crash recovery: {Kills} kills, {duringWrite} with a write in progress, the copy grew after {grew}, {previous - SeedCubes} cubes built on top of {SeedCubes}");
            Assert.True(grew >= Kills / 2, $"the work grew after only {grew} of {Kills} kills");
            Assert.True(duringWrite >= Kills / 4, $"only {duringWrite} kills landed inside a write");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    // Spins on the temporary file's name: a write lasts a few milliseconds.
    private static bool KillDuringWrite(Process app, string temp)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(8))
            if (File.Exists(temp))
            {
                app.Kill();
                return true;
            }
        app.Kill();
        return false;
    }

    private static bool KillAt(Process app, int milliseconds)
    {
        Thread.Sleep(milliseconds);
        app.Kill();
        return false;
    }

    private static Process Start(string data, string script)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { StudioProcess.Executable, "--headless", "--data-dir", data, "--script", script, "--tracker", "geometric" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // Drained so a full pipe never stalls the app before its kill.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    // A slab of cubes covering the board, as free building stores them.
    private static RecoveryCopy Seed(int count)
    {
        var records = new CubeData?[count];
        for (int i = 0; i < count; i++) records[i] = new CubeData(new Vector3(i % 80 - 40, -(i / 3200), i / 80 % 40 - 20), new Color(0.2f, 0.5f, 0.9f, 1), 0);
        return new RecoveryCopy("FreeBuild", DateTime.UtcNow, -1, "", Thumbnail.Empty, BinarySaveSystem.ToBlob(new ProjectData("", records)));
    }

    private static int CubesIn(RecoveryCopy copy)
    {
        BinarySaveSystem.LoadProject(copy.Payload);
        return BinarySaveSystem.myProjectData?.cubesData?.Length ?? 0;
    }

    private static void Report(string line)
    {
        if (Environment.GetEnvironmentVariable("STUDIO_REPORT_FILE") is { Length: > 0 } file) File.AppendAllText(file, line + "\n");
        Console.WriteLine(line);
    }
}
