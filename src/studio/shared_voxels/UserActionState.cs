namespace Studio.SharedVoxels;

/// <summary>The block action a tap left pending for the handler; <see cref="DRAGING"/> is never set.</summary>
public enum UserActionState
{
    WAITING = 0,
    CLICKING = 1,
    DRAGING = 2,
}
