/*
 * Checks that Camera.ScreenPointToRay and WorldToScreenPoint agree with the geometry of the view,
 * using colliders as the measuring surface. A ray is made from a screen point, cast into the
 * scene, and its hit compared with a position worked out by hand. The first test covers the centre
 * and corners of the screen and projects the hit back again; the second covers a moved and tilted
 * camera.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using static Studio.Platform.Physics.Tests.World;

namespace Studio.Platform.Physics.Tests;

public class CameraRayTests
{
    // A 1280 x 720 screen, a 60° vertical view, the camera at the origin looking along +z at a wall 10 units away.
    private static readonly float TanHalf = MathF.Tan(MathF.PI / 6);
    /// <summary>
    /// At distance 10 the view reaches 10 · tan 30° ≈ 5.77 up and, times 16/9, about 10.26
    /// sideways.
    /// </summary>
    private static readonly float Aspect = 1280f / 720f;

    /// <summary>
    /// Columns are the screen x and y in pixels, then the same point scaled to -1..1 from the
    /// centre: x = 1280 gives 1280 / 640 - 1 = 1.
    /// </summary>
    public static TheoryData<float, float, float, float> ScreenPoints => new()
    {
        { 640, 360, 0, 0 },       // centre
        { 0, 0, -1, -1 },         // lower-left: the screen origin
        { 1280, 0, 1, -1 },       // lower-right
        { 0, 720, -1, 1 },        // upper-left
        { 1280, 720, 1, 1 },      // upper-right
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void The_ray_through_a_screen_point_hits_the_wall_where_that_point_shows_it(float sx, float sy, float nx, float ny)
    {
        using var runner = new HeadlessRunner(width: 1280, height: 720);
        var cam = new SceneObject("camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        // The wall is 1 thick, so a centre at z = 10.5 puts its front face at z = 10.
        Box(new Vector3(0, 0, 10.5f), new Vector3(100, 100, 1), name: "wall");
        runner.Step();

        var ray = Camera.Main!.ScreenPointToRay(new Vector2(sx, sy));
        Assert.True(Physics.RayCast(ray, out var hit, 50f));
        var expected = new Vector3(nx * 10f * TanHalf * Aspect, ny * 10f * TanHalf, 10f);
        RayCastTests.AssertNear(expected, hit.Point, 1e-3f);
        AssertScreenPoint(new Vector2(sx, sy), Camera.Main.WorldToScreenPoint(hit.Point));
    }

    [Fact]
    public void A_turned_camera_casts_through_the_centre_along_its_forward_axis()
    {
        using var runner = new HeadlessRunner(width: 1280, height: 720);
        var cam = new SceneObject("camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 5, 0);
        cam.Transform.Rotation = MathEx.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY);
        cam.AddComponent<Camera>();
        var floor = new SceneObject("floor");
        floor.AddComponent<PlaneCollider>(p => p.Size = new Vector2(40, 40));
        runner.Step();

        Assert.True(Physics.RayCast(Camera.Main!.ScreenPointToRay(new Vector2(640, 360)), out var hit, 50f));
        // The view drops one unit for each unit forward, so from a height of 5 it meets the floor
        // at z = 5.
        RayCastTests.AssertNear(new Vector3(0, 0, 5), hit.Point, 1e-3f);
        RayCastTests.AssertNear(Vector3.UnitY, hit.Normal);
    }

    /// <summary>
    /// Only X and Y are compared, within a twentieth of a pixel; Z is ignored.
    /// </summary>
    private static void AssertScreenPoint(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 0.05f, $"expected {expected}, got {actual}");
}
