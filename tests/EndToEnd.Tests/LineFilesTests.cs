/*
 * Plays one long scripted session in the line scene, against a data folder prepared with links
 * that lead out of it. The test plants the folders, hashes the linked one, runs the script, then
 * judges by the exit code, the output text, the files left behind and the colour of the status
 * line in screenshots. The script is a single chain: the typed name, the open project and the
 * folders present at each step come from the steps before it, so moving one step changes what the
 * later ones meet.
 */
using System.Security.Cryptography;
using Studio.Platform.Media;

namespace EndToEnd.Tests;

/// <summary>
/// The line mode's files and commands in the real window, as a new user and a hostile folder meet them:
/// links out of the data folder and a pipe are refused on screen, import and export ask, an import never
/// lets Save write over another project, and a reopened project exports its lines.
/// </summary>
public class LineFilesTests
{
    /// <summary>
    /// Taps at fixed window positions, so a control that moves in the app needs its pair changed
    /// here. Yes answers the question of whichever command was tapped last.
    /// </summary>
    private const string OpenLines = "tap 640 248", Yes = "tap 774 505", Projects = "tap 1155 44", NameField = "tap 1040 190",
        Undo = "tap 140 214", Create = "tap 140 340", Save = "tap 140 394", Close = "tap 140 448", Export = "tap 140 502",
        Import = "tap 140 556", DeleteFolder = "tap 140 610", ShowList = "tap 868 264", LoadFirstRow = "tap 1131 348";

    /// <summary>
    /// The backspaces empty the field first, enough for a name of up to 12 characters; going from
    /// evil to raro uses four of them. An empty name has nothing to type, so a one-frame wait takes
    /// the place of the type command.
    /// </summary>
    private static string Name(string name) =>
        $"{NameField}\n" + string.Concat(Enumerable.Repeat("key Backspace\n", 12)) + (name.Length > 0 ? $"type {name}" : "frames 1");

    [WindowFact]
    public void HostileFoldersAreRefusedAndEveryCommandAsksAndAnswers()
    {
        using var studio = new StudioProcess();
        // A sibling of the data folder, so only the evil link leads to it; the random suffix keeps
        // runs apart and the finally block removes it.
        string outside = Path.Combine(studio.DataDir, "..", "outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            // A readable triangle, so that following the link would give the import something to
            // load and the delete something to remove.
            File.WriteAllText(Path.Combine(outside, "1 0 0-l0.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
            string lines = Path.Combine(studio.DataDir, "Lines");
            Directory.CreateDirectory(Path.Combine(lines, "raro"));
            Directory.CreateDirectory(Path.Combine(lines, "X"));
            Directory.CreateSymbolicLink(Path.Combine(lines, "evil"), outside);
            // Reading this device never reaches an end, so an import that opened it would not
            // finish.
            File.CreateSymbolicLink(Path.Combine(lines, "raro", "cero.obj"), "/dev/zero");
            File.WriteAllText(Path.Combine(lines, "X", "0 0 1-l0.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
            string before = Fingerprint(outside);
            string Shot(string name) => Path.Combine(studio.DataDir, name + ".png");

            // Importing X leaves no project open, so the Save after it must be refused instead of
            // putting X's line into A. Loading the first row then opens A again, and the export
            // with an emptied name field belongs in A's folder.
            var (code, output) = studio.Run($"""
                wait 1
                {OpenLines}
                wait 2.5
                {Undo}
                wait 0.2
                screenshot {Shot("01-undo-empty")}
                press 640 380
                keydown D
                wait 0.5
                keyup D
                release
                wait 0.3
                {Projects}
                wait 0.2
                {Name("evil")}
                {Export}
                wait 0.3
                screenshot {Shot("02-link-export")}
                {DeleteFolder}
                wait 0.3
                {Import}
                wait 0.3
                {Name("raro")}
                {Import}
                wait 0.3
                screenshot {Shot("03-dev-zero")}
                {Name("A")}
                {Create}
                wait 0.3
                {Yes}
                wait 0.5
                {Export}
                wait 0.3
                screenshot {Shot("04-export-question")}
                {Yes}
                wait 0.3
                screenshot {Shot("05-exported")}
                {Name("X")}
                {Import}
                wait 0.3
                screenshot {Shot("06-import-question")}
                {Yes}
                wait 0.5
                screenshot {Shot("07-imported")}
                {Save}
                wait 0.3
                screenshot {Shot("08-save-none-open")}
                {ShowList}
                wait 0.4
                {LoadFirstRow}
                wait 0.3
                {Yes}
                wait 0.5
                {Name("")}
                {Export}
                wait 0.3
                {Yes}
                wait 0.3
                screenshot {Shot("09-reopened-export")}
                {Name("X")}
                {DeleteFolder}
                wait 0.3
                screenshot {Shot("10-delete-question")}
                {Yes}
                wait 0.3
                {Close}
                wait 0.3
                screenshot {Shot("11-closed")}
                quit
                """);
            Assert.True(code == 0, output);

            // Nothing outside the data folder was touched; the pipe-like device never hung the run.
            Assert.Equal(before, Fingerprint(outside));
            Assert.Contains("evil is a link", output);
            Assert.Contains("cero.obj is a link", output);
            // The reopened project exported its line into its own folder; X was deleted with its files.
            Assert.Single(Directory.GetFiles(Path.Combine(lines, "A")));
            Assert.False(Directory.Exists(Path.Combine(lines, "X")));
            foreach (var shot in new[] { "02-link-export", "03-dev-zero", "08-save-none-open" })
                Assert.True(StatusIsRed(Shot(shot)), $"{shot}: the refusal is not shown in the error colour");
            // The counter-check: a successful export must stay below the same red count, so the
            // three refusals above pass because of their message and not because of something red
            // that is there anyway.
            Assert.False(StatusIsRed(Shot("05-exported")), "a success is shown in the error colour");
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    /// <summary>
    /// One line of name and hash per file, in ordinal order so that the listing order does not
    /// matter. A file added, removed, renamed or altered directly in the folder changes the text.
    /// </summary>
    private static string Fingerprint(string folder) => string.Join("\n", Directory.GetFiles(folder).Order(StringComparer.Ordinal)
        .Select(p => Path.GetFileName(p) + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p)))));

    // The status line under the project name: red text of the error colour (#FF6B6B) or not.
    private static bool StatusIsRed(string png)
    {
        var image = Png.Decode(File.ReadAllBytes(png));
        int red = 0;
        for (int y = 88; y < 112; y++)
            for (int x = 190; x < 780; x++)
            {
                var c = image.GetPixel(x, image.Height - 1 - y); // rows are stored bottom-up
                // The error colour is about (1, 0.42, 0.42) and passes; white text fails on green
                // and blue, and the softened edges of red letters may fail too.
                if (c.R > 0.8f && c.G < 0.55f && c.B < 0.55f) red++;
            }
        // The strip holds 590 × 24 = 14160 pixels; more than 40 red ones are taken as text, fewer
        // as stray pixels.
        return red > 40;
    }
}

