using Studio.Game;
using Studio.Shell;
using Studio.SharedVoxels;
using Studio.Storage;

namespace Studio.Exports;

/// <summary>
/// The export and import commands of the shared cube mode. Exports write what this device shows; an import
/// is proposed to everybody through the agreed load, so every device ends up with the same cubes.
/// </summary>
public static class SharedCubeExports
{
    public const string Title = "Cubos compartidos";

    public static void Gltf(MPUserInterface ui)
    {
        if (ui.target is not { } workspace) return;
        ExportCommands.Gltf(() => ModeScenes.Cubes(Title, workspace), ExportCommands.FileName(ui.projectName, Title));
    }

    public static void Vox(MPUserInterface ui)
    {
        if (ui.target is not { } workspace) return;
        ExportCommands.Vox(() => CubeSource.Read(workspace), ExportCommands.FileName(ui.projectName, Title));
    }

    /// <summary>Reads the .vox file named in the name field, asks, then proposes its cubes to everybody.</summary>
    public static void ImportVox(MPUserInterface ui)
    {
        string typed = StacklePlayerCanvas.stackleCanvas?.GetNewProjectName() ?? "";
        var cubes = ExportCommands.ReadVox(typed, CubeSource.KindNames, CubeKinds.Brick, out string name);
        if (cubes is null) return;
        var records = cubes.Select(c => new CubeData(c.Position, c.Color, c.Kind)).ToArray();
        ModalPanel.Instance()?.Choice(CubeModeExports.ImportQuestion(name, records.Length), null,
            () => ui.MPLoadImportedCubes(name + ".vox", records));
    }
}
