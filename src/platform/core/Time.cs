namespace Studio.Platform.Core;

/// <summary>The engine clock. During a physics step <see cref="Delta"/> is the fixed step.</summary>
public static class Time
{
    /// <summary>Seconds since the previous frame (or the fixed step inside a physics step).</summary>
    public static float Delta { get; internal set; }

    /// <summary>Seconds between physics steps; 0.02 by default.</summary>
    public static float FixedStep { get; set; } = 0.02f;

    /// <summary>Seconds since the engine started, at the start of this frame.</summary>
    public static float Elapsed => (float)ElapsedPrecise;

    public static double ElapsedPrecise { get; internal set; }

    /// <summary>Real seconds since the start of the process, unaffected by a fixed clock.</summary>
    public static double RealTime => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    public static int FrameCount { get; internal set; }

    /// <summary>Frames per second the window loop aims for; 60 by default.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>True while physics steps run.</summary>
    public static bool InPhysicsStep { get; internal set; }

    internal static void Reset()
    {
        Delta = 0;
        FixedStep = 0.02f;
        ElapsedPrecise = 0;
        FrameCount = 0;
        TargetFrameRate = 60;
        InPhysicsStep = false;
    }
}
