/*
 * Keeps the authoritative set of networked objects and tells the clients about each change to it.
 * Listen opens the socket and StartHost adds a client without one; from then on Poll handles
 * incoming frames and then sends the changed fields. Spawn gives an object its id and sends it to
 * the ready peers, while a peer that becomes ready later gets the whole set from MarkPeerReady.
 * Ownership is held on both sides, in the object's owner fields and in the connection's _owned and
 * _players lists, and the two must change together. A scene change makes peers not ready, which
 * holds objects back until they report the new scene.
 */
using System.Net;
using System.Numerics;
using LiteNetLib;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// The host side: accepts clients, owns the networked objects (ids, spawn, authority, destroy), runs
/// commands in arrival order after checking the sender, and sends client calls, target calls and the
/// changes of synchronised fields. With <see cref="StartHost"/> it also has its own local client.
/// </summary>
public sealed class NetHost
{
    /// <summary>
    /// Remote connections only. The host's own connection has no peer and is found through
    /// LocalConnection and _connections.
    /// </summary>
    private readonly Dictionary<NetPeer, NetConnection> _byPeer = new();
    private readonly List<NetConnection> _connections = new();
    private readonly Dictionary<uint, NetObject> _objects = new();
    private readonly Dictionary<short, Action<NetMessage>> _handlers = new();
    /// <summary>
    /// Behaviours with changes not yet sent. NetBehaviour.MarkDirty adds one only when its mask was
    /// zero, so each is listed once however many fields change.
    /// </summary>
    private readonly List<NetBehaviour> _dirty = new();
    /// <summary>
    /// Frames from the host's own client wait here until Poll, so its commands do not run inside
    /// the client's sending call.
    /// </summary>
    private readonly Queue<byte[]> _fromLocalClient = new();
    private readonly ArgContext _context = new();
    private SocketTransport? _transport;
    /// <summary>
    /// Raised before use, so the first object gets 1 and 0 can mean not spawned. Stop does not
    /// reset it, so an id is not given out again by this host.
    /// </summary>
    private uint _nextId;
    /// <summary>
    /// Starts at 1 because 0 is the id of the host's own connection.
    /// </summary>
    private int _nextConnectionId = 1;

    /// <summary>
    /// Object references in command arguments are looked up by net id among the spawned objects.
    /// </summary>
    public NetHost() => _context.Resolve = Find;

    /// <summary>The manager that runs this peer, if any.</summary>
    public SessionManager? Manager { get; internal set; }

    public bool Active { get; private set; }

    /// <summary>The port it listens on (0 for a host without a socket).</summary>
    public int Port => _transport?.LocalPort ?? 0;

    /// <summary>The host's own client, when hosting.</summary>
    public NetClient? LocalClient { get; private set; }

    /// <summary>The host side of the host's own client.</summary>
    public NetConnection? LocalConnection { get; private set; }

    /// <summary>Every connection, the host's own first.</summary>
    public IReadOnlyList<NetConnection> Connections => _connections;

    public IReadOnlyCollection<NetObject> Objects => _objects.Values;

    /// <summary>Unfinished message data held for all clients together.</summary>
    public long HeldBytes => _transport?.HeldBytes ?? 0;

    public event Action<NetConnection>? ClientConnected;
    public event Action<NetConnection, string>? ClientDisconnected;
    public event Action<NetConnection>? ClientReady;
    public event Action<NetConnection, short>? AddPlayerRequested;
    public event Action<NetConnection, short>? RemovePlayerRequested;

    /// <summary>Listens on <paramref name="bindAddress"/>:<paramref name="port"/> (0 picks a free port) for clients with <paramref name="key"/>.</summary>
    public bool Listen(IPAddress bindAddress, int port, string key, int maxConnections = 16, int timeoutMs = NetSettings.DefaultTimeoutMs)
    {
        // A second call changes nothing: the address, port and key passed to it are ignored and
        // the running server is kept.
        if (Active) { Log.Warning("The server is already running"); return true; }
        var t = new SocketTransport(key, timeoutMs) { MaxConnections = maxConnections };
        t.PeerConnected = OnPeerConnected;
        t.PeerDisconnected = OnPeerDisconnected;
        t.Received = OnReceived;
        // Nothing is stored before this point, so a failed start leaves the host inactive and
        // Listen can be tried again.
        if (!t.StartServer(bindAddress, port)) return false;
        DropLog.Clear();
        _transport = t;
        Active = true;
        NetSystem.Add(this);
        Log.Info($"Server listening on {bindAddress}:{t.LocalPort}");
        return true;
    }

    /// <summary>Listens and adds the host's own client; its messages never touch a socket.</summary>
    public NetClient? StartHost(IPAddress bindAddress, int port, string key, int maxConnections = 16, int timeoutMs = NetSettings.DefaultTimeoutMs)
    {
        if (!Listen(bindAddress, port, key, maxConnections, timeoutMs)) return null;
        // Ready from the start, because this client shares the host's objects and has no copies to
        // wait for.
        var conn = new NetConnection(0, "localhost", null, isLocal: true) { IsReady = true };
        LocalConnection = conn;
        LocalClient = new NetClient(this, conn);
        // The mirror of the delivery set up in NetClient's constructor. The copy may stay queued
        // after the sending call has returned.
        conn._localDelivery = data => LocalClient.EnqueueFromServer(data.ToArray());
        conn._disconnect = _ => Log.Warning("The host's own client cannot be disconnected; stop the host instead");
        _connections.Insert(0, conn);
        NetSystem.Add(LocalClient);
        // Raised once LocalClient and LocalConnection are set and the connection is listed, so a
        // handler can use all three.
        ClientConnected?.Invoke(conn);
        return LocalClient;
    }

    /// <summary>Closes every connection and destroys the networked objects on this peer.</summary>
    public void Stop()
    {
        if (!Active) return;
        // Lowered first, so that objects forgotten while the host stops send no destroy messages
        // and the loop in Poll ends.
        Active = false;
        if (LocalClient is { } local) { local.StopLocal(); NetSystem.Remove(local); }
        foreach (var id in _objects.Values.ToArray())
        {
            // The object is detached from the host before it is destroyed. The loop runs over a
            // copy because destroying may change the dictionary.
            id._server = null;
            if (id.SceneObject.Exists()) id.SceneObject.Destroy();
        }
        _objects.Clear();
        _dirty.Clear();
        _transport?.Stop();
        _transport = null;
        _connections.Clear();
        _byPeer.Clear();
        LocalClient = null;
        LocalConnection = null;
        NetSystem.Remove(this);
        Log.Info("Server stopped");
    }

    public void RegisterHandler(short msgType, Action<NetMessage> handler)
    {
        // The layer's own message types are handled in Handle's switch, so a handler registered
        // under one of them would never run.
        if (msgType <= MessageTypes.Highest) throw new ArgumentOutOfRangeException(nameof(msgType));
        _handlers[msgType] = handler;
    }

    public NetObject? Find(uint netId) => _objects.GetValueOrDefault(netId);

    /// <summary>Sends an app message to every ready connection (the host's own through its queue).</summary>
    public void SendToAll(short msgType, INetMessage message)
    {
        // The copy keeps the loop valid if sending changes the list of connections.
        foreach (var c in _connections.ToArray()) c.Send(msgType, message);
    }

    // ---- objects ----

    /// <summary>Spawns <paramref name="obj"/> on every peer, with <paramref name="authority"/> (if any) holding client authority.</summary>
    public bool Spawn(SceneObject obj, NetConnection? authority = null)
    {
        var id = obj.GetComponent<NetObject>();
        if (!Active) { Log.Error($"Cannot spawn '{obj.Name}': the server is not running"); return false; }
        if (id is null) { Log.Error($"Cannot spawn '{obj.Name}': it has no NetObject"); return false; }
        if (id.AssetName.Length == 0) { Log.Error($"Cannot spawn '{obj.Name}': it was not made from a registered template"); return false; }
        // Both tests are needed: an object may still carry an id that is no longer in the table,
        // and it then gets a new one. For an object already spawned, the authority argument has no
        // effect.
        if (id._netId != 0 && _objects.ContainsKey(id._netId)) { Log.Warning($"'{obj.Name}' is already spawned"); return true; }
        id._netId = ++_nextId;
        id._server = this;
        id._client = null;
        id.ResetBehaviours();
        _objects[id._netId] = id;
        // Recorded before the object starts and before any spawn message is written, because
        // SendSpawn works out the authority flag from it.
        if (authority is not null) { id._authorityOwner = authority; authority._owned.Add(id); }
        // Fields bind to their behaviour on first use; bound now, a change on a host still alone runs its hook
        // at once, as it does once guests are there.
        foreach (var b in id.Behaviours) _ = b.SyncFields;
        // Runs before the messages are written, so state set while the object starts on the host
        // travels with the spawn.
        id.StartOnServer();
        // Peers that are not ready are passed over; they get this object from MarkPeerReady with
        // its state at that time.
        foreach (var c in _connections)
            if (c.IsReady && !c.IsLocal) SendSpawn(c, id);
        // The host's own client gets no message, since it shares this object. The same steps run
        // here directly, in the order HandleSpawn uses: start, authority, player.
        if (LocalClient is not null)
        {
            id.StartOnClient();
            if (id.HasAuthority) id.GainAuthority();
            if (id.IsLocalPlayer) id.BecomeLocalPlayer();
        }
        return true;
    }

    /// <summary>Spawns the active scene's networked scene objects (those with a scene id) that are not yet spawned.</summary>
    public void SpawnScenePlaced()
    {
        foreach (var id in Scenes.Active.FindAll<NetObject>(includeInactive: true))
        {
            if (id.sceneId == 0 || id._netId != 0) continue;
            // Stands in for a template name. A client that prepared its own scene object under the
            // same key adopts it and makes no copy.
            id.AssetName = SceneAsset(id.sceneId);
            Spawn(id.SceneObject);
        }
    }

    /// <summary>
    /// Used on both sides, for the name the host sends and the key the client looks up; scene id 12
    /// gives "scene:12". The two must stay equal, or clients find no match.
    /// </summary>
    internal static string SceneAsset(uint sceneId) => "scene:" + sceneId;

    public bool SpawnWithAuthority(SceneObject obj, NetConnection conn) => Spawn(obj, conn);

    /// <summary>Destroys a spawned object on every peer (at the end of this frame here).</summary>
    public void Destroy(SceneObject obj)
    {
        var id = obj.GetComponent<NetObject>();
        // An object that is not in the table has no copies to remove, so it is destroyed here
        // without a message.
        if (id is null || !_objects.ContainsKey(id._netId))
        {
            Log.Warning($"'{obj.Name}' is not a spawned networked object; destroyed only here");
            obj.Destroy();
            return;
        }
        // The behaviours are told while the object is still registered and owned. Forget then
        // removes it from the tables and tells the clients.
        id.NetDestroy();
        Forget(id, tellClients: true);
        id._destroyedByNetwork = true;
        obj.Destroy();
    }

    /// <summary>
    /// Handles an object that goes without passing through Destroy, so that clients lose their
    /// copies too. After Destroy the entry is already gone and no second message is sent.
    /// </summary>
    internal void ForgetDestroyed(NetObject id)
    {
        if (id._netId != 0 && _objects.TryGetValue(id._netId, out var known) && known == id) Forget(id, tellClients: true);
    }

    /// <summary>
    /// Takes the object out of every list that holds it here: the table, the owners' lists and the
    /// pending changes. A leftover entry would let later code work on a dead object.
    /// </summary>
    private void Forget(NetObject id, bool tellClients)
    {
        _objects.Remove(id._netId);
        id._authorityOwner?._owned.Remove(id);
        if (id._playerOwner is { } p) { p._owned.Remove(id); p._players.RemoveAll(x => x.Identity == id); }
        foreach (var b in id.Behaviours) if (b._dirty != 0) { b._dirty = 0; _dirty.Remove(b); }
        // While the host stops, Active is already false and the peers are not told about each
        // object.
        if (!tellClients || !Active) return;
        var w = MessageFrame.Begin(MessageTypes.Destroy);
        w.WritePackedUInt(id._netId);
        SendToReadyPeers(w);
    }

    /// <summary>Makes <paramref name="obj"/> the player of <paramref name="conn"/> under <paramref name="controllerId"/>, spawning it if needed.</summary>
    public bool AttachPlayer(NetConnection conn, SceneObject obj, short controllerId)
    {
        var id = obj.GetComponent<NetObject>();
        if (id is null) { Log.Error($"Player '{obj.Name}' has no NetObject"); return false; }
        // Only a valid player blocks the controller id; an entry that is no longer valid does not
        // stop a new player from taking its place.
        if (conn.FindPlayer(controllerId) is { IsValid: true })
        {
            Log.Error($"{conn} already has a player with controller id {controllerId}");
            return false;
        }
        return SetPlayer(conn, id, controllerId);
    }

    /// <summary>Swaps the player under <paramref name="controllerId"/> for <paramref name="obj"/>; the old object stays.</summary>
    public bool ReplacePlayer(NetConnection conn, SceneObject obj, short controllerId)
    {
        var id = obj.GetComponent<NetObject>();
        if (id is null) { Log.Error($"Player '{obj.Name}' has no NetObject"); return false; }
        if (conn.FindPlayer(controllerId) is { } old)
        {
            conn._players.Remove(old);
            // Without this, DestroyPlayersOf would still destroy the old object when the
            // connection's objects are cleared.
            conn._owned.Remove(old.Identity);
            old.Identity._playerOwner = null;
            old.Identity._controllerId = -1;
            // A peer that is not ready needs no message: the spawn it gets later is written from
            // the owner fields as they are then.
            if (!conn.IsLocal && conn.IsReady && _objects.ContainsKey(old.Identity._netId))
            {
                // Tell the client the old object is no longer its player.
                var w = MessageFrame.Begin(MessageTypes.LocalPlayer);
                w.WritePackedUInt(old.Identity._netId);
                // HandleLocalPlayer on the client takes a negative id as the end of its role as
                // player.
                w.WritePackedInt(-1);
                conn.SendFrame(w);
            }
        }
        return SetPlayer(conn, id, controllerId);
    }

    private bool SetPlayer(NetConnection conn, NetObject id, short controllerId)
    {
        // Owner and controller id are set before Spawn, because the spawn message and the local
        // player step both depend on them.
        id._playerOwner = conn;
        id._controllerId = controllerId;
        conn._players.Add(new PlayerController(controllerId, id));
        conn._owned.Add(id);
        // An unspawned object gets its role through Spawn, which covers remote peers and the
        // host's own client. The lines below are for an object that is already live.
        if (id._netId == 0 || !_objects.ContainsKey(id._netId)) return Spawn(id.SceneObject);
        // The host's own client is told by direct calls. A remote one gets a message if ready, and
        // otherwise learns it from its later spawn message.
        if (conn.IsLocal) { id.GainAuthority(); id.BecomeLocalPlayer(); }
        else if (conn.IsReady)
        {
            var w = MessageFrame.Begin(MessageTypes.LocalPlayer);
            w.WritePackedUInt(id._netId);
            w.WritePackedInt(controllerId);
            conn.SendFrame(w);
        }
        return true;
    }

    internal bool AssignAuthority(NetObject id, NetConnection conn)
    {
        // Authority is not taken over silently; the present owner's must be removed first. Giving
        // it again to the same connection succeeds and sends nothing.
        if (id._authorityOwner is { } other && other != conn)
        {
            Log.Error($"'{id.SceneObject.Name}' already has an owner ({other}); remove its authority first");
            return false;
        }
        if (id._authorityOwner == conn) return true;
        id._authorityOwner = conn;
        conn._owned.Add(id);
        SendAuthority(id, conn, true);
        return true;
    }

    internal bool RemoveAuthority(NetObject id, NetConnection conn)
    {
        if (id._authorityOwner != conn)
        {
            Log.Error($"{conn} has no authority over '{id.SceneObject.Name}' to remove");
            return false;
        }
        id._authorityOwner = null;
        // If the connection also has this object as its player, it keeps it in _owned, so
        // DestroyPlayersOf still finds it there.
        if (id._playerOwner != conn) conn._owned.Remove(id);
        SendAuthority(id, conn, false);
        return true;
    }

    private void SendAuthority(NetObject id, NetConnection conn, bool has)
    {
        // The host's own client shares the object, so the hook runs at once and no message is
        // sent.
        if (conn.IsLocal)
        {
            if (has) id.GainAuthority(); else id.LoseAuthority();
            return;
        }
        if (!conn.IsReady) return; // its spawn message will carry the flag
        var w = MessageFrame.Begin(MessageTypes.Authority);
        w.WritePackedUInt(id._netId);
        w.WriteBool(has);
        conn.SendFrame(w);
    }

    // ---- readiness ----

    /// <summary>Marks the connection ready and sends it every live object with its current state.</summary>
    public void MarkPeerReady(NetConnection conn)
    {
        // A repeated report from a remote peer is ignored, or it would be sent every object again.
        // The host's own connection passes, so ClientReady is raised for each of its reports.
        if (conn.IsReady && !conn.IsLocal) return;
        conn.IsReady = true;
        if (!conn.IsLocal)
        {
            // Ids rise in spawn order, so a reference to an object spawned earlier can be resolved
            // while the later one's state is read.
            foreach (var id in _objects.Values.OrderBy(i => i._netId).ToArray()) SendSpawn(conn, id);
            conn.SendFrame(MessageFrame.Begin(MessageTypes.SpawnFinished));
        }
        ClientReady?.Invoke(conn);
    }

    /// <summary>Before a scene change: no connection gets objects until it has loaded the new scene.</summary>
    public void MarkAllPeersNotReady()
    {
        // Called before loading starts, so objects spawned meanwhile are not sent to peers that
        // still show the old scene. The host's own connection stays ready.
        foreach (var c in _connections) if (!c.IsLocal) c.IsReady = false;
    }

    internal void SendSceneChange(string sceneName)
    {
        foreach (var c in _connections) if (!c.IsLocal) SendSceneChangeTo(c, sceneName);
    }

    /// <summary>Moves one connection to <paramref name="sceneName"/> (a device that joins a running session).</summary>
    internal void SendSceneChangeTo(NetConnection conn, string sceneName)
    {
        if (conn.IsLocal) return;
        // Not ready until it reports this scene. The name is kept in _sceneSent because Handle
        // compares the next report with it.
        conn.IsReady = false;
        conn._sceneSent = sceneName;
        var w = MessageFrame.Begin(MessageTypes.SceneChange);
        w.WriteString(sceneName);
        conn.SendFrame(w);
    }

    /// <summary>
    /// The order of these writes is the format HandleSpawn reads; a change here needs the same
    /// change there.
    /// </summary>
    private void SendSpawn(NetConnection conn, NetObject id)
    {
        var w = MessageFrame.Begin(MessageTypes.Spawn);
        w.WritePackedUInt(id._netId);
        w.WriteString(id.AssetName);
        bool isPlayer = id._playerOwner == conn;
        // A player object kept across loads, with no separate authority, gives 2 + 4 = 6. The
        // controller id then follows, because flag 2 is set.
        byte flags = (byte)((id._authorityOwner == conn ? 1 : 0) | (isPlayer ? 2 : 0) | (id.SceneObject.IsKeptAcrossLoads ? 4 : 0));
        w.WriteByte(flags);
        if (isPlayer) w.WritePackedInt(id._controllerId);
        var t = id.Transform;
        w.WriteVector3(t.Position);
        w.WriteQuaternion(t.Rotation);
        w.WriteVector3(t.LocalScale);
        // The full state goes last, not only the changes, since the receiver may have no copy yet.
        id.WriteAllState(w);
        conn.SendFrame(w);
    }

    // ---- sending ----

    /// <summary>Sends a layer frame to every ready remote connection.</summary>
    internal void SendToReadyPeers(NetWriter frame)
    {
        // Peers that are not ready miss nothing by being skipped: their later spawn messages carry
        // the current state.
        foreach (var c in _connections)
            if (c.IsReady && !c.IsLocal && c.IsConnected) c.SendFrame(frame);
    }

    internal void MarkDirty(NetBehaviour b) => _dirty.Add(b);

    /// <summary>Sends the changed synchronised fields: a mask of the changed fields, then their values.</summary>
    internal void FlushSync()
    {
        if (_dirty.Count == 0) return;
        foreach (var b in _dirty.ToArray())
        {
            uint mask = b._dirty;
            // The mask must return to zero, because NetBehaviour.MarkDirty queues the behaviour
            // again only when it finds zero there.
            b._dirty = 0;
            var id = b._identity;
            if (id is null || mask == 0 || !_objects.ContainsKey(id._netId)) continue;
            var w = MessageFrame.Begin(MessageTypes.SyncDelta);
            w.WritePackedUInt(id._netId);
            // The client finds the behaviour by this index, so it must have the same place on the
            // object on both peers.
            w.WriteByte((byte)b.IndexInIdentity());
            w.WritePackedUInt(mask);
            b.WriteSyncFields(w, mask);
            SendToReadyPeers(w);
        }
        _dirty.Clear();
    }

    // ---- receiving ----

    internal void Poll()
    {
        // Remote frames come first, then those of the host's own client, then the field changes,
        // so what a command changes goes out in the same poll. Active is tested again each time
        // because a handler may stop the host.
        _transport?.Poll();
        while (Active && _fromLocalClient.Count > 0 && LocalConnection is { } local) Handle(local, _fromLocalClient.Dequeue());
        if (Active) FlushSync();
    }

    internal void EnqueueFromLocalClient(byte[] data) => _fromLocalClient.Enqueue(data);

    private void OnPeerConnected(NetPeer peer)
    {
        // The peer is listed at once but is sent no objects here; they follow when its ready
        // report is accepted in Handle.
        var conn = new NetConnection(_nextConnectionId++, peer.Address.ToString(), peer, isLocal: false);
        conn._disconnect = reason => _transport?.Disconnect(peer, reason);
        _byPeer[peer] = conn;
        _connections.Add(conn);
        Log.Info($"Client connected: {conn}");
        ClientConnected?.Invoke(conn);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectReason reason, NetCloseReason _)
    {
        // Out of both tables before the event, so handlers no longer see it among the connections.
        // Its objects stay until DestroyPlayersOf is called.
        if (!_byPeer.Remove(peer, out var conn)) return;
        conn.IsConnected = false;
        conn.IsReady = false;
        _connections.Remove(conn);
        string why = SocketTransport.Describe(reason);
        Log.Info($"Client disconnected: {conn}: {why}");
        ClientDisconnected?.Invoke(conn, why);
    }

    /// <summary>Destroys every object the connection owns (players and client-authority objects).</summary>
    public void DestroyPlayersOf(NetConnection conn)
    {
        // Loops over a copy, because Destroy removes each object from _owned through Forget. The
        // lists are cleared afterwards to drop entries that were skipped.
        foreach (var id in conn._owned.ToArray())
            if (id.Exists() && _objects.ContainsKey(id._netId)) Destroy(id.SceneObject);
        conn._owned.Clear();
        conn._players.Clear();
    }

    private void OnReceived(NetPeer peer, ReadOnlySpan<byte> data)
    {
        if (_byPeer.TryGetValue(peer, out var conn)) Handle(conn, data);
    }

    /// <summary>
    /// Runs one frame from a client. A malformed one counts as a strike against the sender; another
    /// exception is only logged, as it may come from the code that handled the frame.
    /// </summary>
    private void Handle(NetConnection conn, ReadOnlySpan<byte> data)
    {
        try
        {
            // Checked before anything is read, and for frames from the host's own client too.
            if (data.Length > NetSettings.MaxMessageBytes) throw new MalformedMessageException($"message of {data.Length} bytes is too large");
            var r = new NetReader(data);
            short type = (short)r.ReadUShort();
            switch (type)
            {
                case MessageTypes.Call: HandleCommand(conn, ref r); break;
                case MessageTypes.Ready:
                    // A report made before this connection heard of its current scene waits for the next one.
                    string scene = r.Remaining > 0 ? r.ReadString() : conn._sceneSent;
                    // A client that reports from the lobby while its move to another scene is on
                    // the way names the wrong scene. It stays not ready and is sent the objects
                    // only after it reports the new one.
                    if (scene == conn._sceneSent) MarkPeerReady(conn);
                    else Log.Info($"{conn} reported ready in '{scene}' while moving to '{conn._sceneSent}'; waiting for its next report");
                    break;
                case MessageTypes.AddPlayer: AddPlayerRequested?.Invoke(conn, (short)r.ReadPackedInt()); break;
                case MessageTypes.RemovePlayer: RemovePlayerRequested?.Invoke(conn, (short)r.ReadPackedInt()); break;
                case > MessageTypes.Highest:
                    // A handler on the connection goes before one registered on the host. The body
                    // is copied, so the handler may keep it.
                    var handler = conn.HandlerFor(type) ?? _handlers.GetValueOrDefault(type);
                    if (handler is null) { DropLog.Warning("no handler", $"No handler for message type {type} from {conn}; dropped"); return; }
                    handler(new NetMessage(type, conn, r.ReadBytes(r.Remaining).ToArray()));
                    break;
                // Types that only the host sends, such as Spawn or Destroy, end here as well and
                // count as a strike.
                default: throw new MalformedMessageException($"message type {type} is not one a client sends");
            }
        }
        catch (MalformedMessageException e) { Strike(conn, e.Message); }
        catch (Exception e) { Log.Error($"Handling a message from {conn} failed: {e}"); }
    }

    private void HandleCommand(NetConnection conn, ref NetReader r)
    {
        uint netId = r.ReadPackedUInt();
        int index = r.ReadByte();
        uint callId = r.ReadPackedUInt();
        // No strike for this: a command can be on its way while the host destroys its object.
        if (!_objects.TryGetValue(netId, out var id))
        {
            DropLog.Warning("command for unknown object", $"Command for unknown object {netId} from {conn}; dropped");
            return;
        }
        var behaviours = id.Behaviours;
        if (index >= behaviours.Length) throw new MalformedMessageException($"object {netId} has no behaviour {index}");
        var self = behaviours[index];
        // A client may start commands only. The id of a client call or target call is treated as
        // malformed.
        if (!RemoteCall.For(self.GetType()).TryGetValue(callId, out var call) || call.Kind != CallKind.Command)
            throw new MalformedMessageException($"{self.GetType().Name} has no command {callId:x8}");
        // Assigned authority goes before the player's owner, so a player object given to another
        // connection takes commands from that one alone. With no owner at all, nobody's command
        // passes.
        var owner = id._authorityOwner ?? id._playerOwner;
        if (owner != conn)
        {
            DropLog.Warning("command without authority", $"Command {call.Name} on '{id.SceneObject.Name}' from {conn}, which has no authority over it; dropped");
            return;
        }
        _context.HadUnknownReference = false;
        bool ran;
        // A malformed argument is thrown on to Handle, which counts the strike. A failure in the
        // command's own code is logged with its name and costs the sender nothing.
        try { ran = call.Invoke(self, ref r, _context); }
        catch (MalformedMessageException) { throw; }
        catch (Exception e)
        {
            Log.Error($"Command {call.Name} on '{id.SceneObject.Name}' failed: {e}");
            return;
        }
        // False means that an argument named an object not found here, which can happen when it
        // was destroyed meanwhile, so this too is no strike.
        if (!ran) DropLog.Warning("command naming an unknown object", $"Command {call.Name} from {conn} names an object this host does not know; dropped");
    }

    private void Strike(NetConnection conn, string why)
    {
        conn._strikes++;
        DropLog.Warning("bad message", $"Bad message from {conn} dropped: {why}");
        // Strikes add up over the life of the connection. The host's own connection is only warned
        // about, since it cannot be disconnected.
        if (conn._strikes >= NetSettings.MaxStrikes && !conn.IsLocal)
        {
            Log.Warning($"Closing {conn}: too many bad messages");
            conn.Disconnect(NetCloseReason.BadMessages);
        }
    }
}
