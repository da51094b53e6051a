/*
 * Pins the colour arithmetic on a hue scale from 0 to 6 with red at both ends, and the blend of
 * corner colours that turns saturation and value into a colour.
 */
using Studio.Platform.Core;
using Studio.Shell;

namespace Studio.Shell.Tests;

public class HueSpaceTests
{
    /// <summary>
    /// In the first row red is the maximum and the spread is 1, so hue is (0 - 0.5) / 1 = -0.5,
    /// which wraps to 5.5. Grey and black have no spread and give hue 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 5.5f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 4f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 2f, 1f, 1f)]
    [InlineData(1f, 1f, 0f, 1f, 1f, 1f)]
    public void RGBToHSV(float r, float g, float b, float h, float s, float v)
    {
        HueSpace.RGBToHSV(new Color(r, g, b), out var hh, out var ss, out var vv);
        Assert.Equal(h, hh, 5);
        Assert.Equal(s, ss, 5);
        Assert.Equal(v, vv, 5);
    }

    [Fact]
    public void HueSix_IsRedAgain()
    {
        Assert.Equal(new Color(1, 0, 0), HueSpace.PureHue(HueSpace.HueColors(), 6f));
        Assert.Equal(new Color(1, 0, 0), HueSpace.PureHue(HueSpace.HueColors(), 0f));
    }

    [Fact]
    public void SatVal_BlendsTheCorners()
    {
        var corners = HueSpace.SatValColors(new Color(0, 0, 1));
        Assert.Equal(new Color(0, 0, 1), HueSpace.SatVal(corners, 1, 1));
        Assert.Equal(new Color(1, 1, 1), HueSpace.SatVal(corners, 0, 1));
        // At value 0 the result is black whatever the saturation is.
        Assert.Equal(new Color(0, 0, 0), HueSpace.SatVal(corners, 0.3f, 0));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), HueSpace.SatVal(corners, 0, 0.5f));
    }
}
