/*
 * Tests MultiPool in a small scene holding only the pool and its templates, without strokes or a
 * canvas. Pool builds that scene with a chosen size for each queue, and the tests then take points
 * with GetFromPool, return them with AddToPool and read the queue lengths in poolDic. The pool is
 * reached through a static instance, so each test creates its own runner and loads the scene
 * before touching it.
 */
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Painting.Tests;

/// <summary>The brush pool on its own: queues per brush, topped up below a fifth, never mixed.</summary>
public class BrushPoolTests
{
    private static MultiPool Pool(HeadlessRunner runner, int size)
    {
        runner.LoadScene("Pool", _ =>
        {
            var templates = new SceneObject("Templates");
            templates.SetActive(false);
            // Copies each pool entry with only its size replaced, so the brushes stay those of the
            // real scene.
            var pools = PointPaintScene.Pools(templates).Select(p => p with { size = size }).ToList();
            new SceneObject("MultiPool").AddComponent<MultiPool>(p => p.pools = pools);
        });
        runner.Step();
        return MultiPool.Instance!;
    }

    /// <summary>
    /// With a size of 100 the threshold is 20. The 81st take finds 20 waiting and adds nothing,
    /// leaving 19; the 82nd finds 19, adds 100 and takes one, leaving 118.
    /// </summary>
    [Fact]
    public void AQueueGrowsByItsSizeOnlyWhenFewerThanAFifthAreWaiting()
    {
        using var runner = new HeadlessRunner();
        var pool = Pool(runner, 100);
        Assert.Equal(100, pool.poolDic["soft"].Count);
        var taken = Enumerable.Range(0, 80).Select(_ => pool.GetFromPool("soft", 100)).ToList();
        Assert.Equal(20, pool.poolDic["soft"].Count);
        taken.Add(pool.GetFromPool("soft", 100)); // 20 waiting: not fewer than a fifth
        Assert.Equal(19, pool.poolDic["soft"].Count);
        taken.Add(pool.GetFromPool("soft", 100)); // 19 waiting: a block of 100 first
        Assert.Equal(118, pool.poolDic["soft"].Count);
        Assert.All(taken, p => Assert.True(p.ActiveSelf));

        foreach (var p in taken) pool.AddToPool("soft", p);
        // All 82 taken points come back to the 118 waiting, which makes 200: the first block plus
        // the one added.
        Assert.Equal(200, pool.poolDic["soft"].Count);
        Assert.All(pool.poolDic["soft"], p => Assert.Same(pool.Transform, p.Transform.Parent));
    }

    [Fact]
    public void AQueueGrowsWithItsOwnBrushWhateverBrushIsInUse()
    {
        using var runner = new HeadlessRunner();
        var pool = Pool(runner, 5);
        // Another brush is selected while "leaf" grows, so a pool that copied the selected brush
        // would put wrong names in this queue.
        pool.currentPool = 3;
        pool.GrowParticularPool("leaf", 5);
        Assert.Equal(10, pool.poolDic["leaf"].Count);
        Assert.All(pool.poolDic["leaf"], p => Assert.Equal("leaf", p.GetComponent<BrushDefinition>()!.brushName));
    }

    [Fact]
    public void APointShownWithRandomOrientationIsMirroredAtRandomAndFacesTheCameraOnlyWhileShown()
    {
        using var runner = new HeadlessRunner();
        var pool = Pool(runner, 100);
        // Sixty draws make it practically certain that a random flip shows both outcomes. They
        // also leave 40 waiting, so the queue does not grow.
        var points = Enumerable.Range(0, 60).Select(_ => pool.GetFromPool("star", 100)).ToList();
        var sprites = points.Select(p => p.GetComponent<SpriteRenderer>()!).ToList();
        Assert.Contains(sprites, s => s.FlipX);
        Assert.Contains(sprites, s => !s.FlipX);
        Assert.Contains(sprites, s => s.FlipY);
        Assert.All(points, p => Assert.True(p.GetComponent<BrushDefinition>()!.billboardSprite!.Enabled));
        pool.AddToPool("star", points[0]);
        Assert.False(points[0].GetComponent<BrushDefinition>()!.billboardSprite!.Enabled);
        // A brush without random orientation is never mirrored.
        Assert.All(Enumerable.Range(0, 30).Select(_ => pool.GetFromPool("soft", 100).GetComponent<SpriteRenderer>()!), s => Assert.False(s.FlipX || s.FlipY));
    }
}
