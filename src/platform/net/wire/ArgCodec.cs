using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>What decoding a call's arguments needs from the receiving peer: the lookup of object references.</summary>
public sealed class ArgContext
{
    internal Func<uint, NetObject?> Resolve = static _ => null;

    /// <summary>Set when a reference named an id this peer does not know.</summary>
    public bool HadUnknownReference { get; internal set; }

    internal SceneObject? ReadObject(uint id)
    {
        if (id == 0) return null;
        var identity = Resolve(id);
        if (identity is null) HadUnknownReference = true;
        return identity?.SceneObject;
    }
}

public delegate T ArgReader<T>(ref NetReader reader, ArgContext context);

/// <summary>
/// The encoding of one argument type, chosen once per type when a call is declared, so sending and
/// receiving never look at types. Supported: int (packed), uint ids (packed), float, bool, string, 3-vector,
/// quaternion, colour, scene-object references (as their network id, 0 for none), point and integer arrays.
/// </summary>
public static class ArgCodec<T>
{
    public static readonly Action<NetWriter, T> Write;
    public static readonly ArgReader<T> Read;

    static ArgCodec()
    {
        object write, read;
        var t = typeof(T);
        if (t == typeof(int)) { write = (Action<NetWriter, int>)((w, v) => w.WritePackedInt(v)); read = (ArgReader<int>)((ref NetReader r, ArgContext _) => r.ReadPackedInt()); }
        else if (t == typeof(uint)) { write = (Action<NetWriter, uint>)((w, v) => w.WritePackedUInt(v)); read = (ArgReader<uint>)((ref NetReader r, ArgContext _) => r.ReadPackedUInt()); }
        else if (t == typeof(float)) { write = (Action<NetWriter, float>)((w, v) => w.WriteFloat(v)); read = (ArgReader<float>)((ref NetReader r, ArgContext _) => SaneNumbers.Check(r.ReadFloat())); }
        else if (t == typeof(bool)) { write = (Action<NetWriter, bool>)((w, v) => w.WriteBool(v)); read = (ArgReader<bool>)((ref NetReader r, ArgContext _) => r.ReadBool()); }
        else if (t == typeof(string)) { write = (Action<NetWriter, string>)((w, v) => w.WriteString(v)); read = (ArgReader<string>)((ref NetReader r, ArgContext _) => r.ReadString()); }
        else if (t == typeof(Vector3)) { write = (Action<NetWriter, Vector3>)((w, v) => w.WriteVector3(v)); read = (ArgReader<Vector3>)((ref NetReader r, ArgContext _) => SaneNumbers.Check(r.ReadVector3())); }
        else if (t == typeof(Quaternion)) { write = (Action<NetWriter, Quaternion>)((w, v) => w.WriteQuaternion(v)); read = (ArgReader<Quaternion>)((ref NetReader r, ArgContext _) => SaneNumbers.Check(r.ReadQuaternion())); }
        else if (t == typeof(Color)) { write = (Action<NetWriter, Color>)((w, v) => w.WriteColor(v)); read = (ArgReader<Color>)((ref NetReader r, ArgContext _) => SaneNumbers.Check(r.ReadColor())); }
        else if (t == typeof(Vector3[])) { write = (Action<NetWriter, Vector3[]>)((w, v) => w.WriteVector3Array(v)); read = (ArgReader<Vector3[]>)((ref NetReader r, ArgContext _) => SaneNumbers.Check(r.ReadVector3Array())); }
        else if (t == typeof(int[])) { write = (Action<NetWriter, int[]>)((w, v) => w.WriteIntArray(v)); read = (ArgReader<int[]>)((ref NetReader r, ArgContext _) => r.ReadIntArray()); }
        else if (t == typeof(SceneObject))
        {
            write = (Action<NetWriter, SceneObject?>)((w, v) => w.WritePackedUInt(NetIdOf(v)));
            read = (ArgReader<SceneObject?>)((ref NetReader r, ArgContext c) => c.ReadObject(r.ReadPackedUInt()));
        }
        else throw new NotSupportedException($"Network arguments of type {t.Name} are not supported");
        Write = (Action<NetWriter, T>)write;
        Read = (ArgReader<T>)read;
    }

    /// <summary>Fails at declaration time, not at the first send, for a type the wire cannot carry.</summary>
    public static void EnsureSupported() => _ = Write;

    private static uint NetIdOf(SceneObject? o)
    {
        if (o is null) return 0;
        var id = o.GetComponent<NetObject>();
        if (id is null || id.NetId == 0)
            throw new ArgumentException($"'{o.Name}' is not a spawned networked object and cannot be sent as a reference");
        return id.NetId;
    }
}
