using System.Numerics;
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Painting.Tests;

/// <summary>Brushes whose shape is the point keep it inside a stroke, and a ribbon's caps are no wider than the ribbon.</summary>
public class BrushShapeTests
{
    [Theory]
    [InlineData("star", 0.5f)]
    [InlineData("star", 1.2f)]
    [InlineData("leaf", 0.5f)]
    public void ShapedBrushesLeaveRoomBetweenTheirPointsAlongTheStroke(string brush, float size)
    {
        using var f = PaintingFixture.PointPaint(frame: 1f / CurveHandler.TargetFrameRate);
        var pool = MultiPool.Instance!;
        pool.currentPool = pool.pools.FindIndex(p => p.tag == brush);
        var curves = Scenes.Active.FindFirst<CurveHandler>()!;
        curves.currentSize = size;
        // Six units in half a second, one pointer position a frame: an ordinary stroke.
        f.Stroke(PaintingFixture.Table(-3, -1), PaintingFixture.Table(3, 1), 45);

        var at = curves.lines.Single().GetComponentsInChildren<BrushDefinition>().Select(b => b.Transform.Position).ToList();
        float width = PointPaintScene.DabSize * size;
        float closest = at.Zip(at.Skip(1), Vector3.Distance).Min();
        Assert.True(at.Count >= 3, $"only {at.Count} points");
        // Points half a tip apart or more read as one star or leaf after another, not as a smear.
        Assert.True(closest >= 0.5f * width, $"points {closest:0.00} apart for a tip {width:0.00} wide");
    }

    [Fact]
    public void EveryRibbonsCapsAreNoWiderThanTheRibbon()
    {
        foreach (var kind in TrailArt.All)
        {
            float ribbon = SeenWidth(kind.Texture, across: true) * Trail.WidthFactor;
            float cap = SeenWidth(kind.Tip.Texture, across: false) * TrailArt.CapSize;
            Assert.True(cap <= ribbon + 0.05f, $"{kind.Title}: caps {cap:0.00} wide on a ribbon {ribbon:0.00} wide (per unit of size)");
        }
    }

    // The share of a texture's middle line (down a ribbon's width, or across a tip) that shows clearly.
    private static float SeenWidth(Texture2D t, bool across)
    {
        int n = across ? t.Height : t.Width, seen = 0;
        for (int i = 0; i < n; i++)
        {
            // A ribbon's texture is read at every step along it: the most opaque of its columns counts.
            float a = across ? Enumerable.Range(0, t.Width).Max(x => t.GetPixel(x, i).A) : t.GetPixel(i, t.Height / 2).A;
            if (a > 0.3f) seen++;
        }
        return seen / (float)n;
    }
}
