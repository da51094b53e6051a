using System.Numerics;

namespace Studio.Platform.Physics;

/// <summary>A collider's world shape for contact and overlap tests: an oriented box or a sphere.</summary>
internal struct ConvexShape
{
    public bool IsSphere;
    public Obb Box;
    public Vector3 Center;
    public float Radius;

    public static ConvexShape Of(in Obb box) => new() { Box = box, Center = box.Center };
    public static ConvexShape Sphere(Vector3 center, float radius) => new() { IsSphere = true, Center = center, Radius = radius };

    public readonly Aabb Bounds => IsSphere ? Aabb.FromCenter(Center, new Vector3(Radius)) : Box.Bounds;

    /// <summary>The smallest half-size: how far the shape may move in one sub-step without passing through a thin wall.</summary>
    public readonly float Thickness => IsSphere ? Radius : MathF.Min(Box.Half.X, MathF.Min(Box.Half.Y, Box.Half.Z));

    public void Translate(Vector3 delta)
    {
        Center += delta;
        Box.Center += delta;
    }
}
