using Studio.Game;
using Studio.Platform.Core;
using Studio.Shell;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Exports;

/// <summary>The export and import commands of free building and the levels, on the editor's workspace.</summary>
public static class CubeModeExports
{
    public const string FreeBuildTitle = "Construcción libre";

    /// <summary>The mode's name as the menu gives it; a level by its number, read from the scene's name ("CubeLevel2").</summary>
    public static string Title(WorldController editor)
    {
        if (editor.freeMode) return FreeBuildTitle;
        string number = new(Scenes.Active.Name.Reverse().TakeWhile(char.IsDigit).Reverse().ToArray());
        return number.Length > 0 ? $"Apila los cubos, nivel {number}" : "Apila los cubos";
    }

    public static void Gltf(WorldController editor)
    {
        if (!editor.target.Exists()) return;
        ExportCommands.Gltf(() => ModeScenes.Cubes(Title(editor), editor.target!.Transform), FileName(editor));
    }

    public static void Vox(WorldController editor)
    {
        if (!editor.target.Exists()) return;
        ExportCommands.Vox(() => CubeSource.Read(editor.target!.Transform), FileName(editor));
    }

    public static void Obj(WorldController editor)
    {
        if (!editor.target.Exists()) return;
        ExportCommands.Obj(() => CubeSource.Read(editor.target!.Transform), FileName(editor));
    }

    /// <summary>
    /// Reads the .vox file named in the name field from the Exportados folder, and once it is read whole asks
    /// before it replaces the cubes on the workspace. Layers named after no kind take the kind chosen now.
    /// </summary>
    public static void ImportVox(WorldController editor)
    {
        var canvas = StacklePlayerCanvas.stackleCanvas;
        string typed = canvas?.GetNewProjectName() ?? "";
        var cubes = ExportCommands.ReadVox(typed, CubeSource.KindNames, canvas?.currentType ?? 0, out string name);
        if (cubes is null) return;
        var records = cubes.Select(c => new CubeData(c.Position, c.Color, c.Kind)).ToArray();
        ModalPanel.Instance()?.Choice(ImportQuestion(name, records.Length), null, () =>
        {
            int skipped = editor.ReplaceCubes(records);
            ExportNotice.Say(ExportMessages.Imported(name, records.Length - skipped));
        });
    }

    public static string ImportQuestion(string name, int cubes) =>
        $"Importar <color={DialogKinds.Accent}><size=32>{ProjectNames.InQuestion(name + ".vox")}</size></color> ({VoxCubes.Thousands(cubes)} cubos)?\n\n" +
        $"<color={DialogKinds.Accent}><size=28>( sustituye los cubos que hay ahora )</size></color>";

    private static string FileName(WorldController editor) =>
        ExportCommands.FileName(editor.projectName, editor.freeMode ? FreeBuildTitle : Title(editor));
}
