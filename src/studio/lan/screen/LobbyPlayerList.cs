/*
 * Holds the lobby's players in a list and, after each add or remove, hands them their current
 * indices again through one shared pass.
 */
using Studio.Platform.Core;

namespace Studio.Lan;

/// <summary>The lobby's rows, in order of arrival, above the add-player row; rows are striped by index.</summary>
public sealed class LobbyPlayerList : Behaviour
{
    public static LobbyPlayerList? _instance;

    public Transform? playerListContentTransform;
    public SceneObject? warningDirectPlayServer;
    public SceneObject? addButtonRow;
    public readonly List<LobbyPlayer> _players = new();

    public IReadOnlyList<LobbyPlayer> Players => _players;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        // A newer list may already have taken the static slot, and clearing it then would lose
        // that one.
        if (_instance == this) _instance = null;
    }

    public void AddPlayer(LobbyPlayer player)
    {
        if (_players.Contains(player)) return;
        _players.Add(player);
        if (playerListContentTransform is not null)
            player.Transform.SetParent(playerListContentTransform, keepWorldPose: false);
        // The newly parented row lands after the add-player row, so that row is moved back to the
        // end.
        addButtonRow?.Transform.SetAsLastSibling();
        PlayerListModified();
    }

    public void RemovePlayer(LobbyPlayer player)
    {
        _players.Remove(player);
        PlayerListModified();
    }

    public void PlayerListModified()
    {
        // Removal shifts later rows: of three, dropping index 0 makes old 1 and 2 become 0 and 1.
        for (int i = 0; i < _players.Count; i++) _players[i].OnPlayerListChanged(i);
    }

    public void DisplayDirectServerWarning(bool enabled) => warningDirectPlayServer?.SetActive(enabled);
}
