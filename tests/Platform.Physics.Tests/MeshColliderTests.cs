/*
 * Exercises MeshCollider through ray casts and through the physics step. The ray tests change the
 * transform or the mesh data between casts without stepping the runner, so the collider has to
 * follow such changes by the next query. The last test advances the simulation instead, with one
 * mesh as a solid floor and another as a trigger whose entries are recorded by the nested Seen
 * behaviour.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using static Studio.Platform.Physics.Tests.World;

namespace Studio.Platform.Physics.Tests;

public class MeshColliderTests
{
    [Fact]
    public void A_turned_scaled_mesh_is_hit_on_its_faces_from_either_side_with_the_normal_facing_the_ray()
    {
        using var runner = new HeadlessRunner();
        var o = new SceneObject("mesh cube");
        o.Transform.Position = new Vector3(0, 0, 10);
        o.Transform.LocalScale = new Vector3(2, 2, 4);
        o.AddComponent<MeshCollider>(c => c.Mesh = Mesh.Cube());

        Assert.True(Physics.RayCast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 50f));
        // The cube is 4 deep after scaling, so its near face lies at 10 - 2 = 8.
        Assert.Equal(8f, hit.Distance, 4);
        RayCastTests.AssertNear(-Vector3.UnitZ, hit.Normal);

        // Unlike a box, a mesh is a surface: from inside, the far wall is hit, facing back at the ray.
        Assert.True(Physics.RayCast(new Ray(new Vector3(0, 0, 10), Vector3.UnitX), out hit, 50f));
        Assert.Equal(1f, hit.Distance, 4);
        RayCastTests.AssertNear(-Vector3.UnitX, hit.Normal);

        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // long side now along x
        Assert.True(Physics.RayCast(new Ray(new Vector3(-10, 0, 10), Vector3.UnitX), out hit, 50f));
        // With half its length of 4 along x, the face is at x = -2, 8 from the start; the unturned
        // cube would give 9.
        Assert.Equal(8f, hit.Distance, 4);
    }

    [Fact]
    public void A_mesh_that_grows_is_hit_on_its_new_triangles_and_one_from_the_mesh_filter_is_used_when_none_is_set()
    {
        using var runner = new HeadlessRunner();
        var o = new SceneObject("line");
        var filter = o.AddComponent<MeshFilter>();
        var mesh = filter.Mesh;
        mesh.AddVertices(new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1) });
        mesh.AddTriangles(new[] { 0, 2, 1, 0, 3, 2 });
        // Mesh is left unset here, so the collider has to take the one from the MeshFilter on the
        // same object.
        o.AddComponent<MeshCollider>();

        // The point (0.5, 0.5) lies on the diagonal shared by both triangles, so a gap along that
        // edge would show as a miss.
        Assert.True(Physics.RayCast(Down(0.5f, 0.5f), out var hit, 50f));
        Assert.Equal(10f, hit.Distance, 4);
        Assert.False(Physics.RayCast(Down(0.5f, 1.5f), out _, 50f));

        // AddVertices returns the index of the first new vertex, here 4. The new triangles reuse
        // vertices 3 and 2 as their near edge and extend the strip from z = 1 to z = 2.
        int first = mesh.AddVertices(new Vector3[] { new(0, 0, 2), new(1, 0, 2) }); // one more ring
        mesh.AddTriangles(new[] { 3, first, first + 1, 3, first + 1, 2 });
        Assert.True(Physics.RayCast(Down(0.5f, 1.5f), out hit, 50f));
        Assert.Same(o, hit.SceneObject);

        mesh.Clear();
        Assert.False(Physics.RayCast(Down(0.5f, 0.5f), out _, 50f));
    }

    [Fact]
    public void Bodies_land_on_a_mesh_floor_and_enter_a_mesh_trigger()
    {
        using var runner = new HeadlessRunner();
        var floor = new SceneObject("mesh floor");
        floor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // the quad faced -z; now it lies flat
        floor.Transform.LocalScale = new Vector3(20);
        floor.AddComponent<MeshCollider>(c => c.Mesh = Mesh.Quad());
        var cube = DroppedCube(new Vector3(0, 8, 0)); // falls through the top of the gate below
        var ball = new SceneObject("ball");
        // At x = 3 the ball stays outside the gate, which spans x from -2 to 2, and tests the
        // floor on its own.
        ball.Transform.Position = new Vector3(3, 3, 0);
        ball.AddComponent<SphereCollider>();
        var ballBody = ball.AddComponent<RigidBody>();

        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(0, 2, 0);
        gate.Transform.LocalScale = new Vector3(4);
        gate.AddComponent<MeshCollider>(c => { c.Mesh = Mesh.Cube(); c.IsTrigger = true; });
        var seen = gate.AddComponent<Seen>();

        runner.Advance(3f);
        // The cube comes to rest on the floor inside the gate, so the trigger reported it without
        // holding it up.
        Assert.Equal(0.5f, cube.Transform.Position.Y, 3);
        Assert.Equal(0.5f, ballBody.Transform.Position.Y, 3);
        Assert.Contains(cube.SceneObject, seen.Objects);
    }

    private sealed class Seen : Behaviour
    {
        /// <summary>
        /// Filled during the physics step in order of entry; an object that enters twice is listed
        /// twice.
        /// </summary>
        public readonly List<SceneObject> Objects = new();
        protected override void OnTriggerEntered(Collider other) => Objects.Add(other.SceneObject);
    }
}
