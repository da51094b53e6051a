/*
 * Finds the push that separates two world shapes, choosing the routine by shape pair. Colliders
 * enter through the two Penetration overloads: shape against shape, or shape against one triangle,
 * which MeshCollider calls for each candidate triangle. Tests with a sphere mostly measure from
 * its centre to a nearest point, while box tests project both shapes on separating axes, where one
 * gap ends the test. Nothing is kept between calls. Read normal and depth only after a true
 * result, because a false one can leave negative or half-searched values in them.
 */
using System.Numerics;

namespace Studio.Platform.Physics;

/// <summary>
/// Exact overlap tests between world shapes. Each answers how far, and along which unit normal, shape A
/// must move to stop overlapping B; false when they do not overlap.
/// </summary>
internal static class Narrowphase
{
    // Edge-edge axes win only when clearly shallower than a face axis; faces give steadier resting contacts.
    private const float EdgeBias = 0.95f;

    public static bool Penetration(in ConvexShape a, in ConvexShape b, out Vector3 normal, out float depth)
    {
        if (a.IsSphere && b.IsSphere) return SphereSphere(a.Center, a.Radius, b.Center, b.Radius, out normal, out depth);
        if (a.IsSphere) return SphereBox(a.Center, a.Radius, b.Box, out normal, out depth);
        if (b.IsSphere)
        {
            // SphereBox pushes the sphere, but here the box is A. Moving the box by -n separates
            // the pair just as moving the sphere by n does, so the normal is flipped and the depth
            // stands.
            bool hit = SphereBox(b.Center, b.Radius, a.Box, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(a.Box, b.Box, out normal, out depth);
    }

    /// <summary>Shape A against one triangle (a, b, c).</summary>
    public static bool Penetration(in ConvexShape s, Vector3 a, Vector3 b, Vector3 c, out Vector3 normal, out float depth) =>
        s.IsSphere ? SphereTriangle(s.Center, s.Radius, a, b, c, out normal, out depth) : BoxTriangle(s.Box, a, b, c, out normal, out depth);

    public static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal, out float depth)
    {
        var d = ca - cb;
        float dist = d.Length();
        depth = ra + rb - dist;
        // Coinciding centres give no direction and would divide by zero, so up is used, with the
        // full ra + rb as depth.
        normal = dist > 1e-9f ? d / dist : Vector3.UnitY;
        return depth > 0;
    }

    public static bool SphereBox(Vector3 c, float r, in Obb box, out Vector3 normal, out float depth)
    {
        // ClosestPoint clamps to the box, so a centre inside comes back as itself and the distance
        // is about zero.
        var q = box.ClosestPoint(c);
        var d = c - q;
        float dist = d.Length();
        if (dist > 1e-9f)
        {
            depth = r - dist;
            normal = d / dist;
            return depth > 0;
        }
        // Centre inside the box: leave through the nearest face.
        var rel = c - box.Center;
        // With half-sizes (1, 2, 3) and the centre 0.8 along X, the gaps to the faces are 0.2, 2
        // and 3, so X wins. A radius of 0.5 then makes the depth 0.7.
        depth = float.PositiveInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float along = Vector3.Dot(rel, axis);
            float toFace = box.HalfOf(i) - MathF.Abs(along);
            if (toFace < depth)
            {
                depth = toFace;
                normal = along >= 0 ? axis : -axis;
            }
        }
        // Reaching the face only brings the centre to the surface; the sphere must go one radius
        // further to be clear.
        depth += r;
        return true;
    }

    /// <summary>
    /// Separating axis test over up to 15 axes: three face axes of each box, then the nine edge
    /// cross products. The faces go first so that the edge axes have a face depth to beat.
    /// </summary>
    public static bool BoxBox(in Obb a, in Obb b, out Vector3 normal, out float depth)
    {
        var between = a.Center - b.Center;
        normal = default;
        depth = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            if (!TryAxis(a.Axis(i), a, b, between, 1f, ref normal, ref depth)) return false;
            if (!TryAxis(b.Axis(i), a, b, between, 1f, ref normal, ref depth)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = axis.Length();
                if (len < 1e-5f) continue; // parallel edges: the face axes cover them
                if (!TryAxis(axis / len, a, b, between, EdgeBias, ref normal, ref depth)) return false;
            }
        return true;
    }

    /// <summary>
    /// False means a gap, or mere touching, on this axis, which proves the boxes apart. The axis
    /// must have unit length, or overlap would not be a distance. With a face depth of 1.0 and a
    /// bias of 0.95, an edge overlap of 0.97 leaves the face normal in place.
    /// </summary>
    private static bool TryAxis(Vector3 axis, in Obb a, in Obb b, Vector3 between, float bias, ref Vector3 normal, ref float depth)
    {
        float dist = Vector3.Dot(between, axis);
        float overlap = a.Radius(axis) + b.Radius(axis) - MathF.Abs(dist);
        if (overlap <= 0) return false;
        if (overlap < depth * bias)
        {
            depth = overlap;
            normal = dist >= 0 ? axis : -axis;
        }
        return true;
    }

    public static bool BoxTriangle(in Obb box, Vector3 a, Vector3 b, Vector3 c, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.PositiveInfinity;
        var centroid = (a + b + c) / 3f;
        var face = Vector3.Cross(b - a, c - a);
        float faceLen = face.Length();
        // The length is twice the triangle's area; a sliver has no usable face normal, so it
        // counts as no contact.
        if (faceLen < 1e-12f) return false;
        if (!TryTriangleAxis(face / faceLen, box, a, b, c, centroid, 1f, ref normal, ref depth)) return false;
        for (int i = 0; i < 3; i++)
            if (!TryTriangleAxis(box.Axis(i), box, a, b, c, centroid, 1f, ref normal, ref depth)) return false;
        Span<Vector3> edges = [b - a, c - b, a - c];
        for (int i = 0; i < 3; i++)
            foreach (var e in edges)
            {
                var axis = Vector3.Cross(box.Axis(i), e);
                float len = axis.Length();
                if (len < 1e-9f) continue;
                if (!TryTriangleAxis(axis / len, box, a, b, c, centroid, EdgeBias, ref normal, ref depth)) return false;
            }
        return true;
    }

    /// <summary>
    /// A triangle is not symmetric about its centroid, so its real interval is used instead of a
    /// radius. For a triangle flat at 0 on the axis and a box centred at 0.3 with radius 0.5, the
    /// overlap is 0 - (0.3 - 0.5) = 0.2, along +axis.
    /// </summary>
    private static bool TryTriangleAxis(Vector3 axis, in Obb box, Vector3 a, Vector3 b, Vector3 c, Vector3 centroid, float bias,
        ref Vector3 normal, ref float depth)
    {
        float pa = Vector3.Dot(a, axis), pb = Vector3.Dot(b, axis), pc = Vector3.Dot(c, axis);
        float triMin = MathF.Min(pa, MathF.Min(pb, pc)), triMax = MathF.Max(pa, MathF.Max(pb, pc));
        float center = Vector3.Dot(box.Center, axis), r = box.Radius(axis);
        if (center - r >= triMax || center + r <= triMin) return false;
        // Push towards the side the box centre lies on, seen from the triangle.
        bool positive = Vector3.Dot(box.Center - centroid, axis) >= 0;
        float overlap = positive ? triMax - (center - r) : center + r - triMin;
        if (overlap < depth * bias)
        {
            depth = overlap;
            normal = positive ? axis : -axis;
        }
        return true;
    }

    public static bool SphereTriangle(Vector3 center, float r, Vector3 a, Vector3 b, Vector3 c, out Vector3 normal, out float depth)
    {
        var q = ClosestPointOnTriangle(center, a, b, c);
        var d = center - q;
        float dist = d.Length();
        depth = r - dist;
        if (dist > 1e-9f) normal = d / dist;
        else
        {
            // A centre lying on the triangle has no side to leave by, so the winding decides; a
            // degenerate triangle falls back to up.
            var face = Vector3.Cross(b - a, c - a);
            normal = face.LengthSquared() > 1e-24f ? Vector3.Normalize(face) : Vector3.UnitY;
        }
        return depth > 0;
    }

    /// <summary>The point of triangle (a, b, c) nearest to p, by its Voronoi regions.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Corners are tested before the edges next to them, and the interior is what remains, so
        // the order of the returns matters.
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // d1 - d3 equals the squared length of ab, so the quotient is the fraction along the edge:
        // d1 = 4 and d3 = -12 give 0.25.
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Divided by their sum, va, vb and vc become the weights of a, b and c; a's weight is
        // implied, as the three add up to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
