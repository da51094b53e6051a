using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// Makes a scene object networked: its 32-bit id, the template it is spawned from on every peer, who has
/// authority over it and whose player it is. Its <see cref="NetBehaviour"/>s (on the object and its
/// children, in engine order) carry the calls and synchronised fields.
/// </summary>
public sealed class NetObject : Behaviour
{
    /// <summary>Names the template on every peer; set when the template is registered (its object's name by default).</summary>
    public string AssetName = "";

    /// <summary>
    /// Non-zero for an object the scene builder makes on every peer (a session manager): the host spawns it
    /// when the scene loads and each client matches it to its own copy by this number instead of cloning.
    /// </summary>
    [NotCloned] public uint sceneId;

    [NotCloned] internal uint _netId;
    [NotCloned] internal NetHost? _server;
    [NotCloned] internal NetClient? _client;
    [NotCloned] internal NetConnection? _authorityOwner;
    [NotCloned] internal NetConnection? _playerOwner;
    [NotCloned] internal short _controllerId = -1;
    [NotCloned] internal bool _clientHasAuthority, _clientIsLocalPlayer;
    [NotCloned] internal NetBehaviour[]? _behaviours;
    [NotCloned] internal bool _destroyedByNetwork;

    /// <summary>The manager of the peer this copy lives on.</summary>
    public SessionManager? Manager => _server?.Manager ?? _client?.Manager;

    /// <summary>0 until spawned.</summary>
    public uint NetId => _netId;

    /// <summary>This copy lives on the running host.</summary>
    public bool IsServer => _server is { Active: true };

    /// <summary>This copy lives on a running client (on the host: its own client).</summary>
    public bool IsClient => _client is { IsConnected: true } || (IsServer && _server!.LocalClient is not null);

    /// <summary>
    /// This peer may change the object. On the host: objects no client owns, and those its own client owns;
    /// on a client: objects the host gave it authority over, and its own players.
    /// </summary>
    public bool HasAuthority => IsServer
        ? _authorityOwner is null ? _playerOwner is null || _playerOwner.IsLocal : _authorityOwner.IsLocal
        : _clientHasAuthority || _clientIsLocalPlayer;

    /// <summary>This object is a player of this peer's own connection.</summary>
    public bool IsLocalPlayer => IsServer ? _playerOwner is { IsLocal: true } : _clientIsLocalPlayer;

    /// <summary>The player's controller id among its connection's local players (−1 for other objects).</summary>
    public short PlayerControllerId => _controllerId;

    /// <summary>On the host: the connection holding client authority (none for host-owned objects).</summary>
    public NetConnection? AuthorityOwner => _authorityOwner;

    /// <summary>On the host: the connection whose player this object is.</summary>
    public NetConnection? ConnectionToOwner => _playerOwner;

    /// <summary>On a client: its connection to the host.</summary>
    public NetConnection? ConnectionToHost => _client?.Connection ?? _server?.LocalClient?.Connection;

    /// <summary>Host only: gives <paramref name="conn"/> authority; false (with a log line) when another owns it.</summary>
    public bool GrantAuthority(NetConnection conn) => _server is { Active: true } s && s.AssignAuthority(this, conn);

    /// <summary>Host only: takes <paramref name="conn"/>'s authority away again.</summary>
    public bool RevokeAuthority(NetConnection conn) => _server is { Active: true } s && s.RemoveAuthority(this, conn);

    internal NetBehaviour[] Behaviours => _behaviours ??= CollectBehaviours();

    private NetBehaviour[] CollectBehaviours()
    {
        var list = SceneObject.GetComponentsInChildren<NetBehaviour>(includeInactive: true);
        foreach (var b in list) b._identity = this;
        return list.ToArray();
    }

    internal void ResetBehaviours() => _behaviours = null;

    internal void WriteAllState(NetWriter w)
    {
        foreach (var b in Behaviours)
        {
            b.WriteSyncFields(w, uint.MaxValue);
            b.WriteSpawnState(w);
        }
    }

    internal void ReadAllState(ref NetReader r, ArgContext context)
    {
        foreach (var b in Behaviours)
        {
            b.ReadSyncFields(ref r, uint.MaxValue, context, callHooks: false);
            b.ReadSpawnState(ref r);
        }
    }

    internal void StartOnServer() { foreach (var b in Behaviours) Safe(b, static b => b.OnSpawnedOnHost()); }
    internal void StartOnClient() { foreach (var b in Behaviours) Safe(b, static b => b.OnSpawnedOnClient()); }
    internal void GainAuthority() { foreach (var b in Behaviours) Safe(b, static b => b.OnAuthorityGained()); }
    internal void LoseAuthority() { foreach (var b in Behaviours) Safe(b, static b => b.OnAuthorityLost()); }
    internal void BecomeLocalPlayer() { foreach (var b in Behaviours) Safe(b, static b => b.OnBecameLocalPlayer()); }
    internal void NetDestroy() { foreach (var b in Behaviours) Safe(b, static b => b.OnNetDestroyed()); }

    private static void Safe(NetBehaviour b, Action<NetBehaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Log.Error($"{b.GetType().Name} on '{b.SceneObject.Name}' failed: {e}"); }
    }

    protected override void OnDestroyed()
    {
        // Gone locally by any road (a scene change, a plain Destroy): forget it, and on the host tell everyone.
        _server?.ForgetDestroyed(this);
        _client?.ForgetDestroyed(this);
    }
}
