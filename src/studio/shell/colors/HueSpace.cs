using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>
/// The hue picker's colour arithmetic: hue on a 0..6 scale (one unit per sextant), saturation and value 0..1.
/// </summary>
public static class HueSpace
{
    /// <summary>The six pure hues, red first.</summary>
    public static Color[] HueColors() =>
    [
        new(1, 0, 0, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
        new(0, 1, 0, 1),
        new(0, 1, 1, 1),
        new(0, 0, 1, 1),
        new(1, 0, 1, 1),
    ];

    /// <summary>Corners of the saturation-value square: lower left, lower right, upper left, upper right.</summary>
    public static Color[] SatValColors(Color pureHue) =>
        [new(0, 0, 0, 1), new(0, 0, 0, 1), new(1, 1, 1, 1), pureHue];

    public static void RGBToHSV(Color color, out float h, out float s, out float v)
    {
        float r = color.R, g = color.G, b = color.B;
        float min = MathF.Min(r, MathF.Min(g, b));
        float max = MathF.Max(r, MathF.Max(g, b));
        float delta = max - min;
        if (delta == 0) h = 0;
        else if (r == max) h = Wrap6((g - b) / delta);
        else if (g == max) h = (b - r) / delta + 2;
        else h = (r - g) / delta + 4;
        s = max == 0 ? 0 : delta / max;
        v = max;
    }

    private static float Wrap6(float x) => x - MathF.Floor(x / 6) * 6;

    /// <summary>The pure colour at a hue, blended between the two neighbouring table entries.</summary>
    public static Color PureHue(Color[] hueColors, float hue)
    {
        int i = Math.Clamp((int)hue, 0, 5);
        return LerpUnclamped(hueColors[i], hueColors[(i + 1) % 6], hue - i);
    }

    /// <summary>The bilinear blend of the square's four corners at (s, v).</summary>
    public static Color SatVal(Color[] satvalColors, float s, float v)
    {
        float w0 = (1 - s) * (1 - v), w1 = s * (1 - v), w2 = (1 - s) * v, w3 = s * v;
        Color c0 = satvalColors[0], c1 = satvalColors[1], c2 = satvalColors[2], c3 = satvalColors[3];
        return new(
            c0.R * w0 + c1.R * w1 + c2.R * w2 + c3.R * w3,
            c0.G * w0 + c1.G * w1 + c2.G * w2 + c3.G * w3,
            c0.B * w0 + c1.B * w1 + c2.B * w2 + c3.B * w3,
            c0.A * w0 + c1.A * w1 + c2.A * w2 + c3.A * w3);
    }

    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
