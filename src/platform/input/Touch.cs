using System.Numerics;

namespace Studio.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen this frame. Positions are pixels, origin lower-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>Where this finger first touched the screen.</summary>
    public Vector2 StartPosition { get; init; }
}
