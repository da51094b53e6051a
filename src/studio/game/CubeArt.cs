using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Game;

/// <summary>
/// Draws each cube kind's face pattern in code: the face texture of its cubes and the icon of the
/// cube-kind button. The patterns are light on dark so a material colour can tint them in free building.
/// </summary>
public static class CubeArt
{
    public const int FaceSize = 32;

    /// <summary>The face texture: the kind's pattern in greys (white = full material colour).</summary>
    public static Texture2D Face(CubeKind kind)
    {
        var t = new Texture2D(FaceSize, FaceSize, kind.Tag + "-face") { Filter = TextureFilter.Point };
        for (int y = 0; y < FaceSize; y++)
            for (int x = 0; x < FaceSize; x++)
            {
                float v = Shade(kind.Pattern, x, y);
                t.SetPixel(x, y, new Color(v, v, v));
            }
        t.Apply();
        return t;
    }

    /// <summary>The icon: the face pattern in the kind's colour, with a thin dark border.</summary>
    public static Sprite Icon(CubeKind kind)
    {
        const int size = 48;
        var t = new Texture2D(size, size, kind.Tag + "-icon");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool border = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                float v = Shade(kind.Pattern, x * FaceSize / size, y * FaceSize / size);
                var c = border ? new Color(0.12f, 0.13f, 0.16f) : kind.Color * new Color(v, v, v);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return Sprite.Whole(t, kind.Name);
    }

    private static float Shade(CubePattern pattern, int x, int y)
    {
        bool edge = x == 0 || y == 0 || x == FaceSize - 1 || y == FaceSize - 1;
        if (edge) return 0.62f;
        return pattern switch
        {
            CubePattern.Brick => Brick(x, y),
            CubePattern.Wood => Wood(x, y),
            CubePattern.Stone => Stone(x, y),
            CubePattern.Glass => Glass(x, y),
            _ => Grass(x, y),
        };
    }

    // Courses of bricks 8 px high, joints offset every other course.
    private static float Brick(int x, int y)
    {
        int course = y / 8;
        int offset = course % 2 == 0 ? 0 : 8;
        bool mortar = y % 8 == 0 || (x + offset) % 16 == 0;
        return mortar ? 0.78f : 1f - Noise(x, y) * 0.08f;
    }

    // Planks with a wavy grain.
    private static float Wood(int x, int y)
    {
        if (y % 11 == 0) return 0.7f;
        float grain = MathF.Sin((x + MathF.Sin(y * 0.6f) * 2.5f) * 0.9f);
        return 0.9f + grain * 0.07f;
    }

    // Irregular blocks with speckles.
    private static float Stone(int x, int y)
    {
        bool joint = (y == 15) || (y < 15 && x == 12) || (y > 15 && x == 21);
        if (joint) return 0.68f;
        return 0.86f + (Noise(x, y) - 0.5f) * 0.22f;
    }

    // Clear pane with a diagonal glint.
    private static float Glass(int x, int y)
    {
        int d = x - y;
        if (d is >= 6 and <= 8 || d is >= 12 and <= 13) return 1f;
        return 0.86f;
    }

    // Blades of grass.
    private static float Grass(int x, int y)
    {
        float n = Noise(x, y);
        return n > 0.75f ? 1f : 0.84f + n * 0.1f;
    }

    // A cheap repeatable hash noise in 0..1.
    private static float Noise(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h & 0xFFFF) / 65535f;
    }
}
