/*
 * Receives the host's messages and turns them into object copies, calls, field changes and events
 * on this peer. Frames enter through Poll, which reads the socket or, for the host's own client, a
 * queue, and Handle passes each to the method for its message type. A remote client registers its
 * templates, calls Connect, loads its scene and then calls Ready; the host answers with a spawn
 * message for each live object. A scene change makes the connection not ready again until the next
 * Ready. The host's own client keeps no copies: its lookups go to the NetHost that made it.
 */
using LiteNetLib;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// The client side: connects to a host by address, port and key, makes copies of the host's networked
/// objects from registered templates, and runs client calls, target calls and field changes in arrival order.
/// The host's own client shares the host's objects and talks to it without a socket.
/// </summary>
public sealed class NetClient
{
    /// <summary>
    /// Keyed by the asset name that the host writes in a spawn message, so both peers must register
    /// a template under the same name.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    /// <summary>
    /// The copies this client made or adopted, by net id. Calls, field changes and destroy messages
    /// find their object here.
    /// </summary>
    private readonly Dictionary<uint, NetObject> _objects = new();
    private readonly Dictionary<short, Action<NetMessage>> _handlers = new();
    /// <summary>
    /// Frames from the host to its own client wait here until Poll, so their handlers do not run
    /// inside the host's sending call.
    /// </summary>
    private readonly Queue<byte[]> _fromServer = new();
    /// <summary>
    /// Scene objects that wait for their spawn message, keyed by NetHost.SceneAsset. Ready fills it
    /// and HandleSpawn takes each one out as it is adopted.
    /// </summary>
    private readonly Dictionary<string, NetObject> _sceneObjects = new(StringComparer.Ordinal);
    private readonly ArgContext _context = new();
    /// <summary>
    /// Set only in the constructor for the host's own client, together with IsLocal, so a test of
    /// IsLocal is enough before using it.
    /// </summary>
    private readonly NetHost? _localServer;
    private SocketTransport? _transport;
    private NetPeer? _peer;
    /// <summary>
    /// Set by whichever ending comes first, Disconnect or OnPeerDisconnected, so that the other one
    /// does nothing. Connect clears it.
    /// </summary>
    private bool _stopped;
    // The scene the host last moved this client to ("" before any): a ready report names it.
    private string _sceneName = "";

    /// <summary>
    /// Object references in arguments and field values are looked up by net id through this
    /// client's Find.
    /// </summary>
    public NetClient() => _context.Resolve = Find;

    /// <summary>
    /// Builds the client end of the socketless link. It starts out connected and ready, because no
    /// handshake will ever raise these flags for it.
    /// </summary>
    internal NetClient(NetHost server, NetConnection localServerSide) : this()
    {
        _localServer = server;
        IsLocal = true;
        var toServer = new NetConnection(0, "localhost", null, isLocal: true) { IsReady = true };
        // The copy made by ToArray can stay in the host's queue after the sending call has
        // returned.
        toServer._localDelivery = data => server.EnqueueFromLocalClient(data.ToArray());
        toServer._disconnect = _ => Log.Warning("The host's own client cannot be disconnected; stop the host instead");
        Connection = toServer;
        IsConnected = true;
    }

    /// <summary>The manager that runs this peer, if any.</summary>
    public SessionManager? Manager { get; internal set; }

    /// <summary>The host's own client.</summary>
    public bool IsLocal { get; }

    /// <summary>The connection to the host, once connecting has started.</summary>
    public NetConnection? Connection { get; private set; }

    public bool IsConnected { get; private set; }

    /// <summary>Why the connection ended, once it has (what the host said, else what this side saw).</summary>
    public NetCloseReason CloseReason { get; private set; }

    public IReadOnlyCollection<NetObject> Objects => IsLocal ? _localServer!.Objects : _objects.Values;

    /// <summary>Connected to the host.</summary>
    public event Action<NetConnection>? Connected;

    /// <summary>The connection closed or could not be made, with the reason as text.</summary>
    public event Action<NetConnection, string>? Disconnected;

    /// <summary>The connection failed with an error code (<see cref="NetError.Timeout"/> when nobody answered).</summary>
    public event Action<NetConnection, NetError>? Error;

    /// <summary>The host moved every peer to a scene; load it, then call <see cref="Ready"/>.</summary>
    public event Action<string>? SceneChangeRequested;

    /// <summary>The host has sent every live object after <see cref="Ready"/>.</summary>
    public event Action? SpawnFinished;

    /// <summary>Makes copies of <paramref name="template"/> when the host spawns objects made from it.</summary>
    public void RegisterTemplate(SceneObject template)
    {
        // Spawning needs a NetObject on each copy, so a template without one is refused here and
        // not at the first spawn.
        var id = template.GetComponent<NetObject>()
                 ?? throw new ArgumentException($"Template '{template.Name}' has no NetObject");
        // A template with no asset name takes its object's name. Registering a second template
        // under the same name replaces the first.
        if (id.AssetName.Length == 0) id.AssetName = template.Name;
        _templates[id.AssetName] = template;
    }

    public void RegisterHandler(short msgType, Action<NetMessage> handler)
    {
        // Numbers up to Highest belong to the layer itself; Handle would never pass them to a
        // registered handler.
        if (msgType <= MessageTypes.Highest) throw new ArgumentOutOfRangeException(nameof(msgType));
        _handlers[msgType] = handler;
    }

    /// <summary>Starts connecting; <see cref="Connected"/> or <see cref="Disconnected"/> follows.</summary>
    public bool Connect(string address, int port, string key, int timeoutMs = NetSettings.DefaultTimeoutMs)
    {
        if (IsLocal) return true;
        // The transport is set from a successful Connect until the connection ends, so this also
        // refuses a second call on a live connection.
        if (_transport is not null) { Log.Warning("The client is already connecting"); return false; }
        var t = new SocketTransport(key, timeoutMs);
        t.PeerConnected = OnPeerConnected;
        t.PeerDisconnected = OnPeerDisconnected;
        t.Received = (_, data) => Handle(data);
        _peer = t.StartClient(address, port);
        // The transport is stored only after a peer was obtained, so a failed start leaves the
        // client free to call Connect again.
        if (_peer is null) { t.Stop(); return false; }
        _transport = t;
        _stopped = false;
        // Starting is not yet being connected: the flag stays false until OnPeerConnected raises
        // it, and Ready and AddPlayer refuse to send before then.
        Connection = new NetConnection(0, address, _peer, isLocal: false) { IsConnected = false };
        Connection._disconnect = _ => _peer?.Disconnect();
        NetSystem.Add(this);
        Log.Info($"Connecting to {address}:{port}");
        return true;
    }

    /// <summary>Closes the connection and removes every object copy this client made.</summary>
    public void Disconnect()
    {
        if (IsLocal) { Log.Warning("The host's own client stops with the host"); return; }
        if (_stopped) return;
        // Set before the transport stops, so a disconnect callback raised by that stop returns at
        // once and the event is not raised twice.
        _stopped = true;
        var conn = Connection;
        bool was = IsConnected;
        IsConnected = false;
        CloseReason = NetCloseReason.ClosedHere;
        _transport?.Stop();
        _transport = null;
        DropObjects();
        NetSystem.Remove(this);
        // Giving up an attempt that never connected is silent; Disconnected is raised here only
        // for a connection that was established.
        if (was && conn is not null)
        {
            conn.IsConnected = false;
            Disconnected?.Invoke(conn, "closed here");
        }
    }

    /// <summary>
    /// Called by NetHost.Stop. It only lowers the flags, because the objects belong to the host,
    /// which destroys them itself.
    /// </summary>
    internal void StopLocal()
    {
        IsConnected = false;
        if (Connection is { } c) c.IsConnected = false;
    }

    /// <summary>Tells the host this client has loaded its scene and wants the objects.</summary>
    public void Ready()
    {
        if (Connection is null || !IsConnected) { Log.Error("Cannot report ready: not connected"); return; }
        Connection.IsReady = true;
        // Must come before the report is sent: the spawn messages that answer it look for the
        // scene objects collected here.
        if (!IsLocal) PrepareSceneObjects();
        // The scene goes with the report: one sent before the host's move to another scene arrived is not
        // a ready for that scene (a device joining a running session first reports from the lobby).
        var w = MessageFrame.Begin(MessageTypes.Ready);
        w.WriteString(_sceneName);
        Connection.SendFrame(w);
    }

    /// <summary>Asks the host for a player object under <paramref name="controllerId"/>.</summary>
    public void AddPlayer(short controllerId)
    {
        // Only a request. The host raises AddPlayerRequested, and a player object reaches this
        // client later as a spawn or LocalPlayer message.
        if (Connection is null || !IsConnected) { Log.Error("Cannot add a player: not connected"); return; }
        var w = MessageFrame.Begin(MessageTypes.AddPlayer);
        w.WritePackedInt(controllerId);
        Connection.SendFrame(w);
    }

    public void RemovePlayer(short controllerId)
    {
        // The host raises RemovePlayerRequested for this; nothing is removed on this side until a
        // message from the host says so.
        if (Connection is null || !IsConnected) { Log.Error("Cannot remove a player: not connected"); return; }
        var w = MessageFrame.Begin(MessageTypes.RemovePlayer);
        w.WritePackedInt(controllerId);
        Connection.SendFrame(w);
    }

    // The scene's own networked objects wait, inactive, for the host's word that they exist.
    private void PrepareSceneObjects()
    {
        // Objects left over from an earlier scene must not be matched with a spawn message meant
        // for this one.
        _sceneObjects.Clear();
        foreach (var id in Scenes.Active.FindAll<NetObject>(includeInactive: true))
        {
            // Skips objects without a scene id and those already in use on the network, so a
            // repeated Ready does not switch off a live object.
            if (id.sceneId == 0 || id._netId != 0 || id._server is not null || id._client is not null) continue;
            // The host uses the same function for the asset name, so scene id 7 is stored and
            // later looked up as "scene:7".
            _sceneObjects[NetHost.SceneAsset(id.sceneId)] = id;
            id.SceneObject.SetActive(false);
        }
    }

    public NetObject? Find(uint netId) => IsLocal ? _localServer!.Find(netId) : _objects.GetValueOrDefault(netId);

    /// <summary>This client's own players (on the host: the host's own connection's).</summary>
    public IEnumerable<NetObject> LocalPlayers =>
        IsLocal ? _localServer!.LocalConnection!._players.Select(p => p.Identity)
                : _objects.Values.Where(o => o._clientIsLocalPlayer);

    /// <summary>
    /// OnPeerConnected needs a socket, so the host's own client can get its Connected event only
    /// through this method.
    /// </summary>
    internal void RaiseConnected() => Connected?.Invoke(Connection!);

    internal void ForgetDestroyed(NetObject id)
    {
        // Removes the entry only if it still holds this very object. After HandleDestroy the entry
        // is already gone and nothing happens.
        if (_objects.TryGetValue(id._netId, out var known) && known == id) _objects.Remove(id._netId);
    }

    private void DropObjects()
    {
        // Works on a copy of the values, since destroying an object may change the dictionary.
        // Each object is detached from this client before it is destroyed.
        foreach (var id in _objects.Values.ToArray())
        {
            id._client = null;
            if (id.SceneObject.Exists()) id.SceneObject.Destroy();
        }
        _objects.Clear();
    }

    // ---- receiving ----

    internal void EnqueueFromServer(byte[] data) => _fromServer.Enqueue(data);

    internal void Poll()
    {
        // Remote clients get their frames from the transport, the host's own client from the
        // queue. Frames queued while the queue is being emptied are handled in the same call.
        _transport?.Poll();
        while (_fromServer.Count > 0) Handle(_fromServer.Dequeue());
    }

    private void OnPeerConnected(NetPeer peer)
    {
        // Both flags are raised before the event, so a Connected handler can already call Ready or
        // AddPlayer.
        IsConnected = true;
        Connection!.IsConnected = true;
        Log.Info($"Connected to {Connection.Address}");
        Connected?.Invoke(Connection);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectReason reason, NetCloseReason told)
    {
        if (_stopped) return;
        var conn = Connection!;
        bool wasConnected = IsConnected;
        // What the host said wins over what the socket saw. With nothing said, a timeout becomes
        // TimedOut and a remote close becomes HostClosed; a reason that fits no case leaves None.
        CloseReason = told != NetCloseReason.None ? told
            : reason == DisconnectReason.Timeout ? NetCloseReason.TimedOut
            : reason == DisconnectReason.RemoteConnectionClose ? NetCloseReason.HostClosed
            : reason == DisconnectReason.DisconnectPeerCalled ? NetCloseReason.ClosedHere
            : NetCloseReason.None;
        string why = told switch
        {
            NetCloseReason.RoomFull => "connection refused: room full",
            NetCloseReason.WrongKey => "connection refused: wrong key",
            NetCloseReason.None => SocketTransport.Describe(reason),
            _ => $"{SocketTransport.Describe(reason)} ({told})",
        };
        Log.Info($"Disconnected from {conn.Address}: {why}");
        // A refusal stated by the host has its own error code; the rest are derived from the
        // socket's reason and may come out as None, which raises no Error event.
        var error = told switch
        {
            NetCloseReason.RoomFull => NetError.RoomFull,
            NetCloseReason.WrongKey => NetError.WrongKey,
            _ => SocketTransport.ErrorOf(reason),
        };
        // Raised before the flags fall and the copies are dropped, so an Error handler still sees
        // the objects, with CloseReason already set.
        if (error != NetError.None) Error?.Invoke(conn, error);
        _stopped = true;
        IsConnected = false;
        conn.IsConnected = false;
        conn.IsReady = false;
        DropObjects();
        NetSystem.Remove(this);
        // The field is cleared before Disconnected is raised, so a handler may call Connect at
        // once. The old transport is held in the local and stopped afterwards.
        var t = _transport;
        _transport = null;
        Disconnected?.Invoke(conn, wasConnected ? why : "could not connect: " + why);
        t?.Stop();
    }

    /// <summary>
    /// Dispatches one frame by the type in its first two bytes. An exception ends only that frame:
    /// it is logged, and the frames after it are still handled.
    /// </summary>
    private void Handle(ReadOnlySpan<byte> data)
    {
        try
        {
            var r = new NetReader(data);
            short type = (short)r.ReadUShort();
            switch (type)
            {
                case MessageTypes.Spawn: HandleSpawn(ref r); break;
                case MessageTypes.Destroy: HandleDestroy(r.ReadPackedUInt()); break;
                case MessageTypes.Call: HandleCall(ref r); break;
                case MessageTypes.SyncDelta: HandleSyncDelta(ref r); break;
                case MessageTypes.Authority: HandleAuthority(r.ReadPackedUInt(), r.ReadBool()); break;
                case MessageTypes.LocalPlayer: HandleLocalPlayer(r.ReadPackedUInt(), (short)r.ReadPackedInt()); break;
                case MessageTypes.SceneChange:
                    string scene = r.ReadString();
                    // Stored before the event, so a handler that calls Ready straight away reports
                    // the new scene. The connection is not ready from here until then.
                    _sceneName = scene;
                    if (Connection is { } c) c.IsReady = false;
                    SceneChangeRequested?.Invoke(scene);
                    break;
                case MessageTypes.SpawnFinished: SpawnFinished?.Invoke(); break;
                case > MessageTypes.Highest:
                    // A handler on the connection goes before one registered on the client. The
                    // body is copied to an array, so the handler may keep it after this frame.
                    var handler = Connection?.HandlerFor(type) ?? _handlers.GetValueOrDefault(type);
                    if (handler is null) { Log.Warning($"No handler for message type {type}; dropped"); return; }
                    handler(new NetMessage(type, Connection!, r.ReadBytes(r.Remaining).ToArray()));
                    break;
                default: throw new MalformedMessageException($"unknown message type {type}");
            }
        }
        catch (MalformedMessageException e) { Log.Warning($"Bad message from the host dropped: {e.Message}"); }
        catch (Exception e) { Log.Error($"Handling a message from the host failed: {e}"); }
    }

    /// <summary>
    /// Reads in exactly the order in which NetHost.SendSpawn writes. The object is one already
    /// known, a waiting scene object or a new copy of a template, tried in that order.
    /// </summary>
    private void HandleSpawn(ref NetReader r)
    {
        uint netId = r.ReadPackedUInt();
        string asset = r.ReadString();
        byte flags = r.ReadByte();
        // The controller id is in the frame only when flag 2 is set. Flags 3 mean authority and
        // own player, so an id follows; flags 1 mean authority alone, and -1 is used.
        short controllerId = (flags & 2) != 0 ? (short)r.ReadPackedInt() : (short)-1;
        var pos = r.ReadVector3();
        var rot = r.ReadQuaternion();
        var scale = r.ReadVector3();
        bool fresh = false;
        // A known id is a repeat, as when the host sends its live objects again after a scene
        // change; it is updated in place and not started a second time.
        if (!_objects.TryGetValue(netId, out var id) && _sceneObjects.Remove(asset, out var sceneObject) && sceneObject.Exists())
        {
            id = sceneObject;
            id._netId = netId;
            id._client = this;
            id.ResetBehaviours();
            _objects[netId] = id;
            fresh = true;
        }
        if (id is null)
        {
            if (!_templates.TryGetValue(asset, out var template))
            {
                // The rest of the frame stays unread, so only this object is missing. Later calls
                // for its id are dropped with a warning.
                Log.Error($"The host spawned '{asset}', which has no registered template here; object {netId} skipped");
                return;
            }
            var copy = SceneObject.Clone(template, pos, rot);
            id = copy.GetComponent<NetObject>()!;
            id._netId = netId;
            id._client = this;
            id.ResetBehaviours();
            _objects[netId] = id;
            fresh = true;
        }
        id.Transform.Position = pos;
        id.Transform.Rotation = rot;
        id.Transform.LocalScale = scale;
        if ((flags & 4) != 0 && !id.SceneObject.IsKeptAcrossLoads) id.SceneObject.KeepAcrossLoads();
        // The context is shared by all reads, so a mark left by an earlier message must be cleared
        // first.
        _context.HadUnknownReference = false;
        // State is read before the object is started, because OnSpawnedOnClient expects it to be
        // in place.
        id.ReadAllState(ref r, _context);
        // Taken before the flags change, so that a repeated spawn can tell newly gained authority
        // from authority it already had.
        bool hadAuthority = id.HasAuthority;
        id._clientHasAuthority = (flags & 1) != 0;
        id._clientIsLocalPlayer = (flags & 2) != 0;
        id._controllerId = controllerId;
        // Scene objects were switched off by PrepareSceneObjects. They come on only now, with
        // state, flags and controller id set.
        if (fresh && !id.SceneObject.ActiveSelf) id.SceneObject.SetActive(true);
        if (fresh) id.StartOnClient();
        if (id.HasAuthority && (fresh || !hadAuthority)) id.GainAuthority();
        if (id._clientIsLocalPlayer && fresh) id.BecomeLocalPlayer();
    }

    private void HandleDestroy(uint netId)
    {
        // An id not known here is ignored, for example when its spawn was skipped for lack of a
        // template. The entry goes first, then the behaviours are told, then the object is
        // destroyed.
        if (!_objects.Remove(netId, out var id)) return;
        id.NetDestroy();
        id._destroyedByNetwork = true;
        id.SceneObject.Destroy();
    }

    /// <summary>
    /// A call is addressed by net id, the behaviour's index on that object and a call id, so host
    /// and client copies need the same behaviours in the same order.
    /// </summary>
    private void HandleCall(ref NetReader r)
    {
        uint netId = r.ReadPackedUInt();
        int index = r.ReadByte();
        uint callId = r.ReadPackedUInt();
        if (!_objects.TryGetValue(netId, out var id))
        {
            Log.Warning($"Call for unknown object {netId}; dropped");
            return;
        }
        var behaviours = id.Behaviours;
        if (index >= behaviours.Length) throw new MalformedMessageException($"object {netId} has no behaviour {index}");
        var self = behaviours[index];
        // Calls are looked up by the behaviour's actual type. Commands are refused because they
        // run on the host, not here.
        if (!RemoteCall.For(self.GetType()).TryGetValue(callId, out var call) || call.Kind == CallKind.Command)
            throw new MalformedMessageException($"{self.GetType().Name} has no client call {callId:x8}");
        _context.HadUnknownReference = false;
        call.Invoke(self, ref r, _context);
    }

    private void HandleSyncDelta(ref NetReader r)
    {
        uint netId = r.ReadPackedUInt();
        int index = r.ReadByte();
        // Bit i stands for field i of SyncFields. A mask of 5 means that the values of fields 0
        // and 2 follow, in that order.
        uint mask = r.ReadPackedUInt();
        if (!_objects.TryGetValue(netId, out var id)) return;
        var behaviours = id.Behaviours;
        if (index >= behaviours.Length) throw new MalformedMessageException($"object {netId} has no behaviour {index}");
        _context.HadUnknownReference = false;
        behaviours[index].ReadSyncFields(ref r, mask, _context, callHooks: true);
    }

    private void HandleAuthority(uint netId, bool has)
    {
        if (!_objects.TryGetValue(netId, out var id)) return;
        // Compared before and after the change, so a hook runs only when HasAuthority really turns
        // over.
        bool had = id.HasAuthority;
        id._clientHasAuthority = has;
        if (id.HasAuthority && !had) id.GainAuthority();
        else if (!id.HasAuthority && had) id.LoseAuthority();
    }

    private void HandleLocalPlayer(uint netId, short controllerId)
    {
        if (!_objects.TryGetValue(netId, out var id)) return;
        bool had = id.HasAuthority;
        // A negative id means the object is no longer this client's player; NetHost.ReplacePlayer
        // sends -1 for the old one. The object itself stays.
        if (controllerId < 0)
        {
            id._clientIsLocalPlayer = false;
            id._controllerId = -1;
            if (had && !id.HasAuthority) id.LoseAuthority();
            return;
        }
        id._clientIsLocalPlayer = true;
        id._controllerId = controllerId;
        // Authority comes before the local player hook, the same order as in HandleSpawn, and only
        // if the object did not have it yet.
        if (!had) id.GainAuthority();
        id.BecomeLocalPlayer();
    }
}
