using Studio.Platform.Core;

namespace Studio.Desktop;

/// <summary>Every scene the app can open, by name.</summary>
internal static class AppScenes
{
    /// <summary>The scene the app opens in.</summary>
    public static string FirstScene => Studio.Shell.MenuModes.MainMenuScene;

    /// <summary>
    /// Whether the scene may be built before the window is open (on the set-up thread while it opens): the
    /// main menu is interface only and asks nothing of the window, the sound device or the camera. Other
    /// scenes look at what the window can draw as they are built (the AR view does) and wait for it.
    /// </summary>
    public static bool BuildsBeforeWindow(string scene) => scene == FirstScene;

    public static void RegisterAll()
    {
        // Every project stored from a mode keeps a picture of its view for "Mis proyectos".
        Studio.Shell.ProjectPictures.Install();
        Scenes.Register(Studio.Shell.MenuModes.MainMenuScene, Studio.Shell.MainMenuScene.Build);
        Scenes.Register(Studio.Platform.UI.UiDemoScene.SceneName, Studio.Platform.UI.UiDemoScene.Build);
        Scenes.Register(Studio.Platform.Render.RenderDemoScene.SceneName, Studio.Platform.Render.RenderDemoScene.Build);
        Scenes.Register(Studio.Shell.ShellDemo.SceneName, Studio.Shell.ShellDemo.Build);
        Scenes.Register(Studio.Shell.ShellCanvasDemo.SceneName, Studio.Shell.ShellCanvasDemo.Build);
        Scenes.Register(Studio.Shell.DatabaseAdminScene.SceneName, Studio.Shell.DatabaseAdminScene.Build);
        Scenes.Register(Studio.Shell.ARTestScene.SceneName, Studio.Shell.ARTestScene.Build);
        Scenes.Register(Studio.Shell.CalibrationScene.SceneName, Studio.Shell.CalibrationScene.Build);
        Scenes.Register(Studio.Game.GameScenes.FreeBuild, Studio.Game.GameScenes.BuildFreeBuild);
        Scenes.Register(Studio.Lines.LinesScene.SceneName, Studio.Lines.LinesScene.Build);
        Scenes.Register(Studio.Game.LevelProgress.SceneName(1), Studio.Game.GameScenes.BuildLevel1);
        Scenes.Register(Studio.Game.LevelProgress.SceneName(2), Studio.Game.GameScenes.BuildLevel2);
        Scenes.Register(Studio.Game.LevelProgress.SceneName(3), Studio.Game.GameScenes.BuildLevel3);
        Scenes.Register(Studio.Game.LevelProgress.SceneName(4), Studio.Game.GameScenes.BuildLevel4);
        Scenes.Register(Studio.Lan.LobbyScene.SceneName, Studio.Lan.LobbyScene.Build);
        Scenes.Register(Studio.Lan.GameModes.CubesScene, Studio.SharedVoxels.SharedCubesScene.Build);
        Studio.SharedStrokes.StrokeSessionTemplates.Install();
        Scenes.Register(Studio.SharedStrokes.MPStrokesScene.SceneName, Studio.SharedStrokes.MPStrokesScene.Build);
        Scenes.Register(Studio.Painting.PointPaintScene.SceneName, Studio.Painting.PointPaintScene.Build);
        Scenes.Register(Studio.Painting.TrailPaintScene.SceneName, Studio.Painting.TrailPaintScene.Build);
        Studio.Recovery.RecoveryHooks.Install();
    }
}
