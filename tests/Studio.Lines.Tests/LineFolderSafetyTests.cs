/*
 * Checks that exporting, importing and deleting keep to the data folder when links, pipes or
 * oversized files are put in their way. The link tests for whole folders build an Outside folder,
 * link to it from the line folders, run a command and compare Outside's fingerprint before and
 * after. The import tests put odd or huge files in a project folder and expect a refusal that
 * leaves the drawn line alive. Each test has its own LineFixture, and the links are made before
 * the command runs, so the command meets them on its first look.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Studio.Lines;
using Studio.Platform.Core;

namespace Studio.Lines.Tests;

/// <summary>
/// The line mode's folders and files against links, pipes and devices: nothing outside the data folder is
/// read, written or deleted, and nothing hangs.
/// </summary>
public class LineFolderSafetyTests
{
    /// <summary>
    /// A drawn line serves as a witness: an import or delete that went ahead would replace or
    /// remove it.
    /// </summary>
    private static LinesCreator Stroke(LineFixture f, int n) => f.Draw(new(n, 0, 1), new(n, 0, 2));

    /// <summary>A folder outside the data folder with a file of its own and an export-like file, and its fingerprint.</summary>
    private sealed class Outside : IDisposable
    {
        /// <summary>
        /// A fresh Guid gives each instance its own folder, so tests running at the same time do
        /// not share one.
        /// </summary>
        public readonly string Folder = Path.Combine(Path.GetTempPath(), $"outside-{Guid.NewGuid():N}");

        public Outside()
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(Path.Combine(Folder, "mine.txt"), "not the app's");
            File.WriteAllText(Path.Combine(Folder, "1 0 0-l0.obj"), "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
        }

        /// <summary>
        /// One line per entry at any depth, sorted by path: a file gives its name and the SHA-256
        /// of its content, a directory gives its name and dir. Adding, removing, renaming or
        /// editing a file therefore changes the string.
        /// </summary>
        public string Fingerprint() => string.Join("\n", Directory.GetFileSystemEntries(Folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => Path.GetFileName(p) + " " + (File.Exists(p) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "dir")));

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    /// <summary>
    /// The names are matched in Run, whose default case is delete, so a new name added here needs
    /// its own case there.
    /// </summary>
    public static TheoryData<string> Commands => new() { "export", "import", "delete" };

    [Theory]
    [MemberData(nameof(Commands))]
    public void AProjectFolderThatLinksOutOfTheDataFolderIsRefusedAndLeftAsItWas(string command)
    {
        // Declared before the fixture and therefore disposed after it: the data folder with its
        // links goes first, the folder they point to last.
        using var outside = new Outside();
        using var f = new LineFixture();
        var line = Stroke(f, 0);
        // Creating a link does not create its parent folder, so Lines has to exist first.
        Directory.CreateDirectory(Path.Combine(f.Runner.DataDir, "Lines"));
        Directory.CreateSymbolicLink(f.Folder("evil").TrimEnd('/'), outside.Folder);
        string before = outside.Fingerprint();

        f.Canvas.newProjectInputField!.Text = "evil";
        Run(f, command);

        Assert.Equal(before, outside.Fingerprint());
        Assert.Contains("«evil» es un enlace", f.Canvas.logText!.Text);
        Assert.False(line.IsDestroyed);
        Assert.Single(f.Lines());
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void TheToolFolderItselfBeingALinkIsRefusedToo(string command)
    {
        using var outside = new Outside();
        using var f = new LineFixture();
        Stroke(f, 0);
        // With casa present in the target, Lines/casa resolves to a real directory. Checking the
        // last part of the path alone would find no link; the parent has to be checked as well.
        Directory.CreateDirectory(Path.Combine(outside.Folder, "casa"));
        Directory.CreateSymbolicLink(Path.Combine(f.Runner.DataDir, "Lines"), outside.Folder);
        string before = outside.Fingerprint();

        f.Canvas.newProjectInputField!.Text = "casa";
        Run(f, command);

        Assert.Equal(before, outside.Fingerprint());
        Assert.Contains("«Lines» es un enlace", f.Canvas.logText!.Text);
    }

    private static void Run(LineFixture f, string command)
    {
        switch (command)
        {
            case "export": f.Controller.ExportObj(); break;
            case "import": f.Controller.ImportObj(); break;
            default: f.Controller.DeleteFile(); break;
        }
        // Where the command gets as far as asking, the answer is yes.
        if (f.Dialog.IsShown) f.Yes();
        f.Settle();
    }

    [Fact]
    public void DeletingAFolderRemovesTheLinksInItNeverWhatTheyPointTo()
    {
        using var outside = new Outside();
        using var f = new LineFixture();
        Directory.CreateDirectory(f.Folder("casa") + "sub");
        // A file one level down makes the delete work through subfolders, not just the top level.
        File.WriteAllText(f.Folder("casa") + "sub/nota.txt", "");
        Directory.CreateSymbolicLink(f.Folder("casa") + "carpeta", outside.Folder);
        // Together with the directory link above, this covers both kinds: following either one
        // while deleting would change the fingerprint.
        File.CreateSymbolicLink(f.Folder("casa") + "1 0 0-l5.obj", Path.Combine(outside.Folder, "1 0 0-l0.obj"));
        string before = outside.Fingerprint();

        f.Canvas.newProjectInputField!.Text = "casa";
        f.Controller.DeleteFile();
        f.Yes();

        Assert.False(Directory.Exists(f.Folder("casa")));
        Assert.Equal(before, outside.Fingerprint());
        Assert.Contains("Borrada la carpeta Lines/casa", f.Canvas.logText!.Text);
    }

    [Fact]
    public void AnExportNeverWritesThroughALinkInTheFolder()
    {
        using var outside = new Outside();
        using var f = new LineFixture();
        // The first stroke is red and has place 0, so its export name is 1 0 0-l0.obj.
        Stroke(f, 0);
        Directory.CreateDirectory(f.Folder("casa"));
        // The name the export is about to write is a link to a file outside.
        File.CreateSymbolicLink(f.Folder("casa") + "1 0 0-l0.obj", Path.Combine(outside.Folder, "1 0 0-l0.obj"));
        string before = outside.Fingerprint();

        f.Canvas.newProjectInputField!.Text = "casa";
        f.Controller.ExportObj();
        f.Yes();

        Assert.Equal(before, outside.Fingerprint());
        // The link itself must have given way to a regular file; writing through it would have
        // left a link here and changed the file outside.
        Assert.Equal(FileKinds.Kind.Regular, FileKinds.Of(f.Folder("casa") + "1 0 0-l0.obj"));
        Assert.Contains("1 línea exportada", f.Canvas.logText!.Text);
    }

    public static TheoryData<string> NotRegularFiles => new() { "fifo", "link to /dev/zero", "link to a file" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task AnImportRefusesAtOnceAnythingButARegularFile(string kind)
    {
        using var f = new LineFixture();
        var line = Stroke(f, 0);
        string folder = f.Folder("raro");
        Directory.CreateDirectory(folder);
        // A valid file sits beside the odd one, so the refusal can come only from the odd one.
        File.WriteAllText(folder + "1 0 0-l0.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
        string odd = folder + "x.obj";
        switch (kind)
        {
            case "fifo":
                // Waiting for mkfifo to exit ensures that the pipe exists before the import lists
                // the folder.
                using (var p = Process.Start("mkfifo", [odd])) p.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(odd, "/dev/zero"); break;
            // The target is a good file in the same folder, so the refusal is about being a link
            // and not about where it leads.
            default: File.CreateSymbolicLink(odd, folder + "1 0 0-l0.obj"); break;
        }

        f.Canvas.newProjectInputField!.Text = "raro";
        // A read that blocks on the pipe or runs on into the device would never return.
        var import = Task.Run(() => f.Controller.ImportObj());
        // If the import hangs, the 20 second delay finishes first and the assertion fails instead
        // of blocking the test run.
        Assert.Same(import, await Task.WhenAny(import, Task.Delay(TimeSpan.FromSeconds(20))));
        // WhenAny does not rethrow, so this await brings out an exception thrown by the import.
        await import;

        Assert.False(f.Dialog.IsShown);
        Assert.Contains("«x.obj»", f.Canvas.logText!.Text);
        Assert.Contains(kind == "fifo" ? "no es un archivo normal" : "es un enlace", f.Canvas.logText!.Text);
        Assert.False(line.IsDestroyed);
    }

    [Fact]
    public void AnImportIsCappedOverAllItsFilesTogether()
    {
        using var f = new LineFixture();
        var line = Stroke(f, 0);
        string folder = f.Folder("grande");
        Directory.CreateDirectory(folder);
        // Each file alone is under the limit; together they are over it. Sparse: they cost no disk.
        long each = ObjImportJob.MaxTotalBytes / 2 + 1;
        foreach (var name in new[] { "a.obj", "b.obj" })
            using (var s = File.Create(folder + name)) s.SetLength(each);

        f.Canvas.newProjectInputField!.Text = "grande";
        f.Controller.ImportObj();
        f.Yes();
        f.Settle();

        // The message names b.obj, the file at which the sum passes the limit, and not a.obj,
        // which still fits.
        Assert.Contains("No se pudo importar «b.obj»", f.Canvas.logText!.Text);
        Assert.Contains("en total", f.Canvas.logText!.Text);
        Assert.False(line.IsDestroyed);
    }
}
