using System.Numerics;
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;

namespace Studio.Painting.Tests;

/// <summary>The painting canvases' icons are drawn whole: shapes fill whichever way their points turn.</summary>
public class IconTests
{
    [Fact]
    public void APolygonFillsTheSameWhicheverWayItsPointsTurn()
    {
        Vector2[] counter = [new(0.2f, 0.2f), new(0.8f, 0.3f), new(0.5f, 0.85f)];
        var a = Ink(new IconCanvas(64).Polygon(Color.White, counter).ToSprite("ccw"));
        var b = Ink(new IconCanvas(64).Polygon(Color.White, counter.Reverse().ToArray()).ToSprite("cw"));
        Assert.InRange(a, 0.17f, 0.19f); // the triangle covers 0.18 of the icon
        Assert.Equal(a, b, 3);
    }

    [Fact]
    public void TheUndoArrowHasItsHeadAndTheRubberShows()
    {
        // The head of the arrow: a triangle at the left of the icon.
        Assert.True(Ink(PaintIcons.Undo, 0.16f, 0.5f, 0.32f, 0.75f) > 0.5f, "the undo arrow has no head");
        Assert.True(Ink(PaintIcons.Rubber) > 0.2f, $"the rubber is nearly invisible ({Ink(PaintIcons.Rubber):0.00} of the icon)");
    }

    // The share of the region (0..1 from the lower left) the icon covers, by opacity.
    private static float Ink(Sprite icon, float x0 = 0, float y0 = 0, float x1 = 1, float y1 = 1)
    {
        var t = icon.Texture;
        float sum = 0;
        int n = 0;
        for (int y = (int)(y0 * t.Height); y < (int)(y1 * t.Height); y++)
            for (int x = (int)(x0 * t.Width); x < (int)(x1 * t.Width); x++, n++) sum += t.GetPixel(x, y).A;
        return sum / n;
    }
}
