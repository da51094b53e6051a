using System.Numerics;

namespace Studio.Platform.Physics;

/// <summary>
/// An oriented box in world space: centre, three unit axes and the half-size along each. Boxes and planes
/// (a box with no thickness) are tested in this form.
/// </summary>
internal struct Obb
{
    public Vector3 Center;
    public Vector3 X, Y, Z;
    public Vector3 Half;

    public readonly Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;
    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>The box (<paramref name="center"/>, <paramref name="size"/>) of a local space carried into the world by <paramref name="m"/>.</summary>
    public static Obb FromLocal(Vector3 center, Vector3 size, in Matrix4x4 m)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float lx = ax.Length(), ly = ay.Length(), lz = az.Length();
        return new Obb
        {
            Center = Vector3.Transform(center, m),
            X = lx > 1e-12f ? ax / lx : Vector3.UnitX,
            Y = ly > 1e-12f ? ay / ly : Vector3.UnitY,
            Z = lz > 1e-12f ? az / lz : Vector3.UnitZ,
            Half = Vector3.Abs(size) * 0.5f * new Vector3(lx, ly, lz),
        };
    }

    public readonly Aabb Bounds
    {
        get
        {
            var e = Vector3.Abs(X) * Half.X + Vector3.Abs(Y) * Half.Y + Vector3.Abs(Z) * Half.Z;
            return Aabb.FromCenter(Center, e);
        }
    }

    /// <summary>Half the extent of the box's shadow on an axis.</summary>
    public readonly float Radius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(X, axis)) + Half.Y * MathF.Abs(Vector3.Dot(Y, axis)) + Half.Z * MathF.Abs(Vector3.Dot(Z, axis));

    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - Center;
        return Center
            + X * Math.Clamp(Vector3.Dot(d, X), -Half.X, Half.X)
            + Y * Math.Clamp(Vector3.Dot(d, Y), -Half.Y, Half.Y)
            + Z * Math.Clamp(Vector3.Dot(d, Z), -Half.Z, Half.Z);
    }

    /// <summary>Slab test. Rays that start inside the box do not hit it.</summary>
    public readonly bool RayTest(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        var d = Center - origin;
        for (int i = 0; i < 3; i++)
        {
            var a = Axis(i);
            float h = HalfOf(i);
            float e = Vector3.Dot(a, d), f = Vector3.Dot(a, dir);
            if (MathF.Abs(f) > 1e-9f)
            {
                float t1 = (e - h) / f, t2 = (e + h) / f;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > enter)
                {
                    enter = t1;
                    normal = f > 0 ? -a : a;
                }
                exit = MathF.Min(exit, t2);
                if (enter > exit || exit < 0) return false;
            }
            else if (MathF.Abs(e) > h) return false;
        }
        if (enter < 0 || enter > maxDistance) return false;
        distance = enter;
        return true;
    }
}
