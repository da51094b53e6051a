namespace Studio.Platform.Core;

/// <summary>What a timed routine waits for before it goes on.</summary>
public abstract class Wait
{
    /// <summary>Goes on at the first frame at or after the given number of seconds from now (never in this frame).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Goes on in the next frame, after the updates.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Goes on at the end of this frame, after rendering.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Goes on in the first later frame in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Goes on in the first later frame in which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    /// <summary>Runs a nested routine to its end, then goes on.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new NestedWait(nested);

    /// <summary>Goes on once another routine has finished.</summary>
    public static Wait For(Routine other) => new UntilWait(() => other.IsDone);

    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class NextFrameWait : Wait;
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class UntilWait(Func<bool> condition) : Wait { public readonly Func<bool> Condition = condition; }
    internal sealed class NestedWait(IEnumerator<Wait> body) : Wait { public readonly IEnumerator<Wait> Body = body; }
}
