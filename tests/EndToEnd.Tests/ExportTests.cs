using SharpGLTF.Schema2;

namespace EndToEnd.Tests;

/// <summary>A window test that also needs the glTF validator; skipped, with the reason, where either is missing.</summary>
public sealed class WindowValidatorFactAttribute : FactAttribute
{
    public WindowValidatorFactAttribute()
    {
        if ((StudioProcess.SkipReason ?? GltfValidator.SkipReason) is { } reason) Skip = reason;
    }
}

/// <summary>
/// Every single-device mode makes something and exports it as glTF from its own panel, in the real window;
/// each file passes the Khronos validator with no error, assimp reads it, and it holds what the mode made.
/// </summary>
public class ExportTests
{
    private const string Projects = "tap 1155 46";

    // Free building: three bricks in a row on the board, then the project panel's first file row.
    private const string ThreeCubes = VoxelScripts.ThreeBricks;

    private static readonly (string Scene, string Made, string Script)[] Modes =
    [
        ("FreeBuild", "Cubos de Ladrillo (3)", $"""
            {ThreeCubes}
            {Projects}
            wait 0.3
            tap 938 325
            wait 0.5
            """),
        ("CubeLevel1", "Cubos de", $"""
            wait 2.5
            tap 640 310
            wait 0.5
            {Projects}
            wait 0.3
            tap 1040 327
            wait 0.5
            """),
        ("Lines", "Línea 1", $"""
            wait 2.5
            press 640 380
            keydown D
            wait 0.5
            keyup D
            release
            wait 0.3
            tap 934 44
            wait 0.5
            """),
        ("PointPaint", "Pincel Suave", """
            wait 4.5
            drag 480 430 800 470 1.0
            wait 0.3
            tap 140 452
            wait 0.5
            """),
        ("TrailPaint", "Estela 1", """
            wait 4.5
            drag 480 430 800 470 1.0
            wait 0.3
            tap 140 124
            wait 0.6
            tap 140 520
            wait 0.5
            """),
    ];

    [WindowValidatorFact]
    public void EveryMode_ExportsAGltfTheValidatorPasses()
    {
        var studios = Modes.Select(_ => new StudioProcess()).ToArray();
        try
        {
            // One window per process: the modes run side by side.
            var runs = Modes.Select((m, i) => studios[i].Start(m.Script + "\nscreenshot " + Path.Combine(studios[i].DataDir, "after.png") + "\nquit\n", m.Scene)).ToArray();
            for (int i = 0; i < Modes.Length; i++)
            {
                var (scene, made, _) = Modes[i];
                var (code, output) = runs[i].Finish();
                Assert.True(code == 0, $"{scene}: {output}");
                var folder = Path.Combine(studios[i].DataDir, "Exportados");
                var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.glb") : [];
                var file = Assert.Single(files);
                Assert.Contains("Shown to the user: Exportado a Exportados/", output);

                var report = GltfValidator.Validate(file);
                Assert.True(report.Errors == 0, $"{scene}: {report.Messages}");
                Assert.Contains("Meshes:", GltfValidator.AssimpInfo(file));

                var model = ModelRoot.Load(file);
                var children = model.DefaultScene.VisualChildren.Single().VisualChildren.ToArray();
                Assert.True(children.Any(n => n.Name.StartsWith(made, StringComparison.Ordinal)),
                    $"{scene}: the file holds {string.Join(", ", children.Select(n => n.Name))}");
                Assert.Equal(children.Length, model.LogicalMeshes.Count);
                Assert.Equal(model.LogicalMeshes.Sum(m => m.Primitives.Sum(p => p.GetVertexAccessor("POSITION").Count)), report.Vertices);
            }
        }
        finally
        {
            foreach (var s in studios) s.Dispose();
        }
    }

    [WindowFact]
    public void AnExportIntoAReadOnlyFolder_IsRefusedOnScreen_AndLeavesNothing()
    {
        if (!StudioProcess.CanMountReadOnly())
        {
            Console.WriteLine("skipped: this machine does not allow a read-only mount in a user namespace");
            return;
        }
        using var studio = new StudioProcess();
        var folder = Directory.CreateDirectory(Path.Combine(studio.DataDir, "Exportados")).FullName;
        var (code, output) = studio.Run($"""
            wait 2.5
            tap 640 330
            wait 0.4
            {Projects}
            wait 0.3
            tap 938 325
            wait 0.3
            tap 1141 325
            wait 0.3
            tap 938 383
            wait 0.5
            quit
            """, "FreeBuild", readOnlyFile: folder);
        Assert.True(code == 0, output);
        foreach (var format in new[] { "glTF", "OBJ", ".vox" })
            Assert.Contains($"Shown to the user: No se pudo exportar {format}: la carpeta Exportados es de solo lectura", output);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [WindowFact]
    public void AnExportOntoAFullDisk_IsRefusedOnScreen_AndLeavesNoHalfWrittenFile()
    {
        if (!StudioProcess.CanMountReadOnly())
        {
            Console.WriteLine("skipped: this machine does not allow a mount in a user namespace");
            return;
        }
        using var studio = new StudioProcess();
        string folder = Directory.CreateDirectory(Path.Combine(studio.DataDir, "Exportados")).FullName;
        string after = Path.Combine(studio.DataDir, "after");
        // Exportados is a disk of one page in the app's own mount namespace; what is left on it is copied out.
        studio.NamespaceScript = $"""
            mount -t tmpfs -o size=4k tmpfs '{folder}' || exit 9
            "$@"; rc=$?
            mkdir -p '{after}'; cp -a '{folder}/.' '{after}'; exit $rc
            """;
        // Three cubes: their glTF (about 6 KB with the brick picture) does not fit on a 4 KB disk.
        var (code, output) = studio.Run($"""
            {ThreeCubes}
            {Projects}
            wait 0.3
            tap 938 325
            wait 0.5
            quit
            """, "FreeBuild");
        Assert.True(code == 0, output);
        Assert.Contains("Shown to the user: No se pudo exportar glTF: el disco está lleno", output);
        Assert.True(Directory.Exists(after), output);
        Assert.Empty(Directory.GetFileSystemEntries(after));
    }
}
