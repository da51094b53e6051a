// One class per number of arguments (0 to 6); each is the same pattern.
using Studio.Platform.Core;

namespace Studio.Platform.Net;

public abstract partial class RemoteCall
{
    /// <summary>
    /// The three factories of each arity differ only in the CallKind they pass on. The constructors
    /// are internal, so code in another assembly makes its calls through these methods, and the
    /// return type follows from the handler's shape: Action&lt;TSelf&gt; gives
    /// RemoteCall&lt;TSelf&gt;.
    /// </summary>
    public static RemoteCall<TSelf> Command<TSelf>(string name, Action<TSelf> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.Command, handler);

    /// <summary>
    /// The kind also matters on arrival: Invoke still runs the handler of a client call when an
    /// argument held an unknown reference, where a command would be refused.
    /// </summary>
    public static RemoteCall<TSelf> ClientCall<TSelf>(string name, Action<TSelf> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.ClientCall, handler);

    /// <summary>
    /// Meant to be sent with SendTo, because Send passes a null target on to Begin and Finish.
    /// </summary>
    public static RemoteCall<TSelf> TargetCall<TSelf>(string name, Action<TSelf> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.TargetCall, handler);

    /// <summary>
    /// The handler's first parameter is the object the call is made on, not an argument. With
    /// Action&lt;Door, int&gt;, TSelf is Door and T1 is int, and the int is the one value SendTo
    /// encodes.
    /// </summary>
    public static RemoteCall<TSelf, T1> Command<TSelf, T1>(string name, Action<TSelf, T1> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.Command, handler);

    public static RemoteCall<TSelf, T1> ClientCall<TSelf, T1>(string name, Action<TSelf, T1> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.ClientCall, handler);

    public static RemoteCall<TSelf, T1> TargetCall<TSelf, T1>(string name, Action<TSelf, T1> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.TargetCall, handler);

    /// <summary>
    /// The order of the type arguments is the order of the values in the message, so reordering the
    /// handler's parameters changes the format, and both peers need the same declaration.
    /// </summary>
    public static RemoteCall<TSelf, T1, T2> Command<TSelf, T1, T2>(string name, Action<TSelf, T1, T2> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.Command, handler);

    public static RemoteCall<TSelf, T1, T2> ClientCall<TSelf, T1, T2>(string name, Action<TSelf, T1, T2> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.ClientCall, handler);

    public static RemoteCall<TSelf, T1, T2> TargetCall<TSelf, T1, T2>(string name, Action<TSelf, T1, T2> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.TargetCall, handler);

    public static RemoteCall<TSelf, T1, T2, T3> Command<TSelf, T1, T2, T3>(string name, Action<TSelf, T1, T2, T3> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.Command, handler);

    public static RemoteCall<TSelf, T1, T2, T3> ClientCall<TSelf, T1, T2, T3>(string name, Action<TSelf, T1, T2, T3> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.ClientCall, handler);

    public static RemoteCall<TSelf, T1, T2, T3> TargetCall<TSelf, T1, T2, T3>(string name, Action<TSelf, T1, T2, T3> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.TargetCall, handler);

    /// <summary>
    /// C# has no variable-length generic parameter lists, so each arity needs its own trio of
    /// factories and its own class. A new arity needs both, with the same order of values in SendTo
    /// and Invoke.
    /// </summary>
    public static RemoteCall<TSelf, T1, T2, T3, T4> Command<TSelf, T1, T2, T3, T4>(string name, Action<TSelf, T1, T2, T3, T4> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.Command, handler);

    public static RemoteCall<TSelf, T1, T2, T3, T4> ClientCall<TSelf, T1, T2, T3, T4>(string name, Action<TSelf, T1, T2, T3, T4> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.ClientCall, handler);

    public static RemoteCall<TSelf, T1, T2, T3, T4> TargetCall<TSelf, T1, T2, T3, T4>(string name, Action<TSelf, T1, T2, T3, T4> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.TargetCall, handler);

    public static RemoteCall<TSelf, T1, T2, T3, T4, T5> Command<TSelf, T1, T2, T3, T4, T5>(string name, Action<TSelf, T1, T2, T3, T4, T5> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.Command, handler);

    public static RemoteCall<TSelf, T1, T2, T3, T4, T5> ClientCall<TSelf, T1, T2, T3, T4, T5>(string name, Action<TSelf, T1, T2, T3, T4, T5> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.ClientCall, handler);

    public static RemoteCall<TSelf, T1, T2, T3, T4, T5> TargetCall<TSelf, T1, T2, T3, T4, T5>(string name, Action<TSelf, T1, T2, T3, T4, T5> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.TargetCall, handler);

    /// <summary>
    /// Six is the largest arity here. A handler that needs more values has to group some of them in
    /// a type that ArgCodec supports.
    /// </summary>
    public static RemoteCall<TSelf, T1, T2, T3, T4, T5, T6> Command<TSelf, T1, T2, T3, T4, T5, T6>(string name, Action<TSelf, T1, T2, T3, T4, T5, T6> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.Command, handler);

    public static RemoteCall<TSelf, T1, T2, T3, T4, T5, T6> ClientCall<TSelf, T1, T2, T3, T4, T5, T6>(string name, Action<TSelf, T1, T2, T3, T4, T5, T6> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.ClientCall, handler);

    public static RemoteCall<TSelf, T1, T2, T3, T4, T5, T6> TargetCall<TSelf, T1, T2, T3, T4, T5, T6>(string name, Action<TSelf, T1, T2, T3, T4, T5, T6> handler) where TSelf : NetBehaviour =>
        new(name, CallKind.TargetCall, handler);

}

/// <summary>
/// The base class handles the start and end of a message and this class adds the typed handler.
/// With no arguments, nothing is written between Begin and Finish and nothing is read in Invoke.
/// </summary>
public sealed class RemoteCall<TSelf> : RemoteCall where TSelf : NetBehaviour
{
    /// <summary>
    /// One delegate serves both directions: SendTo runs it for local execution and Invoke runs it
    /// for a call that arrived.
    /// </summary>
    private readonly Action<TSelf> _handler;

    /// <summary>
    /// The base class is not generic, so it is given typeof(TSelf) to know which behaviour type
    /// owns the call.
    /// </summary>
    internal RemoteCall(string name, CallKind kind, Action<TSelf> handler) : base(typeof(TSelf), name, kind)
    {
        _handler = handler;
    }

    /// <summary>Sends a command or a client call (see <see cref="CallKind"/>).</summary>
    public void Send(TSelf self) => SendTo(self, null);

    /// <summary>Sends a target call to <paramref name="target"/> (commands and client calls ignore it).</summary>
    public void SendTo(TSelf self, NetConnection? target)
    {
        // Begin has three outcomes: run the handler here and send nothing, give up (null writer),
        // or supply a writer for the arguments.
        var w = Begin(self, target, out bool runHere);
        // Tested before the null check, so a call that is to run here does so whether or not Begin
        // also returned a writer.
        if (runHere) { _handler(self); return; }
        if (w is null) return;
        // Finish completes the message and returns true when the handler must run on this peer as
        // well, so one SendTo can both send and execute.
        if (Finish(self, w, target)) _handler(self);
    }

    /// <summary>
    /// The receiving side of SendTo. The result tells the caller whether the handler ran; false
    /// means a command was refused.
    /// </summary>
    internal override bool Invoke(NetBehaviour self, ref NetReader r, ArgContext c)
    {
        // Nothing is decoded here, so the flag can only show what the context already held on
        // entry.
        if (c.HadUnknownReference && Kind == CallKind.Command) return false;
        // The cast throws InvalidCastException if the caller passes a behaviour that is not a
        // TSelf, so the object must be matched to the call beforehand.
        _handler((TSelf)self);
        return true;
    }
}

public sealed class RemoteCall<TSelf, T1> : RemoteCall where TSelf : NetBehaviour
{
    private readonly Action<TSelf, T1> _handler;

    internal RemoteCall(string name, CallKind kind, Action<TSelf, T1> handler) : base(typeof(TSelf), name, kind)
    {
        // The argument type is checked when the call is created, not at the first send.
        ArgCodec<T1>.EnsureSupported();
        _handler = handler;
    }

    /// <summary>Sends a command or a client call (see <see cref="CallKind"/>).</summary>
    public void Send(TSelf self, T1 a1) => SendTo(self, null, a1);

    /// <summary>Sends a target call to <paramref name="target"/> (commands and client calls ignore it).</summary>
    public void SendTo(TSelf self, NetConnection? target, T1 a1)
    {
        var w = Begin(self, target, out bool runHere);
        // The local path skips the codec: the handler gets the caller's own a1, so a
        // reference-type argument is the same instance and not a decoded copy.
        if (runHere) { _handler(self, a1); return; }
        if (w is null) return;
        ArgCodec<T1>.Write(w, a1);
        // For a1 = 5 with a writer from Begin, 5 is encoded, Finish completes the message, and if
        // it returns true the handler also runs here with 5. The receiver's Invoke decodes its own
        // 5.
        if (Finish(self, w, target)) _handler(self, a1);
    }

    internal override bool Invoke(NetBehaviour self, ref NetReader r, ArgContext c)
    {
        // Decoded before the flag is tested, because the read is given the context that carries
        // the flag.
        var a1 = ArgCodec<T1>.Read(ref r, c);
        // A command is dropped whole, while the other kinds go on with whatever Read returned, so
        // their handlers must cope with a reference this peer could not resolve.
        if (c.HadUnknownReference && Kind == CallKind.Command) return false;
        _handler((TSelf)self, a1);
        return true;
    }
}

public sealed class RemoteCall<TSelf, T1, T2> : RemoteCall where TSelf : NetBehaviour
{
    private readonly Action<TSelf, T1, T2> _handler;

    internal RemoteCall(string name, CallKind kind, Action<TSelf, T1, T2> handler) : base(typeof(TSelf), name, kind)
    {
        ArgCodec<T1>.EnsureSupported();
        ArgCodec<T2>.EnsureSupported();
        _handler = handler;
    }

    /// <summary>Sends a command or a client call (see <see cref="CallKind"/>).</summary>
    public void Send(TSelf self, T1 a1, T2 a2) => SendTo(self, null, a1, a2);

    /// <summary>Sends a target call to <paramref name="target"/> (commands and client calls ignore it).</summary>
    public void SendTo(TSelf self, NetConnection? target, T1 a1, T2 a2)
    {
        var w = Begin(self, target, out bool runHere);
        if (runHere) { _handler(self, a1, a2); return; }
        if (w is null) return;
        // Values are written one after another in parameter order, and Invoke must read them in
        // that order. For <int, string>, reading the string first would start on the int's bytes.
        ArgCodec<T1>.Write(w, a1);
        ArgCodec<T2>.Write(w, a2);
        if (Finish(self, w, target)) _handler(self, a1, a2);
    }

    internal override bool Invoke(NetBehaviour self, ref NetReader r, ArgContext c)
    {
        // The reader is passed by ref so that each read starts where the previous one ended.
        var a1 = ArgCodec<T1>.Read(ref r, c);
        var a2 = ArgCodec<T2>.Read(ref r, c);
        if (c.HadUnknownReference && Kind == CallKind.Command) return false;
        _handler((TSelf)self, a1, a2);
        return true;
    }
}

public sealed class RemoteCall<TSelf, T1, T2, T3> : RemoteCall where TSelf : NetBehaviour
{
    private readonly Action<TSelf, T1, T2, T3> _handler;

    internal RemoteCall(string name, CallKind kind, Action<TSelf, T1, T2, T3> handler) : base(typeof(TSelf), name, kind)
    {
        ArgCodec<T1>.EnsureSupported();
        ArgCodec<T2>.EnsureSupported();
        ArgCodec<T3>.EnsureSupported();
        _handler = handler;
    }

    /// <summary>Sends a command or a client call (see <see cref="CallKind"/>).</summary>
    public void Send(TSelf self, T1 a1, T2 a2, T3 a3) => SendTo(self, null, a1, a2, a3);

    /// <summary>Sends a target call to <paramref name="target"/> (commands and client calls ignore it).</summary>
    public void SendTo(TSelf self, NetConnection? target, T1 a1, T2 a2, T3 a3)
    {
        var w = Begin(self, target, out bool runHere);
        if (runHere) { _handler(self, a1, a2, a3); return; }
        if (w is null) return;
        ArgCodec<T1>.Write(w, a1);
        ArgCodec<T2>.Write(w, a2);
        ArgCodec<T3>.Write(w, a3);
        // The handler runs after Finish has returned, so an exception it throws reaches the
        // sender's caller with the message already completed.
        if (Finish(self, w, target)) _handler(self, a1, a2, a3);
    }

    internal override bool Invoke(NetBehaviour self, ref NetReader r, ArgContext c)
    {
        var a1 = ArgCodec<T1>.Read(ref r, c);
        var a2 = ArgCodec<T2>.Read(ref r, c);
        var a3 = ArgCodec<T3>.Read(ref r, c);
        if (c.HadUnknownReference && Kind == CallKind.Command) return false;
        _handler((TSelf)self, a1, a2, a3);
        return true;
    }
}

public sealed class RemoteCall<TSelf, T1, T2, T3, T4> : RemoteCall where TSelf : NetBehaviour
{
    private readonly Action<TSelf, T1, T2, T3, T4> _handler;

    internal RemoteCall(string name, CallKind kind, Action<TSelf, T1, T2, T3, T4> handler) : base(typeof(TSelf), name, kind)
    {
        ArgCodec<T1>.EnsureSupported();
        ArgCodec<T2>.EnsureSupported();
        ArgCodec<T3>.EnsureSupported();
        ArgCodec<T4>.EnsureSupported();
        _handler = handler;
    }

    /// <summary>Sends a command or a client call (see <see cref="CallKind"/>).</summary>
    public void Send(TSelf self, T1 a1, T2 a2, T3 a3, T4 a4) => SendTo(self, null, a1, a2, a3, a4);

    /// <summary>Sends a target call to <paramref name="target"/> (commands and client calls ignore it).</summary>
    public void SendTo(TSelf self, NetConnection? target, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var w = Begin(self, target, out bool runHere);
        if (runHere) { _handler(self, a1, a2, a3, a4); return; }
        if (w is null) return;
        ArgCodec<T1>.Write(w, a1);
        ArgCodec<T2>.Write(w, a2);
        ArgCodec<T3>.Write(w, a3);
        ArgCodec<T4>.Write(w, a4);
        // The arguments were encoded before this point, so a handler that changes a mutable
        // argument here does not alter the values already written.
        if (Finish(self, w, target)) _handler(self, a1, a2, a3, a4);
    }

    internal override bool Invoke(NetBehaviour self, ref NetReader r, ArgContext c)
    {
        var a1 = ArgCodec<T1>.Read(ref r, c);
        var a2 = ArgCodec<T2>.Read(ref r, c);
        var a3 = ArgCodec<T3>.Read(ref r, c);
        var a4 = ArgCodec<T4>.Read(ref r, c);
        // Tested after all four reads, so even a refused command leaves the reader past its
        // arguments.
        if (c.HadUnknownReference && Kind == CallKind.Command) return false;
        _handler((TSelf)self, a1, a2, a3, a4);
        return true;
    }
}

public sealed class RemoteCall<TSelf, T1, T2, T3, T4, T5> : RemoteCall where TSelf : NetBehaviour
{
    private readonly Action<TSelf, T1, T2, T3, T4, T5> _handler;

    internal RemoteCall(string name, CallKind kind, Action<TSelf, T1, T2, T3, T4, T5> handler) : base(typeof(TSelf), name, kind)
    {
        ArgCodec<T1>.EnsureSupported();
        ArgCodec<T2>.EnsureSupported();
        ArgCodec<T3>.EnsureSupported();
        ArgCodec<T4>.EnsureSupported();
        ArgCodec<T5>.EnsureSupported();
        // Reached once all five type checks have passed; if one throws, no call object is handed
        // out.
        _handler = handler;
    }

    /// <summary>Sends a command or a client call (see <see cref="CallKind"/>).</summary>
    public void Send(TSelf self, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) => SendTo(self, null, a1, a2, a3, a4, a5);

    /// <summary>Sends a target call to <paramref name="target"/> (commands and client calls ignore it).</summary>
    public void SendTo(TSelf self, NetConnection? target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var w = Begin(self, target, out bool runHere);
        if (runHere) { _handler(self, a1, a2, a3, a4, a5); return; }
        if (w is null) return;
        ArgCodec<T1>.Write(w, a1);
        ArgCodec<T2>.Write(w, a2);
        ArgCodec<T3>.Write(w, a3);
        ArgCodec<T4>.Write(w, a4);
        ArgCodec<T5>.Write(w, a5);
        if (Finish(self, w, target)) _handler(self, a1, a2, a3, a4, a5);
    }

    internal override bool Invoke(NetBehaviour self, ref NetReader r, ArgContext c)
    {
        var a1 = ArgCodec<T1>.Read(ref r, c);
        var a2 = ArgCodec<T2>.Read(ref r, c);
        var a3 = ArgCodec<T3>.Read(ref r, c);
        var a4 = ArgCodec<T4>.Read(ref r, c);
        var a5 = ArgCodec<T5>.Read(ref r, c);
        // If only a2 holds an unknown reference, a command still decodes all five values, then
        // returns false without running the handler. A client or target call runs it with all
        // five.
        if (c.HadUnknownReference && Kind == CallKind.Command) return false;
        _handler((TSelf)self, a1, a2, a3, a4, a5);
        return true;
    }
}

public sealed class RemoteCall<TSelf, T1, T2, T3, T4, T5, T6> : RemoteCall where TSelf : NetBehaviour
{
    private readonly Action<TSelf, T1, T2, T3, T4, T5, T6> _handler;

    internal RemoteCall(string name, CallKind kind, Action<TSelf, T1, T2, T3, T4, T5, T6> handler) : base(typeof(TSelf), name, kind)
    {
        ArgCodec<T1>.EnsureSupported();
        ArgCodec<T2>.EnsureSupported();
        ArgCodec<T3>.EnsureSupported();
        ArgCodec<T4>.EnsureSupported();
        ArgCodec<T5>.EnsureSupported();
        ArgCodec<T6>.EnsureSupported();
        _handler = handler;
    }

    /// <summary>Sends a command or a client call (see <see cref="CallKind"/>).</summary>
    public void Send(TSelf self, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) => SendTo(self, null, a1, a2, a3, a4, a5, a6);

    /// <summary>Sends a target call to <paramref name="target"/> (commands and client calls ignore it).</summary>
    public void SendTo(TSelf self, NetConnection? target, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var w = Begin(self, target, out bool runHere);
        if (runHere) { _handler(self, a1, a2, a3, a4, a5, a6); return; }
        // Giving up is silent: SendTo returns nothing, so the caller can't tell a dropped call
        // from a sent one.
        if (w is null) return;
        // These six writes and the six reads in Invoke form a pair; a change to the order or
        // number of one must be made in the other.
        ArgCodec<T1>.Write(w, a1);
        ArgCodec<T2>.Write(w, a2);
        ArgCodec<T3>.Write(w, a3);
        ArgCodec<T4>.Write(w, a4);
        ArgCodec<T5>.Write(w, a5);
        ArgCodec<T6>.Write(w, a6);
        if (Finish(self, w, target)) _handler(self, a1, a2, a3, a4, a5, a6);
    }

    internal override bool Invoke(NetBehaviour self, ref NetReader r, ArgContext c)
    {
        var a1 = ArgCodec<T1>.Read(ref r, c);
        var a2 = ArgCodec<T2>.Read(ref r, c);
        var a3 = ArgCodec<T3>.Read(ref r, c);
        var a4 = ArgCodec<T4>.Read(ref r, c);
        var a5 = ArgCodec<T5>.Read(ref r, c);
        var a6 = ArgCodec<T6>.Read(ref r, c);
        if (c.HadUnknownReference && Kind == CallKind.Command) return false;
        // Runs synchronously inside Invoke, so true is returned only after the handler has
        // finished, and an exception from it passes to Invoke's caller.
        _handler((TSelf)self, a1, a2, a3, a4, a5, a6);
        return true;
    }
}
