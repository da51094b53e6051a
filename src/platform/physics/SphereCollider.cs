/*
 * Setting the centre or radius only reports a shape change. UpdateWorldShape turns both into the
 * world sphere in _shape, and RayTest reads that sphere, not the fields, so it sees the values of
 * the last update.
 */
using System.Numerics;

namespace Studio.Platform.Physics;

/// <summary>A sphere in its object's space; a non-uniform scale uses its largest axis, so it stays a sphere.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override void UpdateWorldShape(in Matrix4x4 m)
    {
        // The first three matrix rows are the object's axes in world space, so their lengths are
        // its scales: 1, 2 and 3 turn radius 0.5 into 1.5.
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        _shape = ConvexShape.Sphere(Vector3.Transform(_center, m), MathF.Abs(_radius) * scale);
    }

    internal override bool RayTest(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var oc = origin - _shape.Center;
        float r = _shape.Radius;
        float c = Vector3.Dot(oc, oc) - r * r;
        if (c < 0) return false; // starts inside
        float b = Vector3.Dot(oc, direction);
        if (b > 0) return false; // outside and pointing away
        // Solves t² + 2bt + c = 0, which holds only for a unit direction. From 5 units away at
        // radius 1: b = -5, c = 24, disc = 1, t = 4.
        float disc = b * b - c;
        if (disc < 0) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t > maxDistance) return false;
        distance = MathF.Max(t, 0f);
        var point = origin + direction * distance;
        normal = r > 0 ? Vector3.Normalize(point - _shape.Center) : -direction;
        return true;
    }
}
