/*
 * Pins down the conventions of Transform and MathEx: Euler order and range, the left-handed axes,
 * parenting, point conversion and rounding. Transform tests need a HeadlessRunner because they get
 * their Transform from a SceneObject, while the pure MathEx tests run without one. Results that
 * pass through quaternions are compared with a tolerance, by AssertClose for vectors and by
 * decimal places for angles.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Angles wrap into 0 to 360 with 360 itself read as 0: 270 + 90 gives 0, and 0 - 90 gives 270.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(90f, 90f, 180f)]
    [InlineData(180f, 90f, 270f)]
    [InlineData(270f, 90f, 0f)]
    [InlineData(0f, -90f, 270f)]
    [InlineData(90f, -90f, 0f)]
    public void Quarter_turns_about_y_read_back_in_0_to_360(float start, float turn, float expected)
    {
        using var runner = new HeadlessRunner();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, start, 0);
        t.Rotate(new Vector3(0, turn, 0));
        Assert.Equal(expected, t.EulerAngles.Y, 3);
        // X and Z are checked too because a half turn about y can also be written as 180 about
        // both x and z with y at 0.
        Assert.Equal(0f, t.EulerAngles.X, 3);
        Assert.Equal(0f, t.EulerAngles.Z, 3);
    }

    /// <summary>
    /// Each x lies within 90 degrees of zero (300 is the same as -60). Further out, the same
    /// rotation also has a second set of angles inside that range, and a round trip could return
    /// that one.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(300f, 0f, 0f)]
    public void Euler_angles_round_trip_applied_z_then_x_then_y(float x, float y, float z)
    {
        var q = MathEx.FromEuler(x, y, z);
        // A quaternion product applies its right-hand factor first, so Y * X * Z turns about z,
        // then x, then y.
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathEx.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathEx.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathEx.Deg2Rad);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // near -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(q, manual)) > 0.9999f);
        var back = MathEx.ToEuler(q);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Axes_follow_the_left_handed_convention()
    {
        using var runner = new HeadlessRunner();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        AssertClose(new Vector3(1, 0, 0), t.Forward);   // a turn right about y brings +z to +x
        AssertClose(new Vector3(0, 0, -1), t.Right);
        t.LookAt(new Vector3(0, 0, -5));
        AssertClose(new Vector3(0, 0, -1), t.Forward);
        AssertClose(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        using var runner = new HeadlessRunner();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.SetParent(parent, keepWorldPose: true);
        AssertClose(new Vector3(1, 2, 3), a.Position);
        // The parent is scaled by 2, so keeping a world size of 1 takes a local scale of 0.5.
        AssertClose(new Vector3(0.5f, 0.5f, 0.5f), a.LocalScale);
        AssertClose(Vector3.One, a.LossyScale);

        var b = new SceneObject("b").Transform;
        b.LocalPosition = new Vector3(0, 0, 1);
        b.SetParent(parent, keepWorldPose: false);
        AssertClose(new Vector3(0, 0, 1), b.LocalPosition);
        AssertClose(new Vector3(12, 0, 0), b.Position); // parent's +z is world +x, scaled by 2

        Assert.Equal(new[] { a, b }, parent.Children);
        Assert.Equal(1, b.SiblingIndex);
        b.SiblingIndex = 0;
        Assert.Equal(new[] { b, a }, parent.Children);

        a.SetParent(null, keepWorldPose: true);
        AssertClose(new Vector3(1, 2, 3), a.Position);
        // At this point b is a child of parent, so this call would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(b));
    }

    [Fact]
    public void Point_and_direction_conversions_are_inverse()
    {
        using var runner = new HeadlessRunner();
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(10, 20, 30);
        // Turned and scaled differently per axis, so the inverse only cancels out if it undoes the
        // steps in the reverse order.
        t.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(4, -5, 6);
        AssertClose(p, t.InverseTransformPoint(t.TransformPoint(p)));
        AssertClose(p, t.InverseTransformDirection(t.TransformDirection(p)));
    }

    /// <summary>
    /// 1.5 and 2.5 both give 2, the even neighbour, whereas 0.51 is past the half and goes to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(0.51f, 1f)]
    public void Rounding_takes_halves_to_even(float value, float expected) =>
        Assert.Equal(expected, MathEx.RoundHalfEven(value));

    /// <summary>
    /// Allows a distance of 0.0001 over the three axes together, since trigonometry in floats
    /// seldom gives exact values.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
