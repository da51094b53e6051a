using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;

namespace Studio.Game;

/// <summary>The icons of the voxel canvas, painted in white so an image's colour tints them.</summary>
public static class GameIcons
{
    private static readonly Dictionary<string, Sprite> s_cache = new();
    private static readonly Color W = Color.White;
    private static readonly Color Soft = new(1, 1, 1, 0.45f);

    private static Vector2 V(float x, float y) => new(x, y);

    private static Sprite Get(string name, Func<IconCanvas, IconCanvas> paint)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(name, out var sprite))
                s_cache[name] = sprite = paint(new IconCanvas(96)).ToSprite("game-" + name);
            return sprite;
        }
    }

    /// <summary>A cube with a plus: the create tool.</summary>
    public static Sprite Create => Get("create", c => c
        .Box(V(0.42f, 0.42f), V(0.26f, 0.26f), 0.05f, Soft)
        .Line(V(0.72f, 0.58f), V(0.72f, 0.92f), 0.1f, W)
        .Line(V(0.55f, 0.75f), V(0.89f, 0.75f), 0.1f, W));

    /// <summary>A cube with a cross: the delete tool.</summary>
    public static Sprite Delete => Get("delete", c => c
        .Box(V(0.42f, 0.42f), V(0.26f, 0.26f), 0.05f, Soft)
        .Line(V(0.6f, 0.63f), V(0.86f, 0.89f), 0.1f, W)
        .Line(V(0.6f, 0.89f), V(0.86f, 0.63f), 0.1f, W));

    public static Sprite RotateLeft => Get("rotate-left", c => Arc(c, mirrored: true));
    public static Sprite RotateRight => Get("rotate-right", c => Arc(c, mirrored: false));

    /// <summary>A crosshair: the sight mode.</summary>
    public static Sprite Sight => Get("sight", c => c
        .Ring(V(0.5f, 0.5f), 0.3f, 0.07f, W)
        .Line(V(0.5f, 0.06f), V(0.5f, 0.3f), 0.07f, W)
        .Line(V(0.5f, 0.7f), V(0.5f, 0.94f), 0.07f, W)
        .Line(V(0.06f, 0.5f), V(0.3f, 0.5f), 0.07f, W)
        .Line(V(0.7f, 0.5f), V(0.94f, 0.5f), 0.07f, W)
        .Circle(V(0.5f, 0.5f), 0.05f, W));

    /// <summary>Three dots of paint: the colour panel.</summary>
    public static Sprite Palette => Get("palette", c => c
        .Circle(V(0.5f, 0.5f), 0.4f, Soft)
        .Circle(V(0.36f, 0.62f), 0.09f, W)
        .Circle(V(0.58f, 0.7f), 0.09f, W)
        .Circle(V(0.68f, 0.48f), 0.09f, W)
        .Circle(V(0.4f, 0.36f), 0.09f, new Color(0, 0, 0, 0.5f)));

    /// <summary>An arrow pointing left: back to the menu.</summary>
    public static Sprite Back => Get("back", c => c
        .Line(V(0.22f, 0.5f), V(0.8f, 0.5f), 0.1f, W)
        .Path(0.1f, W, V(0.46f, 0.78f), V(0.2f, 0.5f), V(0.46f, 0.22f)));

    // Three quarters of a ring with an arrow head at its end.
    private static IconCanvas Arc(IconCanvas c, bool mirrored)
    {
        float Mx(float x) => mirrored ? 1f - x : x;
        var points = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float a = MathF.PI * (0.75f - 1.5f * i / 24f);
            points.Add(V(Mx(0.5f + 0.3f * MathF.Cos(a)), 0.48f + 0.3f * MathF.Sin(a)));
        }
        c.Path(0.09f, W, points.ToArray());
        var end = points[^1];
        return c.Polygon(W, mirrored
            ? [V(end.X - 0.15f, end.Y + 0.02f), V(end.X + 0.13f, end.Y + 0.06f), V(end.X, end.Y - 0.16f)]
            : [V(end.X - 0.13f, end.Y + 0.06f), V(end.X + 0.15f, end.Y + 0.02f), V(end.X, end.Y - 0.16f)]);
    }
}
