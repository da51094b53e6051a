namespace Studio.Platform.Core;

/// <summary>A component with timed routines: the base of the app's scene behaviours.</summary>
public abstract class Behaviour : Component
{
    internal List<Routine>? _routines;

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        var r = new Routine(this, body);
        (_routines ??= new()).Add(r);
        Engine.AddRoutine(r);
        r.Advance();
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);
}
