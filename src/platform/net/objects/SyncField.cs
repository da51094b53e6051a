using Studio.Platform.Core;

namespace Studio.Platform.Net;

/// <summary>The part of a synchronised field its behaviour writes and reads without knowing its type.</summary>
public abstract class SyncFieldBase
{
    internal NetBehaviour? _owner;
    internal uint _bit;

    internal abstract void Write(NetWriter w);
    internal abstract void Read(ref NetReader r, ArgContext context, bool callHook);
}

/// <summary>
/// A field whose value the host owns and every client copy receives: declared on a
/// <see cref="NetBehaviour"/> as <c>public readonly SyncField&lt;int&gt; clientsReady = new(0);</c>.
/// Fields take change bits 1, 2, 4, ... in declaration order. Setting <see cref="Value"/> on the host marks
/// the field changed; the changed fields go out at the end of the frame. <see cref="Changed"/> runs on every
/// client copy (the host's own included) after a new value has been stored.
/// </summary>
public sealed class SyncField<T> : SyncFieldBase, ICloneOnCopy
{
    private T _value;

    public SyncField(T initial = default!)
    {
        ArgCodec<T>.EnsureSupported();
        _value = initial;
    }

    /// <summary>Change hook with the new value.</summary>
    public Action<T>? Changed { get; set; }

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            var owner = _owner;
            if (owner is null || !owner.IsServer) return;
            owner.MarkDirty(_bit);
            if (owner.IsClient) Changed?.Invoke(value);
        }
    }

    public static implicit operator T(SyncField<T> field) => field._value;

    internal override void Write(NetWriter w) => ArgCodec<T>.Write(w, _value);

    internal override void Read(ref NetReader r, ArgContext context, bool callHook)
    {
        var v = ArgCodec<T>.Read(ref r, context);
        bool differs = !EqualityComparer<T>.Default.Equals(_value, v);
        _value = v;
        if (callHook && differs) Changed?.Invoke(v);
    }

    // A clone carries the value; the hook belongs to the original's behaviour and is set again by the copy.
    object ICloneOnCopy.CopyFor(CloneMap map) => new SyncField<T>(_value);

    public override string ToString() => $"{_value}";
}
