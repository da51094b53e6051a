using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>
/// The shared scene's counters, owned by the host: the load-project votes, the ready reports, the next
/// marker colour and the participants present. Also the way back to the lobby.
/// </summary>
public sealed class MPGameManager : SessionBehaviour
{
    public static MPGameManager? s_instance;

    /// <summary>Accepts in the open load round; −1 once it was declined.</summary>
    public readonly SyncField<int> clientLoadProjectReady = new(0);
    /// <summary>Participants present who have reported ready, each once.</summary>
    public readonly SyncField<int> clientsReady = new(0);
    public readonly SyncField<int> clientColor = new(0);
    /// <summary>Participants present now: the host counts them every frame, so one who leaves stops counting at once.</summary>
    public readonly SyncField<int> clientsPresent = new(0);
    /// <summary>Voters still present in the open load round (0 with none open).</summary>
    public readonly SyncField<int> loadVoters = new(0);

    /// <summary>Host: the participants who reported ready, each counted once while present.</summary>
    [NotCloned] private readonly HashSet<NetConnection> _ready = new();
    [NotCloned] private readonly List<NetConnection> _present = new();

    /// <summary>The participants present, as this device last heard from the host.</summary>
    public int currentClients => clientsPresent.Value;

    /// <summary>Every voter of the open round has accepted.</summary>
    public bool LoadAgreed => loadVoters.Value > 0 && clientLoadProjectReady.Value == loadVoters.Value;

    private LobbyManager? Lobby => Identity.Manager as LobbyManager ?? LobbyManager.s_Singleton;

    /// <summary>
    /// On each device: the open load round ended without an answer that closes the prompt (its proposer
    /// left). The modes close their prompt then, or it would stay on every screen.
    /// </summary>
    public static event Action<MPGameManager>? LoadRoundAbandoned;

    protected override void OnCreated()
    {
        // The host ends such a round with −1 and no voters, in that order (the fields' order on the wire).
        loadVoters.Changed = voters =>
        {
            if (voters == 0 && clientLoadProjectReady.Value == -1) LoadRoundAbandoned?.Invoke(this);
        };
    }

    protected override void OnStart()
    {
        s_instance = this;
        if (Lobby is { } lobby) lobby.game = this;
        if (IsServer)
        {
            clientLoadProjectReady.Value = 0;
            clientsReady.Value = 0;
            Recount();
        }
    }

    protected override void OnUpdate()
    {
        if (IsServer) Recount();
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Host: the connection that sends commands for <paramref name="b"/> (its authority holder, else its player's).</summary>
    public static NetConnection? SenderOf(NetBehaviour b) => b.Identity.AuthorityOwner ?? b.Identity.ConnectionToOwner ?? b.Identity.Manager?.server?.LocalConnection;

    /// <summary>Host: the participants present (connections with a live player).</summary>
    public IReadOnlyList<NetConnection> Present
    {
        get
        {
            _present.Clear();
            if (Identity.Manager?.server is { Active: true } s)
                foreach (var c in s.Connections)
                    if (c.IsConnected && c.PlayerControllers.Any(p => p.IsValid)) _present.Add(c);
            return _present;
        }
    }

    /// <summary>Host: one participant's ready report; a repeat counts for nothing.</summary>
    public void ReportReady(NetConnection? who)
    {
        if (!IsServer || who is null) return;
        if (!_ready.Add(who)) { DropLog.Warning("repeated ready", $"A repeated ready from {who} counts once"); return; }
        Recount();
    }

    /// <summary>Host: everyone present has reported ready.</summary>
    public bool AllReady => clientsReady.Value > 0 && clientsReady.Value == clientsPresent.Value;

    private void Recount()
    {
        var present = Present;
        _ready.RemoveWhere(c => !present.Contains(c));
        bool changed = clientsPresent.Value != present.Count;
        clientsPresent.Value = present.Count;
        clientsReady.Value = _ready.Count;
        LoadVote.Of(this).Keep(this, present);
        // The room's announcement carries the count and that the game runs.
        if (changed && Identity.Manager is LobbyManager lobby && lobby.game == this) lobby.Announce();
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
