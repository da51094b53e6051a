using System.Numerics;

namespace Studio.Platform.AR.Vision;

/// <summary>
/// The adaptive low-pass filter common in tracking (the "one euro" filter): its cut-off rises with the
/// filtered speed of the signal, so a value at rest is smoothed hard (no jitter) and a moving one is
/// followed almost at once (little lag). It works on the change from the filtered value as a vector (an
/// offset, or a rotation's axis times its angle), so positions and rotations share it, and jitter in
/// opposite directions cancels in the speed instead of passing for motion.
/// </summary>
public sealed class OneEuroFilter(double minCutoff, double beta, double derivativeCutoff = 1.0)
{
    private Vector3 _velocity;

    /// <summary>Hertz when still.</summary>
    public double MinCutoff { get; } = minCutoff;
    /// <summary>Hertz added per unit of speed (units a second).</summary>
    public double Beta { get; } = beta;

    /// <summary>Back to rest: the next step starts from a still signal.</summary>
    public void Reset() => _velocity = Vector3.Zero;

    /// <summary>
    /// How much of the new measurement to take, <paramref name="seconds"/> after the last one, when it is
    /// <paramref name="change"/> away from the filtered value.
    /// </summary>
    public float Step(Vector3 change, double seconds)
    {
        seconds = Math.Max(seconds, 1e-4);
        _velocity += (float)Alpha(derivativeCutoff, seconds) * (change / (float)seconds - _velocity);
        return (float)Alpha(MinCutoff + Beta * _velocity.Length(), seconds);
    }

    private static double Alpha(double cutoff, double seconds)
    {
        double tau = 1.0 / (2 * Math.PI * cutoff);
        return 1.0 / (1.0 + tau / seconds);
    }
}
