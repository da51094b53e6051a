using Studio.Storage;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Voxel;

namespace Studio.Shell;

/// <summary>
/// The name a confirm question is about, read when the dialog opens: the row the user pressed for the load
/// and delete of the cube and line project lists, else the project open in the component that owns the
/// command. Empty when the scene has no such component.
/// </summary>
public static class DialogSubjects
{
    public static string NameFor(string kind)
    {
        var scene = Scenes.Active;
        string? name = kind switch
        {
            DialogKinds.Save => Live(PlayerCanvas.canvas)?.GetCurProjectName(),
            DialogKinds.SaveCube => Live(StacklePlayerCanvas.stackleCanvas)?.GetCurProjectName(),
            DialogKinds.LoadCube or DialogKinds.DeleteCube => PickedRow(scene.FindFirst<WorldController>()),
            DialogKinds.Load or DialogKinds.Delete => scene.FindFirst<ILineProjectCommands>() is { } lines ? ProjectNames.Display(lines.PickedProjectName) : null,
            DialogKinds.ExportObj or DialogKinds.ImportObj or DialogKinds.DeleteFolder => scene.FindFirst<ILineProjectCommands>()?.FolderInQuestion,
            DialogKinds.LoadProjectMp or DialogKinds.DeleteProjectMp => scene.FindFirst<ISharedStrokeProjectCommands>()?.StrokeProjectName,
            _ => null,
        };
        return name ?? "";
    }

    // A row always has a name to show, even one stored blank by another program.
    private static string? PickedRow(WorldController? editor) => editor is null ? null : ProjectNames.Display(editor.tempProjName);

    private static T? Live<T>(T? component) where T : Component => component.Exists() ? component : null;
}
