using System.Globalization;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>
/// A participant's row in the lobby, shared with every device: name, colour and ready state. The local
/// row edits them through commands; the host picks colours so no two rows share one.
/// </summary>
public sealed partial class LobbyPlayer : LobbySeat
{
    /// <summary>The palette indices the rows hold, kept by the host that assigns them.</summary>
    public static readonly List<int> _colorInUse = new();
    public static Color[] Colors => LobbyPalette.Colors;

    /// <summary>
    /// An empty name and a white colour mean "not chosen yet": SetupLocalPlayer tests for exactly
    /// these defaults before asking for values.
    /// </summary>
    public readonly SyncField<string> playerName = new("");
    public readonly SyncField<Color> playerColor = new(Color.White);

    private static readonly RemoteCall<LobbyPlayer, string> s_CmdNameChanged =
        RemoteCall.Command<LobbyPlayer, string>("CmdNameChanged", static (self, name) =>
        {
            if (SessionLimits.Allow(self, "CmdNameChanged", 10, out _)) self.playerName.Value = NameAsShown(name);
        });
    private static readonly RemoteCall<LobbyPlayer> s_CmdColorChange =
        RemoteCall.Command<LobbyPlayer>("CmdColorChange", static self =>
        {
            if (SessionLimits.Allow(self, "CmdColorChange", 10, out _)) self.ChooseNextColor();
        });

    /// <summary>A name as every row shows it: one line, at most <see cref="MaxNameLength"/> characters, as the field takes it.</summary>
    public static string NameAsShown(string? name)
    {
        var line = Studio.Platform.UI.UserText.OneLine(name);
        if (line.Length <= MaxNameLength) return line;
        int cut = MaxNameLength;
        if (char.IsHighSurrogate(line[cut - 1])) cut--;
        return line[..cut];
    }
    private static readonly RemoteCall<LobbyPlayer, int> s_RpcUpdateCountdown =
        RemoteCall.ClientCall<LobbyPlayer, int>("RpcUpdateCountdown", static (self, countdown) => self.ShowCountdown(countdown));
    private static readonly RemoteCall<LobbyPlayer> s_RpcUpdateRemoveButton =
        RemoteCall.ClientCall<LobbyPlayer>("RpcUpdateRemoveButton", static self => self.UpdateRemoveButton());

    public void CmdNameChanged(string name) => s_CmdNameChanged.Send(this, name);
    public void CmdColorChange() => s_CmdColorChange.Send(this);
    public void RpcUpdateCountdown(int countdown) => s_RpcUpdateCountdown.Send(this, countdown);
    public void RpcUpdateRemoveButton() => s_RpcUpdateRemoveButton.Send(this);

    protected override void OnCreated()
    {
        base.OnCreated();
        playerName.Changed = ShowName;
        playerColor.Changed = ShowColor;
    }

    // The lobby this row belongs to on this device (several peers can share one program in tests).
    private LobbyManager? Manager => Lobby as LobbyManager ?? LobbyManager.s_Singleton;
    private LobbyPlayerList? List => Manager?.playerList ?? LobbyPlayerList._instance;
    private bool _colorAssignedHere;

    public override void OnEnteredLobby()
    {
        base.OnEnteredLobby();
        if (Manager.Exists()) Manager!.OnPlayersNumberModified(1);
        var list = List;
        list?.AddPlayer(this);
        list?.DisplayDirectServerWarning(IsServer && !(Manager?.HasMatchmakingClient ?? false));
        if (IsLocalPlayer) SetupLocalPlayer();
        else SetupOtherPlayer();
        // Draws what the fields already hold, since the setup calls above touch neither the name
        // text nor the colour button.
        ShowName(playerName);
        ShowColor(playerColor);
    }

    /// <summary>
    /// Captured when the row spawns on a client, so OnDestroyed reports to the same manager even if
    /// the lookup would give another by then. While it is null, no departure is counted.
    /// </summary>
    private LobbyManager? _managerAtStart;

    public override void OnSpawnedOnHost()
    {
        base.OnSpawnedOnHost();
        SpawnedCopies.Wake(this);
    }

    public override void OnSpawnedOnClient()
    {
        _managerAtStart = Manager;
        SpawnedCopies.Wake(this);
        base.OnSpawnedOnClient();
    }

    public override void OnAuthorityGained()
    {
        base.OnAuthorityGained();
        SetupLocalPlayer();
    }

    public override void OnReadyChanged(bool readyState)
    {
        ShowReadyState(readyState, IsLocalPlayer);
    }

    private void SetupOtherPlayer()
    {
        ShowRemoteWidgets(IsServer);
        OnReadyChanged(false);
    }

    [NotCloned] private bool _colorAsked;

    private void SetupLocalPlayer()
    {
        ShowLocalWidgets();
        UpdateRemoveButton();
        // Set-up runs both when the row enters the lobby and when its authority arrives: one colour request
        // only, or the host hands out two and the next device skips one.
        if (playerColor.Value == Color.White && !_colorAsked)
        {
            _colorAsked = true;
            CmdColorChange();
        }
        SetReadyLook(JoinColor, JoinText, Color.White, true);
        if (playerName.Value == "")
        {
            int children = List?.playerListContentTransform?.ChildCount ?? 1;
            CmdNameChanged("Player" + (children - 1).ToString(CultureInfo.InvariantCulture));
        }
        if (colorButton is not null) colorButton.Interactable = true;
        if (nameInput is not null)
        {
            nameInput.Interactable = true;
            nameInput.OnEndEdit.RemoveAll();
            nameInput.OnEndEdit.Add(OnNameChanged);
        }
        colorButton?.OnClick.RemoveAll();
        colorButton?.OnClick.Add(OnColorClicked);
        readyButton?.OnClick.RemoveAll();
        readyButton?.OnClick.Add(OnReadyClicked);
        removePlayerButton?.OnClick.RemoveAll();
        removePlayerButton?.OnClick.Add(OnRemovePlayerClick);
        if (Manager.Exists()) Manager!.OnPlayersNumberModified(0);
    }

    /// <summary>Other rows' remove buttons kick on the host; wired once the row is known not to be ours.</summary>
    private void UpdateRemoveButton()
    {
        if (!IsLocalPlayer)
        {
            removePlayerButton?.OnClick.RemoveAll();
            removePlayerButton?.OnClick.Add(OnRemovePlayerClick);
            return;
        }
        // The last local player cannot be removed: 1 leaves the button disabled, 2 enables it, and
        // a missing manager counts as 0.
        int local = Manager?.LocalPlayerCount ?? 0;
        if (removePlayerButton is not null) removePlayerButton.Interactable = local > 1;
    }

    private void ShowCountdown(int countdown)
    {
        Manager?.countdownPanel?.Show(countdown);
    }

    public void OnReadyClicked() => SendReady();
    public void OnColorClicked() => CmdColorChange();
    public void OnNameChanged(string str) => CmdNameChanged(str);

    public void OnRemovePlayerClick()
    {
        // On a device that neither owns the row nor hosts, the click does nothing.
        if (IsLocalPlayer) RemovePlayer();
        else if (IsServer && ConnectionToOwner is { } conn) Manager?.KickPlayer(conn);
    }

    /// <summary>Host side: the next palette colour no other row holds.</summary>
    private void ChooseNextColor()
    {
        // White is not in the palette, so a new row starts from −1. With indices 1 and 2 taken it
        // gets 3, which is added to the list; a later change overwrites the row's own entry
        // instead of adding another. If all six are taken, −1 comes back and the row stays white.
        int current = LobbyPalette.IndexOf(playerColor.Value);
        int next = LobbyPalette.Next(current, _colorInUse);
        if (next < 0) return;
        _colorAssignedHere = true;
        playerColor.Value = Colors[next];
    }

    protected override void OnDestroyed()
    {
        var manager = _managerAtStart;
        (manager?.playerList ?? LobbyPlayerList._instance)?.RemovePlayer(this);
        if (manager.Exists()) manager!.OnPlayersNumberModified(-1);
        // Only the copy whose host chose the colour gives it back.
        int index = LobbyPalette.IndexOf(playerColor.Value);
        // Removes the entry whose value is this index, not the entry at that position.
        if (index >= 0 && _colorAssignedHere) _colorInUse.Remove(index);
        base.OnDestroyed();
    }
}
