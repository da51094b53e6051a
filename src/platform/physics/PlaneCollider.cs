using System.Numerics;

namespace Studio.Platform.Physics;

/// <summary>
/// A flat rectangle through its object's origin in the object's x-z plane, facing +y (10 by 10 units by
/// default, like the plane primitive). Rays hit it from either side; the reported normal faces the ray.
/// Bodies rest on it from either side.
/// </summary>
public sealed class PlaneCollider : Collider
{
    private Vector2 _size = new(10f, 10f);

    /// <summary>Width along the object's x and depth along its z, in object units.</summary>
    public Vector2 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void UpdateWorldShape(in Matrix4x4 localToWorld) =>
        _shape = ConvexShape.Of(Obb.FromLocal(Vector3.Zero, new Vector3(_size.X, 0f, _size.Y), localToWorld));

    internal override bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        _shape.Box.RayTest(origin, direction, maxDistance, out distance, out normal);
}
