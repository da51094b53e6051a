using System.Reflection;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>
/// A behaviour on a networked object. It knows which side it runs on (<see cref="IsServer"/>,
/// <see cref="IsClient"/>), whether this peer may change the object (<see cref="HasAuthority"/>) and whether
/// it is this peer's player (<see cref="IsLocalPlayer"/>). Calls are declared as static fields
/// (<see cref="RemoteCall"/>); synchronised fields as <see cref="SyncField{T}"/> fields.
/// </summary>
public abstract class NetBehaviour : Behaviour
{
    private static readonly Dictionary<Type, FieldInfo[]> s_syncFieldInfos = new();

    [NotCloned] internal NetObject? _identity;
    [NotCloned] private SyncFieldBase[]? _syncFields;
    [NotCloned] internal uint _dirty;

    public NetObject Identity => _identity ??= SceneObject.GetComponentInParent<NetObject>()
        ?? throw new InvalidOperationException($"'{SceneObject.Name}' has a {GetType().Name} but no NetObject");

    public bool IsServer => _identity?.IsServer ?? false;
    public bool IsClient => _identity?.IsClient ?? false;
    public bool HasAuthority => _identity?.HasAuthority ?? false;
    public bool IsLocalPlayer => _identity?.IsLocalPlayer ?? false;
    public uint NetId => _identity?.NetId ?? 0;
    public short PlayerControllerId => _identity?.PlayerControllerId ?? -1;
    public NetConnection? ConnectionToOwner => _identity?.ConnectionToOwner;
    public NetConnection? ConnectionToHost => _identity?.ConnectionToHost;

    /// <summary>The networked object with this id on this peer (host or client), or none.</summary>
    public SceneObject? FindLocalObject(uint netId) => FindLocalIdentity(netId)?.SceneObject;

    public NetObject? FindLocalIdentity(uint netId)
    {
        var id = _identity;
        if (id is null || netId == 0) return null;
        return id._server is { Active: true } s ? s.Find(netId) : id._client?.Find(netId);
    }

    /// <summary>On the host, when the object is spawned (before its first run when spawned in the frame it was made).</summary>
    public virtual void OnSpawnedOnHost() { }

    /// <summary>On every client copy (the host's own included) once it exists there with its state.</summary>
    public virtual void OnSpawnedOnClient() { }

    /// <summary>When this peer gains authority over the object.</summary>
    public virtual void OnAuthorityGained() { }

    /// <summary>When this peer loses authority over the object.</summary>
    public virtual void OnAuthorityLost() { }

    /// <summary>On the peer whose player this object is.</summary>
    public virtual void OnBecameLocalPlayer() { }

    /// <summary>When the host destroys the object everywhere, before it goes.</summary>
    public virtual void OnNetDestroyed() { }

    // ---- state carried by the spawn message ----

    /// <summary>
    /// On the host, while writing this object's spawn message: state that is not in synchronised fields but
    /// that a copy made later must have too. A peer that becomes ready after the object was spawned gets the
    /// spawn message alone, not the calls that built the state up, so such state goes here.
    /// </summary>
    public virtual void WriteSpawnState(NetWriter writer) { }

    /// <summary>On a client copy: reads what <see cref="WriteSpawnState"/> wrote, in the same order, before <see cref="OnSpawnedOnClient"/>.</summary>
    public virtual void ReadSpawnState(ref NetReader reader) { }

    // ---- synchronised fields ----

    internal SyncFieldBase[] SyncFields => _syncFields ??= BindSyncFields();

    private SyncFieldBase[] BindSyncFields()
    {
        FieldInfo[] infos;
        lock (s_syncFieldInfos)
        {
            if (!s_syncFieldInfos.TryGetValue(GetType(), out infos!))
                s_syncFieldInfos[GetType()] = infos = FindSyncFields(GetType());
        }
        if (infos.Length > 32) throw new InvalidOperationException($"{GetType().Name} has more than 32 synchronised fields");
        var fields = new SyncFieldBase[infos.Length];
        for (int i = 0; i < infos.Length; i++)
        {
            var f = (SyncFieldBase?)infos[i].GetValue(this)
                    ?? throw new InvalidOperationException($"{GetType().Name}.{infos[i].Name} is not set");
            f._owner = this;
            f._bit = 1u << i;
            fields[i] = f;
        }
        return fields;
    }

    // Base class fields first, each class's in declaration order: the order they travel in.
    private static FieldInfo[] FindSyncFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(NetBehaviour); t = t.BaseType) chain.Insert(0, t);
        var list = new List<FieldInfo>();
        foreach (var t in chain)
            list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => typeof(SyncFieldBase).IsAssignableFrom(f.FieldType))
                .OrderBy(f => f.MetadataToken));
        return list.ToArray();
    }

    internal void MarkDirty(uint bit)
    {
        if (_dirty == 0) _identity?._server?.MarkDirty(this);
        _dirty |= bit;
    }

    internal void WriteSyncFields(NetWriter w, uint mask)
    {
        foreach (var f in SyncFields)
            if ((mask & f._bit) != 0) f.Write(w);
    }

    internal void ReadSyncFields(ref NetReader r, uint mask, ArgContext context, bool callHooks)
    {
        foreach (var f in SyncFields)
            if ((mask & f._bit) != 0) f.Read(ref r, context, callHooks);
    }

    internal int IndexInIdentity()
    {
        var all = Identity.Behaviours;
        return Array.IndexOf(all, this);
    }
}
