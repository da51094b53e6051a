/*
 * Runs the simulation with RigidBody objects and checks where they end up and how fast they still
 * move. Each test builds a scene, sets velocities or flags before advancing, and then compares
 * positions with values that follow from the sizes: a body at rest has its centre half its size
 * above the surface. The cases cover falling, fast impact, resting on different shapes, and bodies
 * that gravity must not move.
 */
using System.Numerics;
using Studio.Platform.Core;
using static Studio.Platform.Physics.Tests.World;

namespace Studio.Platform.Physics.Tests;

public class RigidBodyTests
{
    [Fact]
    public void A_dropped_cube_falls_with_gravity_lands_on_the_floor_and_rests_there()
    {
        using var runner = new HeadlessRunner();
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "floor");
        var body = DroppedCube(new Vector3(0, 5, 0));

        runner.Advance(0.5f); // free fall: y = 5 - g t² / 2 (explicit steps lose a little)
        // The drop is 0.5 · 9.81 · 0.25 ≈ 1.23, so y should be near 3.77.
        Assert.InRange(body.Transform.Position.Y, 5f - 0.5f * 9.81f * 0.25f - 0.1f, 5f - 0.5f * 9.81f * 0.25f + 0.1f);
        Assert.True(body.Velocity.Y < -4f);

        runner.Advance(2f);
        Assert.Equal(0.5f, body.Transform.Position.Y, 3);
        Assert.True(body.Velocity.Length() < 1e-3f, $"still moving at {body.Velocity}");
        var rest = body.Transform.Position;
        // A further second must not shift the body, which catches slow sinking or creeping that
        // the speed check could miss.
        runner.Advance(1f);
        RayCastTests.AssertNear(rest, body.Transform.Position, 1e-4f);
    }

    [Fact]
    public void A_cube_thrown_hard_at_a_thin_floor_does_not_pass_through_it_and_slides_to_a_stop()
    {
        using var runner = new HeadlessRunner();
        Box(new Vector3(0, -0.05f, 0), new Vector3(200, 0.1f, 200), name: "thin floor");
        var body = DroppedCube(new Vector3(0, 3, 0), size: 0.2f);
        // At this speed the cube covers 0.3, its own size plus the floor's thickness, in 0.0075 s.
        // A longer step that compared only end positions could skip the contact.
        body.Velocity = new Vector3(3, -40, 0);

        runner.Advance(3f);
        Assert.Equal(0.1f, body.Transform.Position.Y, 3);
        Assert.True(body.Velocity.Length() < 1e-3f);
        // Unbraked, a speed of 3 would carry it 9 units in 3 s, so the upper bound shows that
        // friction stopped it.
        Assert.InRange(body.Transform.Position.X, 0.05f, 3f);
    }

    [Fact]
    public void Bodies_rest_on_planes_spheres_and_a_grid_of_cubes_and_on_each_other()
    {
        using var runner = new HeadlessRunner();
        new SceneObject("ground").AddComponent<PlaneCollider>(p => p.Size = new Vector2(50, 50));
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
                Box(new Vector3(10 + x, 0.5f, z), name: "grid");
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(-5, 4, 0);
        ball.AddComponent<SphereCollider>(s => s.Radius = 0.5f);
        var ballBody = ball.AddComponent<RigidBody>();
        var onGrid = DroppedCube(new Vector3(11.5f, 4, 1.5f)); // over the corner of four grid cubes
        var bottom = DroppedCube(new Vector3(-10, 2, 0));
        var top = DroppedCube(new Vector3(-10, 4, 0));

        runner.Advance(3f);
        Assert.Equal(0.5f, ballBody.Transform.Position.Y, 3);
        // The grid cubes have their tops at y = 1, so the cube's centre rests at 1.5.
        Assert.Equal(1.5f, onGrid.Transform.Position.Y, 3);
        // The stack is checked to two decimals, more loosely than the single bodies above.
        Assert.Equal(0.5f, bottom.Transform.Position.Y, 2);
        Assert.Equal(1.5f, top.Transform.Position.Y, 2);
    }

    [Fact]
    public void Kinematic_bodies_and_bodies_without_gravity_keep_their_course()
    {
        using var runner = new HeadlessRunner();
        var kinematic = DroppedCube(new Vector3(0, 5, 0));
        kinematic.IsKinematic = true;
        var floating = DroppedCube(new Vector3(5, 5, 0));
        floating.UseGravity = false;
        floating.Velocity = new Vector3(1, 0, 0);

        runner.Advance(1f);
        // Gravity would have pulled the body down by about 4.9 in this second.
        Assert.Equal(5f, kinematic.Transform.Position.Y, 4);
        Assert.Equal(6f, floating.Transform.Position.X, 1);
        Assert.Equal(5f, floating.Transform.Position.Y, 4);
    }
}
