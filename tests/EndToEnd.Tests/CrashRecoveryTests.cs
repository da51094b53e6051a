using System.Diagnostics;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Recovery;
using Studio.Storage;

namespace EndToEnd.Tests;

/// <summary>
/// The app killed at random moments while work goes on, many times over: each start recovers the copy the
/// last one left and goes on; whatever moment the kill came (half of them inside a write of the copy), the
/// copy on disk is whole and holds at least the work of the copy before it.
/// </summary>
public class CrashRecoveryTests
{
    private const int SeedCubes = 4000;

    [Fact]
    public void Killing_free_building_twenty_times_never_leaves_a_broken_copy_nor_loses_an_autosave()
    {
        // A large workspace makes every autosave write long enough for kills to land inside it.
        var seed = new RecoveryCopy("FreeBuild", DateTime.UtcNow, -1, "", Thumbnail.Empty, BinarySaveSystem.ToBlob(new ProjectData("", Slab(SeedCubes))));
        KillLoop("FreeBuild", kills: 20, seed, string.Concat(Enumerable.Repeat("tap 640 330\nwait 0.25\n", 400)), CubesIn, minimum: SeedCubes);
    }

    // Each draws in its own way: lines by walking the device camera with the background held, paintings by drags.
    [Theory]
    [InlineData("Lines")]
    [InlineData("PointPaint")]
    [InlineData("TrailPaint")]
    public void Killing_the_drawing_modes_never_leaves_a_broken_copy_nor_loses_an_autosave(string mode)
    {
        string draw = mode == "Lines"
            ? string.Concat(Enumerable.Range(0, 60).Select(i => $"press 700 420\nkeydown {(i % 2 == 0 ? "D" : "A")}\nwait 0.5\nkeyup {(i % 2 == 0 ? "D" : "A")}\nrelease\nwait 0.2\n"))
            : "wait 3\n" + string.Concat(Enumerable.Range(0, 60).Select(i => $"drag 420 {430 + i % 8 * 20} 820 {440 + i % 8 * 20} 0.4\nwait 0.2\n"));
        KillLoop(mode, kills: 4, seed: null, draw, mode == "Lines" ? LinesIn : PaintingItemsIn, minimum: 0);
    }

    private static void KillLoop(string mode, int kills, RecoveryCopy? seed, string work, Func<RecoveryCopy, int> count, int minimum)
    {
        var data = Path.Combine(Path.GetTempPath(), "studio-kill-" + Guid.NewGuid().ToString("N"));
        var store = new RecoveryStore(Path.Combine(data, RecoveryStore.FolderName));
        Directory.CreateDirectory(data);
        try
        {
            if (seed is not null)
            {
                store.Write(mode, () => seed);
                Assert.True(store.Flush());
            }
            var first = Path.Combine(data, "first.txt");
            var again = Path.Combine(data, "again.txt");
            File.WriteAllText(first, work + "quit\n");
            File.WriteAllText(again, "tapbutton 30 Recuperar\nwait 0.5\n" + work + "quit\n");

            var random = new Random(30);
            int previous = minimum, duringWrite = 0, grew = 0;
            for (int kill = 0; kill < kills; kill++)
            {
                bool fresh = seed is null && kill == 0;
                using var app = Start(data, fresh ? first : again, fresh ? mode : null);
                // Every other kill waits for a write to begin and lands inside it; the others come at random.
                if (kill % 2 == 1 ? KillDuringWrite(app, store.PathOf(mode) + ".tmp") : KillAt(app, random.Next(2000, 4500)))
                    duringWrite++;
                app.WaitForExit(10_000);

                var found = store.List();
                Assert.Empty(Directory.GetFiles(store.Folder, "*damaged*"));
                if (found.Count == 0 && previous == 0) continue; // killed before the first copy
                var copy = Assert.Single(found, f => f.Mode == mode);
                Assert.True(copy.Copy is not null, $"{mode}, kill {kill}: the copy on disk is broken: {copy.Problem}");
                int items = count(copy.Copy!);
                Assert.True(items >= previous, $"{mode}, kill {kill}: the copy holds {items}, the one before held {previous}");
                if (items > previous) grew++;
                previous = items;
            }
            Report($"Crash recovery, {mode}: {kills} kills, {duringWrite} inside a write, the copy grew after {grew}, {previous - minimum} items added");
            Assert.True(grew >= kills / 2, $"{mode}: the work grew after only {grew} of {kills} kills");
            Assert.True(duringWrite >= kills / 4, $"{mode}: only {duringWrite} kills landed inside a write");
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
        while (until.Elapsed < TimeSpan.FromSeconds(10))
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

    private static Process Start(string data, string script, string? scene)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { StudioProcess.Executable, "--headless", "--data-dir", data, "--script", script, "--tracker", "geometric" })
            start.ArgumentList.Add(arg);
        if (scene is not null) { start.ArgumentList.Add("--scene"); start.ArgumentList.Add(scene); }
        var process = Process.Start(start)!;
        // Drained so a full pipe never stalls the app before its kill.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    // A slab of cubes covering the board, as free building stores them.
    private static CubeData?[] Slab(int count) =>
        Enumerable.Range(0, count).Select(i => (CubeData?)new CubeData(new Vector3(i % 80 - 40, -(i / 3200), i / 80 % 40 - 20), new Color(0.2f, 0.5f, 0.9f, 1), 0)).ToArray();

    private static int CubesIn(RecoveryCopy copy)
    {
        lock (StudioProcess.Decoding)
        {
            BinarySaveSystem.LoadProject(copy.Payload);
            return BinarySaveSystem.myProjectData?.cubesData?.Length ?? 0;
        }
    }

    private static int LinesIn(RecoveryCopy copy)
    {
        lock (StudioProcess.Decoding)
        {
            BinarySaveSystem.LoadStrokeProject(copy.Payload);
            return BinarySaveSystem.myProjectStrokeData?.strokeData?.Length ?? 0;
        }
    }

    // A painting's copy starts with its format and the number of strokes or trails.
    private static int PaintingItemsIn(RecoveryCopy copy) => BitConverter.ToInt32(copy.Payload, 4);

    private static void Report(string line)
    {
        if (Environment.GetEnvironmentVariable("STUDIO_REPORT_FILE") is { Length: > 0 } file) File.AppendAllText(file, line + "\n");
        Console.WriteLine(line);
    }
}
