using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;

namespace Studio.Game;

/// <summary>The icons of the voxel canvas, painted in white so an image's colour tints them.</summary>
public static class GameIcons
{
    private static readonly IconCache s_icons = new("game-", 96);
    private static readonly Color W = Color.White;
    private static readonly Color Soft = new(1, 1, 1, 0.45f);

    private static Vector2 V(float x, float y) => new(x, y);

    private static Sprite Get(string name, Func<IconCanvas, IconCanvas> paint) => s_icons.Get(name, paint);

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

    // Three quarters of a ring with an arrow head at its end, turning clockwise (or, mirrored, anticlockwise).
    private static IconCanvas Arc(IconCanvas c, bool mirrored)
    {
        float sign = mirrored ? -1f : 1f;
        var centre = V(0.5f, 0.5f);
        const float radius = 0.3f;
        Vector2 At(float a) => centre + radius * V(MathF.Cos(a), MathF.Sin(a));
        float start = mirrored ? MathF.PI * 0.25f : MathF.PI * 0.75f;
        var points = new List<Vector2>();
        for (int i = 0; i <= 24; i++) points.Add(At(start - sign * MathF.PI * 1.4f * i / 24f));
        c.Path(0.09f, W, points.ToArray());
        var end = points[^1];
        var dir = Vector2.Normalize(end - points[^2]);
        var side = V(-dir.Y, dir.X);
        var tip = end + dir * 0.16f;
        Vector2 b1 = end + side * 0.13f, b2 = end - side * 0.13f;
        // Counter-clockwise corners for the polygon fill.
        float cross = (b1.X - tip.X) * (b2.Y - tip.Y) - (b1.Y - tip.Y) * (b2.X - tip.X);
        return cross > 0 ? c.Polygon(W, tip, b1, b2) : c.Polygon(W, tip, b2, b1);
    }
}
