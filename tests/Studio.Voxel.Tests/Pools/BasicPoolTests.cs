/*
 * Checks that BasicPool is filled as soon as it is added, without a step, and tops itself up when
 * a take finds too few ready.
 */
using Studio.Platform.Core;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Pools;

public class BasicPoolTests
{
    [Fact]
    public void Grows_while_a_hundred_or_fewer_are_ready()
    {
        using var runner = new HeadlessRunner();
        var template = new SceneObject("Dot");
        var pool = new SceneObject("Pool").AddComponent<BasicPool>(p => { p.template = template; p.numObj = 50; });
        Assert.Same(pool, BasicPool.Instance);
        Assert.Equal(50, pool.availableObjects.Count);

        // With 50 ready, 50 are added and one leaves: 99. The next take gives 99 + 50 - 1 = 148,
        // and above 100 the third only removes one.
        var first = pool.GetFromPool();
        Assert.Equal(99, pool.availableObjects.Count);
        Assert.True(first.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);

        pool.GetFromPool();
        Assert.Equal(148, pool.availableObjects.Count);
        pool.GetFromPool();
        Assert.Equal(147, pool.availableObjects.Count);
        Assert.All(pool.availableObjects, o => Assert.False(o.ActiveSelf));
    }
}
