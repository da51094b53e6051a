using System.Numerics;

namespace Studio.Platform.AR.Vision;

/// <summary>Rotations from the directions of their axes.</summary>
public static class Basis
{
    /// <summary>The rotation that turns the unit x, y and z axes into <paramref name="x"/>, <paramref name="y"/> and <paramref name="z"/> (orthonormal).</summary>
    public static Quaternion ToRotation(Vector3 x, Vector3 y, Vector3 z)
    {
        // System.Numerics matrices act on row vectors: the rows are the images of the axes.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
