using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>
/// The shared scene's counters, owned by the host: the load-project votes, the ready reports and the next
/// marker colour. Also the way back to the lobby.
/// </summary>
public sealed class MPGameManager : SessionBehaviour
{
    public static MPGameManager? s_instance;

    public readonly SyncField<int> clientLoadProjectReady = new(0);
    public readonly SyncField<int> clientsReady = new(0);
    /// <summary>This device's participant count when the shared scene started; not shared.</summary>
    public int currentClients;
    public readonly SyncField<int> clientColor = new(0);

    private LobbyManager? Lobby => Identity.Manager as LobbyManager ?? LobbyManager.s_Singleton;

    protected override void OnStart()
    {
        s_instance = this;
        if (Lobby is { } lobby) lobby.game = this;
        if (IsServer)
        {
            clientLoadProjectReady.Value = 0;
            clientsReady.Value = 0;
        }
        currentClients = Lobby?.curUsersCount ?? 0;
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this) s_instance = null;
    }

    public void BackToLobby()
    {
        var lobby = Lobby;
        if (lobby is null) return;
        lobby.GoBackButton();
        Log.Info($"Back to the lobby from a {(IsClient ? "client" : "server")} copy");
        if (IsClient) lobby.StopClientTest();
        else lobby.StopHostTest();
    }
}
