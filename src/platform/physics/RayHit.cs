using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Physics;

/// <summary>Where a ray met a collider: the world point, the surface normal there (facing the ray) and the distance.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
