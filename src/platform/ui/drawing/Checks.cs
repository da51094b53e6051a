using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.UI;

/// <summary>Small icons drawn in code (so the interface needs no image files).</summary>
public static class Checks
{
    private static Sprite? s_tick;

    /// <summary>A white check mark, antialiased, to tint.</summary>
    public static Sprite Tick => s_tick ??= MakeTick(64);

    private static Sprite MakeTick(int n)
    {
        var t = new Texture2D(n, n, "tick");
        // Two strokes of a check mark, y up: down-left to the bottom, then up to the top right.
        var a = new Vector2(0.18f, 0.52f) * n;
        var b = new Vector2(0.42f, 0.26f) * n;
        var c = new Vector2(0.84f, 0.76f) * n;
        float half = 0.075f * n;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = MathF.Min(Distance(p, a, b), Distance(p, b, c));
                float alpha = Math.Clamp(half - d + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, alpha));
            }
        t.Apply();
        return Sprite.Whole(t, "tick");
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
