using System.Globalization;
using System.Text.RegularExpressions;
using Studio.Benchmarks.Voxel;
using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;
using Studio.Storage;
using Xunit.Abstractions;

namespace EndToEnd.Tests;

/// <summary>
/// The benchmarks' 100,000-cube project in the real window, as a person uses it: opened from the project
/// panel, looked at from above, a cube placed on top of the build, a loaded cube and the placed one deleted,
/// saved, and opened again in a new run. What is stored is checked cube by cube, and the pictures by the
/// share of cube colours over the workspace.
/// </summary>
[Collection(InProcessDatabase.Name)]
public class BigProjectTests(ITestOutputHelper log)
{
    private const string Name = "Cien mil";
    private const int Count = 100_000;

    // Where the taps land: the middle of the build seen from above, and a column nearer the camera (a tap
    // ray is 50 units long, so the far side of the build, though shown, cannot be edited from here).
    private static readonly (int X, int Y) PlaceAt = (640, 400), DeleteAt = (820, 500);
    // The workspace's part of the window: right of the tool bar, under the top bar, above the toasts.
    private const int AreaLeft = 260, AreaTop = 90, AreaRight = 1280, AreaBottom = 580;

    [WindowFact]
    public void AHundredThousandCubesAreShownEditedSavedAndOpenedAgain()
    {
        using var studio = new StudioProcess();
        var layout = BigWorkspaceLayout.Cubes(Count);
        Seed(studio.DataDir, layout);
        var stored = Cells(layout);
        try { Session(studio, stored); }
        finally { KeepPictures(studio.DataDir, "empty", "after", "placed", "deleted", "edited", "reopened"); }
    }

    private void Session(StudioProcess studio, Dictionary<(int X, int Y, int Z), (Color Colour, int Kind)> stored)
    {
        string Shot(string name) => Path.Combine(studio.DataDir, name + ".png");
        string placedSaved = Path.Combine(studio.DataDir, "placed-saved"), checkedPlaced = Path.Combine(studio.DataDir, "checked");

        // One run: open, look, place and save (the test reads the stored blob while the app waits), delete
        // a loaded cube and the placed one, save again.
        var running = studio.Start($"""
            wait 1
            {VoxelScripts.OpenFreeBuild}
            wait 2.5
            {LookFromAbove}
            screenshot {Shot("empty")}
            {OpenFromPanel}
            screenshot {Shot("after")}
            tap {PlaceAt.X} {PlaceAt.Y}
            wait 0.4
            screenshot {Shot("placed")}
            {Save("place")}
            # Its file tells the test the save is done.
            dump {placedSaved}
            waitfile 60 {checkedPlaced}
            {DeleteTool}
            wait 0.2
            tap {DeleteAt.X} {DeleteAt.Y}
            wait 0.4
            screenshot {Shot("deleted")}
            tap {PlaceAt.X} {PlaceAt.Y}
            wait 0.4
            {Save("edit")}
            wait 3
            screenshot {Shot("edited")}
            quit
            """);
        string output;
        (int X, int Y, int Z) placed;
        try
        {
            WaitFor(placedSaved, running);
            // Stored after the place: every cube of the project and one more, on top of a column.
            var afterPlace = StoredCells(studio);
            var added = afterPlace.Keys.Except(stored.Keys).ToList();
            Assert.True(afterPlace.Count == Count + 1 && added.Count == 1, $"after placing one cube {afterPlace.Count} are stored, {added.Count} of them new");
            placed = added[0];
            Assert.True(placed.Y == BigWorkspaceLayout.Height + 1 && stored.ContainsKey((placed.X, BigWorkspaceLayout.Height, placed.Z)),
                $"the placed cube is at {placed}, not on top of a column");
            Assert.All(stored, c => Assert.Equal(c.Value, afterPlace[c.Key]));
        }
        finally
        {
            File.WriteAllText(checkedPlaced, "");
            output = running.Finish().output;
            log.WriteLine(output);
        }
        Assert.DoesNotContain("[Error]", output);

        // Stored after the deletes: the project less one top cube, and not the placed one.
        var edited = StoredCells(studio);
        var gone = stored.Keys.Except(edited.Keys).ToList();
        Assert.True(edited.Count == Count - 1 && gone.Count == 1, $"after deleting two cubes {edited.Count} are stored, {gone.Count} of the project's gone");
        Assert.Equal(BigWorkspaceLayout.Height, gone[0].Y);
        Assert.False(edited.ContainsKey(placed), "the placed cube was saved after its delete");
        Assert.All(edited, c => Assert.Equal(stored[c.Key], c.Value));

        // A new run opens what was saved: every cube is there, since saving it again stores the same set.
        (int code, string reopenOutput) = studio.Run($"""
            wait 1
            {VoxelScripts.OpenFreeBuild}
            wait 2.5
            {LookFromAbove}
            {OpenFromPanel}
            screenshot {Shot("reopened")}
            {Save("reopen")}
            quit
            """);
        Assert.True(code == 0, reopenOutput);
        Assert.DoesNotContain("dañados", reopenOutput);
        var reopened = StoredCells(studio);
        Assert.Equal(edited.Count, reopened.Count);
        Assert.All(reopened, c => Assert.Equal(edited[c.Key], c.Value));

        CheckPictures(Shot);

        var times = $"100,000 cubes in the window: open {Span(output, "open")} ms, save {Span(output, "place")} ms; " +
            $"reopened {Span(reopenOutput, "open")} ms, saved {Span(reopenOutput, "reopen")} ms";
        log.WriteLine(times);
        TestReport.Add(times);
    }

    // The room alone before the open; the build over nearly all the workspace after, in every colour; each
    // edit drawn where it was made, and only there; the reopened build as it was left.
    private void CheckPictures(Func<string, string> shot)
    {
        double empty = CubeShare(shot("empty")).Total;
        log.WriteLine($"empty: cube colours {empty:P1}");
        Assert.True(empty < 0.1, $"the empty workspace shows cube colours: {empty:P0}");
        foreach (var name in new[] { "after", "edited", "reopened" })
        {
            var (total, each) = CubeShare(shot(name));
            log.WriteLine($"{name}: cube colours {total:P1} ({string.Join(", ", each.Select(s => s.ToString("P1", CultureInfo.InvariantCulture)))})");
            Assert.True(total > 0.8, $"{name}: cube colours cover only {total:P0} of the workspace");
            Assert.True(each.Min() > 0.04, $"{name}: a colour of the build is missing ({string.Join(", ", each.Select(s => s.ToString("P0", CultureInfo.InvariantCulture)))})");
        }
        // A few pixels of slack for the workspace's smoothing, which the runs' differing frame counts may leave apart.
        int drawn = Differing(shot("after"), shot("placed"), PlaceAt), deleted = Differing(shot("placed"), shot("deleted"), DeleteAt),
            untouched = Differing(shot("placed"), shot("deleted"), PlaceAt), taken = Differing(shot("after"), shot("edited"), PlaceAt),
            same = Differing(shot("edited"), shot("reopened"), DeleteAt);
        log.WriteLine($"changed pixels: placed {drawn}, deleted {deleted}, elsewhere {untouched}, placed and deleted {taken}, reopened {same}");
        Assert.True(drawn > 300, $"the placed cube is not drawn ({drawn} pixels changed)");
        Assert.True(deleted > 100, $"the deleted cube is still drawn ({deleted} pixels changed)");
        Assert.True(untouched < 20, $"deleting one cube changed {untouched} pixels of another place");
        Assert.True(taken < 20, $"the placed cube is still drawn after its delete ({taken} pixels differ)");
        Assert.True(same < 20, $"the reopened build looks different where a cube was deleted ({same} pixels differ)");
    }

    // The device camera walked up over the table: the build's far side shows, and the target stays found.
    private const string LookFromAbove = """
        keydown E
        wait 2
        keyup E
        wait 0.3
        """;

    // The project panel: the stored list, the project's "Abrir", the yes; the panel closed again once it has loaded.
    private static readonly string OpenFromPanel = $"""
        {VoxelScripts.OpenProjects}
        wait 0.3
        {VoxelScripts.ShowList}
        wait 0.3
        tapbutton 5 Abrir
        wait 0.3
        mark open
        tapbutton 5 Sí
        waittext 30 Proyecto cargado: {Name}
        mark open-done
        {VoxelScripts.OpenProjects}
        wait 0.5
        """;

    private const string DeleteTool = "tap 135 198";

    private static string Save(string mark) => $"""
        {VoxelScripts.OpenProjects}
        wait 0.3
        tapbutton 5 Guardar
        wait 0.3
        mark {mark}
        tapbutton 5 Sí
        waittext 30 Proyecto guardado: {Name}
        mark {mark}-done
        {VoxelScripts.OpenProjects}
        wait 0.3
        """;

    private static void Seed(string dataDir, CubeData[] cubes)
    {
        using var runner = new HeadlessRunner(dataDir);
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        runner.LoadScene("Seed", _ => new SceneObject("DatabaseManager").AddComponent<DatabaseManager>());
        runner.Step();
        DatabaseManager.Running.CreateCubeProject(Name, BinarySaveSystem.ToBlob(new ProjectData(Name, cubes)));
    }

    // The stored cubes by cell: colour and kind.
    private static Dictionary<(int X, int Y, int Z), (Color Colour, int Kind)> StoredCells(StudioProcess studio) =>
        Cells(studio.StoredCubes(Name));

    private static Dictionary<(int X, int Y, int Z), (Color Colour, int Kind)> Cells(IEnumerable<CubeData?> cubes)
    {
        var cells = new Dictionary<(int, int, int), (Color, int)>();
        foreach (var cube in cubes)
        {
            Assert.NotNull(cube);
            var p = cube.Position;
            var cell = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            Assert.True(cell.Item1 == p.X && cell.Item2 == p.Y && cell.Item3 == p.Z, $"a cube off the cells: {p}");
            Assert.True(cells.TryAdd(cell, (cube.Color, cube.curType)), $"two cubes in the cell {cell}");
        }
        return cells;
    }

    private static void WaitFor(string file, StudioProcess.Running running)
    {
        var limit = DateTime.UtcNow.AddSeconds(90);
        while (!File.Exists(file))
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException($"the app did not write {file}: {running.Finish(TimeSpan.FromSeconds(1)).output}");
            Thread.Sleep(50);
        }
    }

    // Pixels that differ between two pictures in a square of 60 around a point of the window.
    private static int Differing(string first, string second, (int X, int Y) at)
    {
        Texture2D a = Png.Decode(File.ReadAllBytes(first)), b = Png.Decode(File.ReadAllBytes(second));
        int n = 0;
        for (int y = at.Y - 30; y < at.Y + 30; y++)
            for (int x = at.X - 30; x < at.X + 30; x++)
            {
                Color p = a.GetPixel(x, a.Height - 1 - y), q = b.GetPixel(x, b.Height - 1 - y);
                if (MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B))) > 0.1f) n++;
            }
        return n;
    }

    /// <summary>
    /// The share of the workspace's pixels that are a colour of the build (a palette colour, lit or shaded),
    /// in all and per colour.
    /// </summary>
    private static (double Total, double[] Each) CubeShare(string png)
    {
        var image = Png.Decode(File.ReadAllBytes(png));
        var palette = BigWorkspaceLayout.Palette;
        var counts = new int[palette.Length];
        int all = 0;
        for (int y = AreaTop; y < AreaBottom; y++)
            for (int x = AreaLeft; x < AreaRight; x++, all++)
            {
                var c = image.GetPixel(x, image.Height - 1 - y);
                for (int i = 0; i < palette.Length; i++)
                    if (Shade(c, palette[i])) { counts[i]++; break; }
            }
        return (counts.Sum() / (double)all, counts.Select(n => n / (double)all).ToArray());
    }

    // Whether the pixel is the colour under some light: a multiple of it, give or take the face pattern.
    private static bool Shade(Color c, Color p)
    {
        float k = (c.R * p.R + c.G * p.G + c.B * p.B) / (p.R * p.R + p.G * p.G + p.B * p.B);
        float dr = c.R - k * p.R, dg = c.G - k * p.G, db = c.B - k * p.B;
        return k is > 0.45f and < 1.3f && dr * dr + dg * dg + db * db < 0.08f * 0.08f;
    }

    // Milliseconds between a mark and its "-done" mark in the app's output.
    private static long Span(string output, string mark)
    {
        long At(string name) => long.Parse(Regex.Match(output, $"^mark {Regex.Escape(name)} (\\d+)", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        return At(mark + "-done") - At(mark);
    }

    // With STUDIO_KEEP_PICTURES set to a folder, the pictures stay there for people to look at.
    private static void KeepPictures(string dataDir, params string[] shots)
    {
        if (Environment.GetEnvironmentVariable("STUDIO_KEEP_PICTURES") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        foreach (var shot in shots.Where(s => File.Exists(Path.Combine(dataDir, s + ".png"))))
            File.Copy(Path.Combine(dataDir, shot + ".png"), Path.Combine(dir, $"big-project-{shot}.png"), overwrite: true);
    }
}
