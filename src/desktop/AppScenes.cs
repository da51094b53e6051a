using Studio.Platform.Core;

namespace Studio.Desktop;

/// <summary>Every scene the app can open, by name.</summary>
internal static class AppScenes
{
    /// <summary>The scene the app opens in.</summary>
    public static string FirstScene => Scenes.IsRegistered("MainMenu") ? "MainMenu" : App.PlaceholderScene;

    public static void RegisterAll()
    {
        Scenes.Register(App.PlaceholderScene, _ => new SceneObject("Placeholder"));
    }
}
