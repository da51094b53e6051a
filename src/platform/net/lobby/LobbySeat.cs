using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// One participant's place in the lobby: its slot and ready state, shared with every peer. It stays
/// across the change to the play scene, where a game player takes over as the connection's player.
/// </summary>
public class LobbySeat : NetBehaviour
{
    public readonly SyncField<int> slot = new(-1);
    public readonly SyncField<bool> isReady = new(false);

    private static readonly RemoteCall<LobbySeat, bool> s_CmdReadyToBegin =
        RemoteCall.Command<LobbySeat, bool>("CmdReadyToBegin", static (p, ready) => p.ServerSetReady(ready));

    public LobbyBase? Lobby => Identity.Manager as LobbyBase;

    /// <summary>Tells the host this participant is ready to begin.</summary>
    public void SendReady() => s_CmdReadyToBegin.Send(this, true);

    public void SendNotReady() => s_CmdReadyToBegin.Send(this, false);

    /// <summary>Asks the host to remove this local player.</summary>
    public void RemovePlayer()
    {
        if (!IsLocalPlayer) { Log.Error("Only a local player can remove itself"); return; }
        Identity._client?.RemovePlayer(PlayerControllerId);
        if (IsServer && Identity._server!.LocalConnection is { } local && local.FindPlayer(PlayerControllerId) is { } p)
            Lobby?.OnPlayerRemoveRequested(local, p);
    }

    /// <summary>The row has reached this peer while it is in the lobby.</summary>
    public virtual void OnEnteredLobby() { }

    /// <summary>The session left the lobby for the play scene.</summary>
    public virtual void OnLeftLobby() { }

    /// <summary>The lobby reports this row's ready state.</summary>
    public virtual void OnReadyChanged(bool readyState) { }

    public override void OnSpawnedOnClient()
    {
        isReady.Changed = OnReadyChanged;
        var lobby = Lobby;
        if (lobby is null) return;
        lobby.TrackLobbyPlayer(this);
        if (lobby.sessionSceneName == lobby.lobbyScene || lobby.sessionSceneName.Length == 0) OnEnteredLobby();
    }

    private void ServerSetReady(bool ready)
    {
        isReady.Value = ready;
        Lobby?.ReadyStatusChanged();
    }

    public override void OnNetDestroyed() => Lobby?.ForgetLobbyPlayer(this);
}
