using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Physics;

/// <summary>
/// Moves its object under gravity and forces on every physics step and stops it against solid colliders.
/// The colliders on the same object are its shape (a box or a sphere; other shapes count as their box).
/// Bodies slide and stack but do not spin: contacts change the velocity, not the rotation.
/// </summary>
public sealed class RigidBody : Component
{
    [NotCloned] internal readonly List<Collider> _colliders = new();
    [NotCloned] internal int _slot = -1;
    [NotCloned] private Vector3 _force;
    [NotCloned] internal bool _touchedBody; // met another moving body this step

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved by code only; others bounce off it as off a wall.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Shares out contacts between bodies; above zero.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Mass must be above zero");
    }
    private float _mass = 1f;

    /// <summary>Velocity lost per second in the air, as a fraction (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>Coulomb friction against surfaces: how quickly a sliding body stops.</summary>
    public float Friction { get; set; } = 0.6f;

    internal float InverseMass => IsKinematic ? 0f : 1f / _mass;

    /// <summary>Pushes for the next physics step (newtons: mass times units per second squared).</summary>
    public void AddForce(Vector3 force) => _force += force;

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / _mass;

    internal Vector3 TakeForce()
    {
        var f = _force;
        _force = Vector3.Zero;
        return f;
    }

    protected override void OnEnabled() => PhysicsWorld.Current.AddBody(this);
    protected override void OnDisabled() => PhysicsWorld.Current.RemoveBody(this);
}
