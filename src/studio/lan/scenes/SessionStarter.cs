using Studio.Platform.Core;

namespace Studio.Lan;

/// <summary>On the host, brings the shared counters into a freshly loaded shared scene.</summary>
public sealed class SessionStarter : Behaviour
{
    protected override void OnStart()
    {
        var lobby = LobbyManager.s_Singleton;
        if (lobby?.server is not { Active: true } server || lobby.gameManagerTemplate is null) return;
        var game = SceneObject.Clone(lobby.gameManagerTemplate);
        game.SetActive(true);
        server.Spawn(game);
    }
}
