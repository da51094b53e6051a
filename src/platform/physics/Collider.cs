using Studio.Platform.Core;

namespace Studio.Platform.Physics;

/// <summary>The base of every collider: a solid shape, or a trigger volume when <see cref="IsTrigger"/> is set.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
