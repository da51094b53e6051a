/*
 * Checks that ObjectPooler hands out a fixed set of copies in rotation under a tag, and that
 * CubeSpawner draws on it to throw cubes. Each test describes a pool in the init callback, then
 * steps the runner once before spawning. Spawned objects are told through IPooledObject, which
 * SpawnCounter uses to count how often a copy was reused.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Pools;

public class ObjectPoolerTests
{
    private sealed class SpawnCounter : Behaviour, IPooledObject
    {
        public int spawns;
        public void OnObjectSpawn() => spawns++;
    }

    private static ObjectPooler MakePooler(int size)
    {
        var template = new SceneObject("Trail");
        template.AddComponent<SpawnCounter>();
        // The template is switched off so that it does not act in the scene itself; SpawnFromPool
        // activates the copy it hands out.
        template.SetActive(false);
        var pooler = new SceneObject("Pooler").AddComponent<ObjectPooler>(p =>
            p.pools.Add(new ObjectPooler.Pool { tag = "Trail", template = template, size = size }));
        return pooler;
    }

    [Fact]
    public void Spawns_hand_out_the_pool_in_turn_and_come_round_after_size()
    {
        using var runner = new HeadlessRunner();
        var pooler = MakePooler(3);
        runner.Step();

        Assert.Same(pooler, ObjectPooler.Instance);
        Assert.Equal(60, Time.TargetFrameRate);
        // Four spawns from a pool of three: the fourth takes the first copy again, even though it
        // is still active, and moves it from x = 0 to x = 3.
        var spawned = Enumerable.Range(0, 4)
            .Select(i => pooler.SpawnFromPool("Trail", new Vector3(i, 0, 0), Quaternion.Identity)!)
            .ToList();

        Assert.Equal(3, spawned.Take(3).Distinct().Count());
        Assert.Same(spawned[0], spawned[3]);
        Assert.True(spawned[0].ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 0), spawned[0].Transform.Position);
        // The count belongs to the copy, which was spawned first and fourth, hence 2.
        Assert.Equal(2, spawned[0].GetComponent<SpawnCounter>()!.spawns);
        Assert.Equal("Trail", spawned[1].Transform.Parent!.SceneObject.Name);
    }

    [Fact]
    public void An_unknown_tag_logs_a_warning_and_gives_nothing()
    {
        using var runner = new HeadlessRunner();
        var pooler = MakePooler(1);
        runner.Step();
        var mark = Log.Mark();

        // The caller gets null and not an exception, so code that spawns by tag has to check the
        // result.
        Assert.Null(pooler.SpawnFromPool("Nope", Vector3.Zero, Quaternion.Identity));
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Warning && l.Text == "Pool with tag Nope doesn't exist.");
    }

    [Fact]
    public void A_pooled_object_destroyed_by_its_user_is_replaced_not_handed_out_dead()
    {
        using var runner = new HeadlessRunner();
        var pooler = MakePooler(1);
        runner.Step();
        var first = pooler.SpawnFromPool("Trail", Vector3.Zero, Quaternion.Identity)!;
        first.Destroy();
        // Destruction takes effect with the step. As the pool holds one object, the next spawn is
        // bound to meet the dead entry.
        runner.Step();

        var next = pooler.SpawnFromPool("Trail", Vector3.One, Quaternion.Identity)!;
        Assert.NotSame(first, next);
        Assert.True(next.Exists() && next.ActiveInHierarchy);
        // The replacement took the dead object's place in the rotation, so a pool of one gives it
        // out again.
        Assert.Same(next, pooler.SpawnFromPool("Trail", Vector3.One, Quaternion.Identity));
    }
}

public class CubeSpawnerTests
{
    [Fact]
    public void The_spawner_throws_a_pooled_cube_every_physics_step_within_the_forces()
    {
        using var runner = new HeadlessRunner();
        var holder = new SceneObject("Templates");
        // Under an inactive holder the template is out of play in the scene while its own active
        // flag stays on.
        holder.SetActive(false);
        var template = new SceneObject("Cube");
        template.Transform.SetParent(holder.Transform);
        // Without gravity the velocity read at the end is still the one given at the throw; a fall
        // would pull Y below its range.
        template.AddComponent<Studio.Platform.Physics.RigidBody>(b => b.UseGravity = false);
        template.AddComponent<Cube>(c => { c.upForce = 4; c.sideForce = 0.5f; });
        var pooler = new SceneObject("Pooler").AddComponent<ObjectPooler>(p =>
            p.pools.Add(new ObjectPooler.Pool { tag = "Cube", template = template, size = 5 }));
        var spawner = new SceneObject("Spawner").AddComponent<CubeSpawner>();
        spawner.Transform.Position = new Vector3(1, 2, 3);

        runner.Step();
        Assert.Same(pooler, spawner.objectPooler);
        // The advance is long enough for the spawner to bring all five pooled cubes into use.
        runner.Advance(0.1f);

        var thrown = pooler.poolDictionary["Cube"].Where(o => o.ActiveSelf).ToList();
        Assert.Equal(5, thrown.Count);
        foreach (var cube in thrown)
        {
            var v = cube.GetComponent<Studio.Platform.Physics.RigidBody>()!.Velocity;
            // sideForce 0.5 allows -0.5 to 0.5 on X and Z, and upForce 4 allows 2 to 4 on Y, from
            // half the force to all of it.
            Assert.InRange(v.X, -0.5f, 0.5f);
            Assert.InRange(v.Y, 2f, 4f);
            Assert.InRange(v.Z, -0.5f, 0.5f);
        }
    }
}
