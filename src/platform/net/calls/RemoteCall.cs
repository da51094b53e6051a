using System.Runtime.CompilerServices;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

public enum CallKind
{
    /// <summary>Client to host, from the peer with authority; runs on the host's copy. On the host it runs at once.</summary>
    Command,

    /// <summary>Host to every client copy (the host's own included).</summary>
    ClientCall,

    /// <summary>Host to the copy on one connection.</summary>
    TargetCall,
}

/// <summary>
/// A declared network call: its name, kind, the behaviour type it belongs to and its typed arguments.
/// Declare one as a static field of the behaviour and send it from a method of the same name:
/// <code>
/// static readonly RemoteCall&lt;MPUserPosition, Vector3&gt; s_CmdUpdatePosition =
///     RemoteCall.Command&lt;MPUserPosition, Vector3&gt;("CmdUpdatePosition", static (self, pos) =&gt; self.serverPosition.Value = pos);
/// public void CmdUpdatePosition(Vector3 pos) =&gt; s_CmdUpdatePosition.Send(this, pos);
/// </code>
/// The wire carries a 32-bit hash of the type and call names, so every peer running this build agrees on it.
/// </summary>
public abstract partial class RemoteCall
{
    private static readonly Dictionary<Type, Dictionary<uint, RemoteCall>> s_byOwner = new();
    private static readonly Dictionary<Type, Dictionary<uint, RemoteCall>> s_resolved = new();

    protected RemoteCall(Type owner, string name, CallKind kind)
    {
        Owner = owner;
        Name = name;
        Kind = kind;
        Id = Fnv1a(owner.FullName + "." + name);
        lock (s_byOwner)
        {
            if (!s_byOwner.TryGetValue(owner, out var table)) s_byOwner[owner] = table = new();
            if (!table.TryAdd(Id, this)) throw new InvalidOperationException($"{owner.Name}.{name} is declared twice");
        }
    }

    public Type Owner { get; }
    public string Name { get; }
    public CallKind Kind { get; }
    public uint Id { get; }

    /// <summary>True when the message carried an object reference to an id the receiver does not know.</summary>
    internal abstract bool Invoke(NetBehaviour self, ref NetReader reader, ArgContext context);

    /// <summary>The calls a behaviour type answers to (its own and its bases'); built once per type.</summary>
    internal static Dictionary<uint, RemoteCall> For(Type type)
    {
        lock (s_byOwner)
        {
            if (s_resolved.TryGetValue(type, out var done)) return done;
            var merged = new Dictionary<uint, RemoteCall>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                // Static call fields live in the type's initialiser, which runs only on first use.
                RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                if (s_byOwner.TryGetValue(t, out var own))
                    foreach (var (id, call) in own) merged.TryAdd(id, call);
            }
            s_resolved[type] = merged;
            return merged;
        }
    }

    private static uint Fnv1a(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) { h ^= c; h *= 16777619; }
        return h == 0 ? 1 : h;
    }

    // ---- sending, shared by every arity ----

    /// <summary>
    /// Checks the side and authority; returns the frame to write arguments into, or null when the call runs
    /// here at once (<paramref name="runHere"/>) or is refused.
    /// </summary>
    private protected NetWriter? Begin(NetBehaviour self, NetConnection? target, out bool runHere)
    {
        runHere = false;
        var id = self._identity ?? self.SceneObject.GetComponentInParent<NetObject>();
        switch (Kind)
        {
            case CallKind.Command:
                if (id is null || !id.IsClient)
                {
                    Log.Error($"Command function {Name} called on server.");
                    return null;
                }
                if (id.IsServer) { runHere = true; return null; }
                if (!id.HasAuthority)
                {
                    Log.Warning($"Trying to send command for object without authority: {Name} on '{self.SceneObject.Name}'");
                    return null;
                }
                return CallFrame.Begin(id, self, Id);
            case CallKind.ClientCall:
                if (id is null || !id.IsServer)
                {
                    Log.Error($"RPC Function {Name} called on client.");
                    return null;
                }
                if (id.NetId == 0) { Log.Error($"RPC Function {Name} called on '{self.SceneObject.Name}', which is not spawned."); return null; }
                return CallFrame.Begin(id, self, Id);
            default:
                if (id is null || !id.IsServer)
                {
                    Log.Error($"Target call {Name} called on client.");
                    return null;
                }
                if (target is null) { Log.Error($"Target call {Name} called without a connection."); return null; }
                if (target.IsLocal) { runHere = true; return null; }
                return CallFrame.Begin(id, self, Id);
        }
    }

    /// <summary>Sends the written frame: to the host, to every remote client (and runs it on the host's own client), or to one connection.</summary>
    /// <returns>True when the call also runs here, on the host's own client.</returns>
    private protected bool Finish(NetBehaviour self, NetWriter frame, NetConnection? target)
    {
        var id = self._identity!;
        switch (Kind)
        {
            case CallKind.Command: id._client!.Connection?.SendFrame(frame); return false;
            case CallKind.ClientCall:
                id._server!.SendToReadyPeers(frame);
                return id._server.LocalClient is not null;
            default: target!.SendFrame(frame); return false;
        }
    }

    public override string ToString() => $"{Kind} {Owner.Name}.{Name}";
}

/// <summary>The body of a call message: object id, behaviour index, call id, then the arguments.</summary>
internal static class CallFrame
{
    internal static NetWriter Begin(NetObject id, NetBehaviour self, uint callId)
    {
        var w = MessageFrame.Begin(MessageTypes.Call);
        w.WritePackedUInt(id.NetId);
        w.WriteByte((byte)self.IndexInIdentity());
        w.WritePackedUInt(callId);
        return w;
    }
}
