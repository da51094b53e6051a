/*
 * Gives the network tests a behaviour whose calls and state leave a readable trace. Each public
 * call method sends through its static RemoteCall, and the lambda registered there runs on the
 * receiving copy, writing to that copy's own lists. Tests therefore assert on the copy where an
 * effect should appear, and on the others to show that it did not. Notes is not a synchronised
 * field, so the spawn state methods carry it to copies made later.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Platform.Net.Tests;

/// <summary>A networked test behaviour: every kind of call and a few synchronised fields, recording what it hears.</summary>
public sealed class Probe : NetBehaviour
{
    public readonly SyncField<int> counter = new(0);
    public readonly SyncField<string> label = new("");
    public readonly SyncField<Vector3> spot = new(Vector3.Zero);

    [NotCloned] private List<string>? _heard;
    /// <summary>
    /// Created on first use, so a copy that has heard nothing returns an empty list, not null.
    /// </summary>
    public List<string> Heard => _heard ??= new();
    [NotCloned] public List<Vector3[]> Meshes = new();
    [NotCloned] public List<int> LabelHooks = new();

    /// <summary>
    /// Runs on the host's copy, where the new counter value then spreads as a field change. An
    /// entry reads like "cmd:c0a:1"; tests split it at the colons, so who must not contain one.
    /// </summary>
    private static readonly RemoteCall<Probe, int, string> s_CmdAdd =
        RemoteCall.Command<Probe, int, string>("CmdAdd", static (p, n, who) => { p.counter.Value += n; p.Heard.Add($"cmd:{who}:{n}"); });

    /// <summary>
    /// A null object is a legal argument and is recorded as "none".
    /// </summary>
    private static readonly RemoteCall<Probe, SceneObject?> s_CmdPoke =
        RemoteCall.Command<Probe, SceneObject?>("CmdPoke", static (p, o) => p.Heard.Add($"poke:{o?.Name ?? "none"}"));

    /// <summary>
    /// Of the colour and rotation just G and W are kept, so green 0.5 with the identity rotation
    /// gives "rpc:hi:0.5:1".
    /// </summary>
    private static readonly RemoteCall<Probe, string, Color, Quaternion> s_RpcTell =
        RemoteCall.ClientCall<Probe, string, Color, Quaternion>("RpcTell", static (p, s, c, q) => p.Heard.Add($"rpc:{s}:{c.G}:{q.W}"));

    private static readonly RemoteCall<Probe, uint, bool> s_TargetTell =
        RemoteCall.TargetCall<Probe, uint, bool>("TargetTell", static (p, id, flag) => p.Heard.Add($"target:{id}:{flag}"));

    /// <summary>
    /// The host answers the command with a client call, so the arrays make the full trip there and
    /// back.
    /// </summary>
    private static readonly RemoteCall<Probe, int, Vector3[], int[]> s_CmdMesh =
        RemoteCall.Command<Probe, int, Vector3[], int[]>("CmdMesh", static (p, seq, v, t) => p.RpcMesh(seq, v, t));

    private static readonly RemoteCall<Probe, int, Vector3[], int[]> s_RpcMesh =
        RemoteCall.ClientCall<Probe, int, Vector3[], int[]>("RpcMesh", static (p, seq, v, t) => { p.Heard.Add($"mesh:{seq}:{v.Length}:{t.Length}"); p.Meshes.Add(v); });

    // Notes are built up by calls alone; the spawn message carries the whole list to a copy made later.
    [NotCloned] public List<string> Notes = new();

    private static readonly RemoteCall<Probe, string> s_RpcNote =
        RemoteCall.ClientCall<Probe, string>("RpcNote", static (p, s) => p.Notes.Add(s));

    public void RpcNote(string s) => s_RpcNote.Send(this, s);

    /// <summary>
    /// The count goes first, then the strings in order; ReadSpawnState must read exactly the same
    /// sequence.
    /// </summary>
    public override void WriteSpawnState(NetWriter writer)
    {
        writer.WritePackedInt(Notes.Count);
        foreach (var n in Notes) writer.WriteString(n);
    }

    /// <summary>
    /// Replaces the list instead of adding to it, so existing notes are not doubled. Notes is
    /// assigned after the last read, so a read that throws partway leaves the old list in place.
    /// </summary>
    public override void ReadSpawnState(ref NetReader reader)
    {
        int count = reader.ReadPackedInt();
        var notes = new List<string>(count);
        for (int i = 0; i < count; i++) notes.Add(reader.ReadString());
        Notes = notes;
    }

    public void CmdAdd(int n, string who) => s_CmdAdd.Send(this, n, who);
    public void CmdPoke(SceneObject? o) => s_CmdPoke.Send(this, o);
    public void RpcTell(string s, Color c, Quaternion q) => s_RpcTell.Send(this, s, c, q);
    public void TargetTell(NetConnection conn, uint id, bool flag) => s_TargetTell.SendTo(this, conn, id, flag);
    public void CmdMesh(int seq, Vector3[] v, int[] t) => s_CmdMesh.Send(this, seq, v, t);
    public void RpcMesh(int seq, Vector3[] v, int[] t) => s_RpcMesh.Send(this, seq, v, t);

    [NotCloned] public int AuthorityStarts;
    /// <summary>
    /// Stores the length of each new label, so a change to "second!" appears as 7.
    /// </summary>
    public override void OnSpawnedOnClient() => label.Changed = v => LabelHooks.Add(v.Length);
    public override void OnAuthorityGained() => AuthorityStarts++;
}
