using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// One participant's place in the lobby: its slot and ready state, shared with every peer. It stays
/// across the change to the play scene, where a game player takes over as the connection's player.
/// </summary>
public class NetworkLobbyPlayer : NetworkBehaviour
{
    public readonly SyncField<int> slot = new(-1);
    public readonly SyncField<bool> readyToBegin = new(false);

    private static readonly RemoteCall<NetworkLobbyPlayer, bool> s_CmdReadyToBegin =
        RemoteCall.Command<NetworkLobbyPlayer, bool>("CmdReadyToBegin", static (p, ready) => p.ServerSetReady(ready));

    public NetworkLobbyManager? Lobby => Identity.Manager as NetworkLobbyManager;

    /// <summary>Tells the host this participant is ready to begin.</summary>
    public void SendReadyToBeginMessage() => s_CmdReadyToBegin.Send(this, true);

    public void SendNotReadyToBeginMessage() => s_CmdReadyToBegin.Send(this, false);

    /// <summary>Asks the host to remove this local player.</summary>
    public void RemovePlayer()
    {
        if (!IsLocalPlayer) { Log.Error("Only a local player can remove itself"); return; }
        Identity._client?.RemovePlayer(PlayerControllerId);
        if (IsServer && Identity._server!.LocalConnection is { } local && local.FindPlayer(PlayerControllerId) is { } p)
            Lobby?.OnServerRemovePlayer(local, p);
    }

    /// <summary>The row has reached this peer while it is in the lobby.</summary>
    public virtual void OnClientEnterLobby() { }

    /// <summary>The session left the lobby for the play scene.</summary>
    public virtual void OnClientExitLobby() { }

    /// <summary>The lobby reports this row's ready state.</summary>
    public virtual void OnClientReady(bool readyState) { }

    public override void OnStartClient()
    {
        readyToBegin.Changed = OnClientReady;
        var lobby = Lobby;
        if (lobby is null) return;
        lobby.TrackLobbyPlayer(this);
        if (lobby.networkSceneName == lobby.lobbyScene || lobby.networkSceneName.Length == 0) OnClientEnterLobby();
    }

    private void ServerSetReady(bool ready)
    {
        readyToBegin.Value = ready;
        Lobby?.ReadyStatusChanged();
    }

    public override void OnNetworkDestroy() => Lobby?.ForgetLobbyPlayer(this);
}
