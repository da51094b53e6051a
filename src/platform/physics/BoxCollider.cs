using System.Numerics;

namespace Studio.Platform.Physics;

/// <summary>A box in its object's space, by centre and size (a unit cube by default).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override void UpdateWorldShape(in Matrix4x4 localToWorld) =>
        _shape = ConvexShape.Of(Obb.FromLocal(_center, _size, localToWorld));

    internal override bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        _shape.Box.RayTest(origin, direction, maxDistance, out distance, out normal);
}
