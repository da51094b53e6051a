namespace Studio.Platform.Core;

/// <summary>
/// A running timed routine. It belongs to a behaviour and ends with it: when the behaviour or its object
/// is destroyed, or the object is deactivated. Nested routines run on the same stack.
/// </summary>
public sealed class Routine
{
    // Tolerance for clocks that add up float frame times.
    private const double TimeEpsilon = 1e-6;

    private readonly Stack<IEnumerator<Wait>> _stack = new();
    private Wait? _wait;
    private double _waitStart;
    private int _waitFrame;
    private bool _waitInEndOfFrame;

    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        while (_stack.Count > 0) _stack.Pop().Dispose();
        Owner.ForgetRoutine(this);
    }

    /// <summary>True when the current wait is over, checked in the routine pass after the updates (end-of-frame waits never are).</summary>
    internal bool ReadyInUpdatePass()
    {
        switch (_wait)
        {
            case null: return true;
            case Wait.NextFrameWait: return Time.FrameCount > _waitFrame;
            case Wait.SecondsWait s:
                return Time.FrameCount > _waitFrame && Time.ElapsedPrecise - _waitStart + TimeEpsilon >= s.Duration;
            case Wait.UntilWait u: return Time.FrameCount > _waitFrame && u.Condition();
            default: return false;
        }
    }

    internal bool ReadyInEndOfFramePass() =>
        _wait is Wait.EndOfFrameWait && (Time.FrameCount > _waitFrame || !_waitInEndOfFrame);

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Advance()
    {
        while (!IsDone)
        {
            if (Owner.IsDestroyed) { Stop(); return; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner.GetType().Name} on '{Owner.SceneObject.Name}' failed: {e}");
                Stop();
                return;
            }
            if (!moved)
            {
                _stack.Pop().Dispose();
                if (_stack.Count == 0) { IsDone = true; Owner.ForgetRoutine(this); return; }
                continue;
            }
            var w = top.Current;
            if (w is Wait.NestedWait n) { _stack.Push(n.Body); continue; }
            _wait = w ?? Wait.NextFrame;
            _waitStart = Time.ElapsedPrecise;
            _waitFrame = Time.FrameCount;
            _waitInEndOfFrame = Engine.InEndOfFramePass;
            return;
        }
    }
}
