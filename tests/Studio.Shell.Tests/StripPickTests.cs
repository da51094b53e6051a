using System.Numerics;
using Studio.Shell;

namespace Studio.Shell.Tests;

public class StripPickTests
{
    private static readonly Vector2 Strip = new(100, 20);

    [Theory]
    [InlineData(-80f, 0f, 0, 0, 0)]      // left of the picture
    [InlineData(-50.5f, 3f, 0, 0, 13)]   // the left edge itself
    [InlineData(70f, 4f, 100, 99, 0)]    // right of it: last column, row 0
    [InlineData(50f, 4f, 100, 99, 14)]   // exactly at the width: last column, the touched row
    [InlineData(-40f, 2f, 10, 10, 12)]   // column 10 of 100
    [InlineData(-40f, 30f, 10, 10, 40)]  // dragged above the strip: the row is clamped on reading
    public void Locate(float lx, float ly, int handle, int px, int py) =>
        Assert.Equal(new StripPick(handle, px, py), StripPick.Locate(new Vector2(lx, ly), Strip, 100));

    [Fact]
    public void ColourStrip_RunsFromWhite_ThroughTheHues_ToBlack()
    {
        var strip = ColorStripImage.Create(200, 8);
        Assert.Equal(Studio.Platform.Core.Color.White, strip.GetPixel(0, 0));
        Assert.Equal(Studio.Platform.Core.Color.Black, strip.GetPixel(199, 7));
        var mid = strip.GetPixel(100, 4);
        Assert.True(mid.G > 0.9f && mid.R < 0.2f, $"the middle is green-cyan, was {mid}");
    }
}
