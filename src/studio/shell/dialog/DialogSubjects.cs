using Studio.Game;
using Studio.Platform.Core;
using Studio.Voxel;

namespace Studio.Shell;

/// <summary>
/// The name a confirm question is about: the project open in the component that owns the command, read
/// when the dialog opens. Empty when the scene has no such component.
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
            DialogKinds.LoadCube or DialogKinds.DeleteCube => scene.FindFirst<WorldController>()?.projectName,
            DialogKinds.Load or DialogKinds.Delete => (scene.FindFirst<ILineProjectCommands>() as PlayerTools)?.projectName,
            DialogKinds.LoadProjectMp or DialogKinds.DeleteProjectMp => scene.FindFirst<ISharedStrokeProjectCommands>()?.StrokeProjectName,
            _ => null,
        };
        return name ?? "";
    }

    private static T? Live<T>(T? component) where T : Component => component.Exists() ? component : null;
}
