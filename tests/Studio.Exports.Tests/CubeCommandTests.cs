/*
 * Runs the export and import commands of free building against the loaded scene and checks the
 * cubes, the files and the toast the user would see. Each test creates a FreeBuild, fills the
 * workspace through the WorldController, calls a CubeModeExports command and then reads the result
 * back from the scene or from the export folder. An accepted import goes through the name field
 * and the modal panel, while a refused one stops before the panel is shown. The scene, the panel,
 * the data folders and the last written path are reached through static members, so tests share
 * them and must not overlap.
 */
using System.Numerics;
using Studio.Exports;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Shell;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Exports.Tests;

/// <summary>
/// The file commands of free building in its real scene (headless): a project's cubes out to .vox and back
/// in through the name field and the confirm dialog, a file written by hand from another program, and the
/// refusals that leave the workspace as it was.
/// </summary>
public class CubeCommandTests
{
    /// <summary>
    /// Owns the runner for one test. The properties look their object up in the active scene on
    /// every read, so nothing is held from an earlier state; disposing ends the runner.
    /// </summary>
    private sealed class FreeBuild : IDisposable
    {
        public readonly HeadlessRunner Runner = new();

        public FreeBuild()
        {
            // Set before the scene is registered and loaded, so that its construction already sees
            // the test's assets folder.
            DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
            Scenes.Register(GameScenes.FreeBuild, GameScenes.BuildFreeBuild);
            Scenes.LoadImmediately(GameScenes.FreeBuild);
            Runner.Step(3);
        }

        public WorldController World => Scenes.Active.FindFirst<WorldController>()!;
        public StacklePlayerCanvas Canvas => StacklePlayerCanvas.stackleCanvas!;
        public Toast Toast => Scenes.Active.FindFirst<Toast>()!;
        /// <summary>
        /// Read from the scene's objects rather than from what a test placed, and sorted so that
        /// lists compare whatever order the objects are in.
        /// </summary>
        public List<ExportCube> Cubes => Sorted(CubeSource.Read(World.target!.Transform).Cubes);

        public void Type(string text) => Canvas.newProjectInputField!.Text = text;

        /// <summary>
        /// For imports expected to succeed: the name must be in the field before ImportVox runs,
        /// and the panel must be waiting for its answer when PressYes is called. Cubes are to be
        /// read only after the frames that follow.
        /// </summary>
        public void ImportAndAccept(string typed)
        {
            Type(typed);
            CubeModeExports.ImportVox(World);
            ModalPanel.Instance()!.PressYes();
            Runner.Step(2);
        }

        public void Dispose() => Runner.Dispose();
    }

    /// <summary>
    /// Orders by X, then Y, then Z, because comparing two lists is sensitive to order and a file
    /// need not keep the scene's.
    /// </summary>
    private static List<ExportCube> Sorted(IEnumerable<ExportCube> cubes) =>
        cubes.OrderBy(c => c.Position.X).ThenBy(c => c.Position.Y).ThenBy(c => c.Position.Z).ToList();

    [Fact]
    public void TheWorkspacesCubes_RoundTripThroughVox_WithTheirKindsAndColours()
    {
        using var app = new FreeBuild();
        CubeData[] placed =
        [
            new(new Vector3(0, 1, 0), new Color(1, 0, 0), CubeKinds.Brick),
            new(new Vector3(1, 1, 0), new Color(0, 0.4f, 1), CubeKinds.Glass),
            new(new Vector3(1, 2, 0), new Color(0.2f, 0.8f, 0.2f), CubeKinds.Grass),
            new(new Vector3(-2, 1, 2), new Color(0.6f, 0.4f, 0.2f), CubeKinds.Wood),
        ];
        Assert.Equal(0, app.World.ReplaceCubes(placed));
        app.Runner.Step();
        // The expected side is what the scene reports, taken before export, so placing and reading
        // are not themselves under test here.
        var before = app.Cubes;

        CubeModeExports.Vox(app.World);
        var written = ExportCommands.LastWritten!;
        Assert.StartsWith(Path.Combine(DataFolders.Persistent, "Exportados", "Construcción libre "), written);
        Assert.Contains("Exportado a Exportados/", app.Toast.Message);

        app.World.ClearCubesProject();
        ModalPanel.Instance()!.PressYes();
        app.Runner.Step();
        // Without an empty workspace at this point, leftover cubes could make the import look
        // successful.
        Assert.Empty(app.Cubes);

        // The name field holds 40 characters: the project's (here the mode's) name finds its newest export.
        app.ImportAndAccept("Construcción libre");
        Assert.True(!app.Toast.IsError, app.Toast.Message);
        // Positions and kinds must match exactly, while the expected colours first go through the
        // same rounding to bytes that the file imposes.
        Assert.Equal(before.Select(c => c with { Color = Bytes(c.Color) }), app.Cubes);
        Assert.Contains("Importado", app.Toast.Message);
    }

    [Fact]
    public void ExportedCubes_StandOnTheSheetsCentre_AtTheSheetsRealSize()
    {
        using var app = new FreeBuild();
        var set = CubeSource.Read(app.World.target!.Transform);
        // Takes a grid cell to sheet coordinates in metres, using the transform that CubeSource
        // returns with the cubes.
        Vector3 Sheet(Vector3 grid) => Vector3.Transform(grid, set.GridToSheet);
        // The board's middle cell lies on the sheet's centre; a cube's edge is 1.5 of the room's units, and
        // the A4 sheet (29.7 cm) is 10 of them.
        var centre = Sheet(new Vector3(0, 1, 0));
        Assert.Equal(0, centre.X, 4);
        Assert.Equal(0, centre.Z, 4);
        Assert.True(centre.Y > 0, "the cube stands above the sheet");
        // One room unit is 0.297 m / 10 = 0.0297 m, so neighbouring cells are 1.5 × 0.0297 =
        // 0.04455 m apart.
        Assert.Equal(1.5f * 0.0297f, Vector3.Distance(Sheet(new Vector3(0, 1, 0)), Sheet(new Vector3(1, 1, 0))), 4);
    }

    [Fact]
    public void AFileFromAnotherProgram_ImportsIntoTheWorkspace()
    {
        using var app = new FreeBuild();
        Directory.CreateDirectory(ExportFolder.Path);
        File.WriteAllBytes(Path.Combine(ExportFolder.Path, "dos modelos.vox"), HandWritten.TwoModels());
        app.ImportAndAccept("dos modelos");
        Assert.Equal(5, app.Cubes.Count);
        Assert.Equal(2, app.Cubes.Count(c => c.Kind == CubeKinds.Wood));

        // One action: undo takes the whole import back, redo brings it again.
        app.World.Undo();
        app.Runner.Step();
        Assert.Empty(app.Cubes);
        app.World.Redo();
        app.Runner.Step();
        Assert.Equal(5, app.Cubes.Count);
    }

    /// <summary>
    /// Each row holds the typed name, a step that prepares the export folder, and a piece of the
    /// expected message. The damaged file is the first 300 bytes of a valid one; the huge one gets
    /// its length from SetLength, with no content written; the link points outside the folder and
    /// is refused for being a link.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Refusals => new()
    {
        { "../fuera", _ => { }, "no sirve como nombre de archivo" },
        { "", _ => { }, "Escribe en el campo el nombre" },
        { "no está", _ => { }, "No hay ningún archivo «no está.vox»" },
        { "dañado", folder => File.WriteAllBytes(Path.Combine(folder, "dañado.vox"), HandWritten.TwoModels()[..300]), "cortado o dañado" },
        { "enorme", folder => { using var f = File.Create(Path.Combine(folder, "enorme.vox")); f.SetLength(500L * 1024 * 1024); }, "500 MB" },
        { "enlace", folder => File.CreateSymbolicLink(Path.Combine(folder, "enlace.vox"), "/etc/hostname"), "es un enlace y no se sigue" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnImportThatCannotBeRead_SaysWhy_AndChangesNothing(string typed, Action<string> prepare, string reason)
    {
        using var app = new FreeBuild();
        app.World.ReplaceCubes([new CubeData(new Vector3(0, 1, 0), new Color(1, 1, 0), CubeKinds.Stone)]);
        app.Runner.Step();
        Directory.CreateDirectory(ExportFolder.Path);
        // Runs once the folder exists, since several rows create their file in it, and before the
        // command looks for the name.
        prepare(ExportFolder.Path);

        app.Type(typed);
        CubeModeExports.ImportVox(app.World);
        app.Runner.Step();
        // The refusal has to come before the question, so the user is never asked to confirm an
        // import that cannot happen.
        Assert.False(ModalPanel.Instance()!.IsShown, "nothing to confirm");
        Assert.True(app.Toast.IsError);
        Assert.Contains(reason, app.Toast.Message);
        // The stone cube placed at the start must be the only one left, unchanged in position,
        // colour and kind.
        Assert.Equal([new ExportCube(new Vector3(0, 1, 0), new Color(1, 1, 0), CubeKinds.Stone)], app.Cubes);
    }

    [Fact]
    public void AnExportThatCannotBeWritten_SaysWhy_AndLeavesNoFile()
    {
        // This test needs the export path to be free at the start: it first puts a plain file
        // there, then a link, and removes each before the next step.
        using var app = new FreeBuild();
        app.World.ReplaceCubes([new CubeData(new Vector3(0, 1, 0), new Color(1, 1, 0), CubeKinds.Stone)]);
        app.Runner.Step();
        // A file where the folder should be: nothing can be written into it.
        File.WriteAllText(ExportFolder.Path, "");
        CubeModeExports.Gltf(app.World);
        Assert.True(app.Toast.IsError);
        Assert.Contains("No se pudo exportar glTF", app.Toast.Message);

        // Exportados as a link to somewhere else: nothing is written through it.
        File.Delete(ExportFolder.Path);
        var elsewhere = Directory.CreateTempSubdirectory("studio-elsewhere-").FullName;
        Directory.CreateSymbolicLink(ExportFolder.Path, elsewhere);
        CubeModeExports.Vox(app.World);
        Assert.Contains("es un enlace y no se sigue", app.Toast.Message);
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        // Deleting the link leaves its target in place. The target is then deleted without
        // recursion, which would throw if anything had been written into it.
        Directory.Delete(ExportFolder.Path);
        Directory.Delete(elsewhere);

        // A project named like a path is refused as a file name.
        app.World.projectName = "../../fuera";
        CubeModeExports.Obj(app.World);
        Assert.Contains("no sirve como nombre de archivo", app.Toast.Message);
        // The folder may not exist at this point, and GetFiles throws on a missing one, so that
        // case counts as no files.
        Assert.Empty(Directory.Exists(ExportFolder.Path) ? Directory.GetFiles(ExportFolder.Path) : []);
    }

    [Fact]
    public void ExportsNeverOverwrite_AndAnEmptyWorkspaceExportsNothing()
    {
        using var app = new FreeBuild();
        CubeModeExports.Gltf(app.World);
        Assert.Contains(ExportMessages.Nothing, app.Toast.Message);
        // Passes when the folder is missing or holds no files; the first operand keeps GetFiles
        // from running on a missing folder.
        Assert.False(Directory.Exists(ExportFolder.Path) && Directory.GetFiles(ExportFolder.Path).Length > 0);

        app.World.ReplaceCubes([new CubeData(new Vector3(0, 1, 0), new Color(1, 1, 0), CubeKinds.Stone)]);
        app.Runner.Step();
        // A fixed time gives both writes the same base name, which forces the clash; the second
        // gets \" (2)\" before its extension and the first keeps its byte.
        var now = new DateTime(2027, 1, 1, 12, 0, 0);
        var first = ExportFolder.Write("Casa", ".glb", [1], now);
        var second = ExportFolder.Write("Casa", ".glb", [2], now);
        Assert.NotEqual(first, second);
        Assert.EndsWith("Casa 2027-01-01 12-00-00 (2).glb", second);
        Assert.Equal([1], File.ReadAllBytes(first));
        Assert.Equal(2, Directory.GetFiles(ExportFolder.Path).Length);
    }

    /// <summary>
    /// Rounds a colour to what bytes can hold and drops its alpha: 0.4 becomes 102, then 102 / 255.
    /// </summary>
    private static Color Bytes(Color c) { var (r, g, b, _) = c.ToBytes(); return new Color(r / 255f, g / 255f, b / 255f); }
}
