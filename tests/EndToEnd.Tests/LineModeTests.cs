/*
 * Draws a red and a blue line, creates a project from them, exports it, clears the workspace and
 * loads the project back, all in one scripted run. Three screenshots carry the proof: coloured
 * pixels are counted as drawn, as cleared and as loaded, and the cleared picture is the baseline
 * for the loaded one. The exported files are then counted and, where assimp is installed, read by
 * it.
 */
using System.Diagnostics;
using Studio.Platform.Media;

namespace EndToEnd.Tests;

/// <summary>The line mode as a person uses it, in the real window, from the main menu.</summary>
public class LineModeTests
{
    private const string OpenLines = "tap 640 248", Yes = "tap 774 505";
    // Tool bar, project panel toggle, name field, project list and colour strip of the line scene.
    private const string Clear = "tap 140 270", Create = "tap 140 340", Export = "tap 140 502", Projects = "tap 1155 44",
        NameField = "tap 1040 190", ShowList = "tap 868 264", LoadFirstRow = "tap 1131 348", Blue = "tap 700 668";

    [WindowFact]
    public void TwoDrawnLinesAreSavedClearedAndLoadedBackAndTheirObjFilesAreValid()
    {
        using var studio = new StudioProcess();
        string drawn = Path.Combine(studio.DataDir, "drawn.png"), cleared = Path.Combine(studio.DataDir, "cleared.png"),
            loaded = Path.Combine(studio.DataDir, "loaded.png");
        // The first line keeps the starting colour, which the pixel check expects to be red, and
        // the second is drawn another way after the tap on Blue. No Save is tapped: Create must
        // already store both lines, or loading after Clear would bring nothing back.
        var (code, output) = studio.Run($"""
            wait 1
            {OpenLines}
            wait 2.5
            press 640 380
            keydown D
            wait 0.5
            keyup D
            release
            wait 0.2
            {Blue}
            press 640 380
            keydown E
            wait 0.4
            keyup E
            release
            wait 0.3
            screenshot {drawn}
            {Projects}
            wait 0.2
            {NameField}
            type Dos líneas
            {Create}
            wait 0.3
            {Yes}
            wait 0.5
            {Export}
            wait 0.3
            {Yes}
            wait 0.3
            {Clear}
            wait 0.3
            {Yes}
            wait 0.3
            screenshot {cleared}
            {ShowList}
            wait 0.4
            {LoadFirstRow}
            wait 0.3
            {Yes}
            wait 0.5
            screenshot {loaded}
            quit
            """);
        Assert.True(code == 0, output);
        Assert.Contains("Scene 'Lines' loaded", output);
        // A ring is a debug line: a long drawing session leaves none in the terminal or the log file.
        Assert.DoesNotContain("create!", output);
        Assert.DoesNotContain("create!", File.ReadAllText(Path.Combine(studio.DataDir, "studio.log")));

        // Red or blue parts of the scene itself also count, so the loaded picture must beat the
        // cleared one by 1500 pixels: with 200 red pixels left after clearing, loading must show
        // more than 1700.
        var (redBefore, blueBefore) = LinePixels(cleared);
        var (redAfter, blueAfter) = LinePixels(loaded);
        var (redDrawn, blueDrawn) = LinePixels(drawn);
        Assert.True(redDrawn > 1500 && blueDrawn > 1500, $"drawn: {redDrawn} red, {blueDrawn} blue pixels");
        Assert.True(redAfter > redBefore + 1500, $"red line: {redBefore} pixels cleared, {redAfter} loaded");
        Assert.True(blueAfter > blueBefore + 1500, $"blue line: {blueBefore} pixels cleared, {blueAfter} loaded");

        var files = Directory.GetFiles(Path.Combine(studio.DataDir, "Lines", "Dos líneas"));
        Assert.Equal(2, files.Length);
        Assert.Contains(files, f => Path.GetFileName(f).StartsWith("1 0 0-l"));
        // Stays after the file checks, so those still run on a machine without assimp.
        if (!AssimpAvailable()) return; // the OBJ tests say so where the tool is missing
        foreach (var file in files)
        {
            var (assimpCode, report) = AssimpInfo(file);
            Assert.True(assimpCode == 0, $"{Path.GetFileName(file)}: {report}");
        }
    }

    // Pixels of the lines in the workspace part of the picture (left of the project panel, right of the tools).
    private static (int Red, int Blue) LinePixels(string png)
    {
        // y is used without flipping and counts from the bottom: in a picture 720 high, 120 to 559
        // are the rows 599 up to 160 from the top.
        var image = Png.Decode(File.ReadAllBytes(png));
        int red = 0, blue = 0;
        for (int y = 120; y < 560; y++)
            for (int x = 270; x < 810; x++)
            {
                var c = image.GetPixel(x, y);
                if (c.R > 0.45f && c.R > c.G * 2.5f && c.R > c.B * 2.5f) red++;
                // Blue may carry more green than red may: (0.2, 0.5, 0.9) counts, as 0.9 exceeds
                // both 0.5 and 0.75. White and grey fail both tests, and no pixel can pass both.
                if (c.B > 0.45f && c.B > c.R * 2.5f && c.B > c.G * 1.5f) blue++;
            }
        return (red, blue);
    }

    /// <summary>
    /// Empty PATH entries are skipped because combining one with the name would look in the current
    /// folder. An unset PATH gives false.
    /// </summary>
    private static bool AssimpAvailable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "assimp")));

    private static (int, string) AssimpInfo(string file)
    {
        var start = new ProcessStartInfo("assimp") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("info");
        // Passed as a separate argument, so the spaces in the folder and file names need no
        // quoting.
        start.ArgumentList.Add(file);
        using var p = Process.Start(start)!;
        // Both streams are read while the tool runs; waiting for the exit first could hang once a
        // pipe is full. After 30 seconds the tool is killed and -1 makes the caller's check fail.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); return (-1, "timed out"); }
        return (p.ExitCode, output.Result + errors.Result);
    }
}
