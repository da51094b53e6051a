using Studio.Platform.Core;

namespace Studio.Lan;

/// <summary>Called on the host when the shared scene has loaded for a player; a mode may derive to pass lobby choices on.</summary>
public class LobbyHook : Behaviour
{
    public virtual void OnPlaySceneLoadedForPlayer(LobbyManager manager, SceneObject lobbyPlayer, SceneObject gamePlayer) { }
}
