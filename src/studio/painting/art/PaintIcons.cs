/*
 * Draws the painting canvases' icons from simple shapes, so no image files are needed for them.
 * Each drawn property hands IconCache a key and a callback that chains shapes in fractions of the
 * icon's side. Shapes are laid down in the order of the chain, so later ones cover earlier ones:
 * the photo icon's dark lens has to follow its white body. The last three properties borrow
 * sprites from ShellIcons instead.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Shell;

namespace Studio.Painting;

/// <summary>The icons of the painting canvases, painted in white so an image's colour tints them.</summary>
public static class PaintIcons
{
    /// <summary>
    /// Icons are looked up by key, so a new icon needs a key that no other property here uses.
    /// </summary>
    private static readonly IconCache s_icons = new("paint-", 96);
    /// <summary>
    /// White takes on a multiplying tint unchanged, whereas the translucent blacks used for shading
    /// stay black under any tint.
    /// </summary>
    private static readonly Color W = Color.White;
    /// <summary>
    /// White at 45% opacity, for secondary parts: they take the same tint as the rest but look
    /// fainter.
    /// </summary>
    private static readonly Color Soft = new(1, 1, 1, 0.45f);

    /// <summary>
    /// Coordinates run from 0 to 1 with y pointing up: the export arrow's tip is at 0.86, above its
    /// tray at 0.2.
    /// </summary>
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>An arrow bending back: undo.</summary>
    public static Sprite Undo => s_icons.Get("undo", c => c
        .Path(0.09f, W, V(0.3f, 0.62f), V(0.62f, 0.62f), V(0.78f, 0.5f), V(0.78f, 0.34f), V(0.62f, 0.24f), V(0.4f, 0.24f))
        .Polygon(W, V(0.14f, 0.62f), V(0.34f, 0.8f), V(0.34f, 0.44f)));

    /// <summary>A camera: take a photo.</summary>
    public static Sprite Photo => s_icons.Get("photo", c => c
        .Box(V(0.5f, 0.46f), V(0.38f, 0.26f), 0.08f, W)
        .Box(V(0.5f, 0.76f), V(0.14f, 0.06f), 0.03f, W)
        .Circle(V(0.5f, 0.46f), 0.16f, new Color(0, 0, 0, 0.75f))
        .Circle(V(0.5f, 0.46f), 0.09f, Soft));

    /// <summary>Three linked dots: share.</summary>
    public static Sprite Share => s_icons.Get("share", c => c
        .Line(V(0.3f, 0.5f), V(0.7f, 0.76f), 0.07f, W)
        .Line(V(0.3f, 0.5f), V(0.7f, 0.24f), 0.07f, W)
        .Circle(V(0.28f, 0.5f), 0.13f, W)
        .Circle(V(0.72f, 0.78f), 0.13f, W)
        .Circle(V(0.72f, 0.22f), 0.13f, W));

    /// <summary>An arrow rising out of a tray: export.</summary>
    public static Sprite Export => s_icons.Get("export", c => c
        .Path(0.08f, W, V(0.18f, 0.5f), V(0.18f, 0.2f), V(0.82f, 0.2f), V(0.82f, 0.5f))
        .Line(V(0.5f, 0.34f), V(0.5f, 0.68f), 0.08f, W)
        .Polygon(W, V(0.3f, 0.62f), V(0.5f, 0.86f), V(0.7f, 0.62f)));

    /// <summary>A tilted block: the rubber.</summary>
    public static Sprite Rubber => s_icons.Get("rubber", c => c
        .Polygon(W, V(0.18f, 0.42f), V(0.5f, 0.74f), V(0.84f, 0.4f), V(0.52f, 0.08f))
        .Polygon(new Color(0, 0, 0, 0.45f), V(0.18f, 0.42f), V(0.34f, 0.58f), V(0.66f, 0.24f), V(0.5f, 0.08f))
        .Line(V(0.5f, 0.08f), V(0.9f, 0.08f), 0.05f, Soft));

    /// <summary>A grid: the guides.</summary>
    public static Sprite Guides => s_icons.Get("guides", c => c
        .Ring(V(0.5f, 0.5f), 0.36f, 0.06f, Soft)
        .Line(V(0.2f, 0.5f), V(0.8f, 0.5f), 0.06f, W)
        .Line(V(0.5f, 0.2f), V(0.5f, 0.8f), 0.06f, W));

    /// <summary>Three sliders: the tool menu.</summary>
    public static Sprite Tools => s_icons.Get("tools", c => c
        .Line(V(0.15f, 0.25f), V(0.85f, 0.25f), 0.07f, Soft).Circle(V(0.35f, 0.25f), 0.1f, W)
        .Line(V(0.15f, 0.5f), V(0.85f, 0.5f), 0.07f, Soft).Circle(V(0.65f, 0.5f), 0.1f, W)
        .Line(V(0.15f, 0.75f), V(0.85f, 0.75f), 0.07f, Soft).Circle(V(0.45f, 0.75f), 0.1f, W));

    /// <summary>A cross: close.</summary>
    public static Sprite Close => s_icons.Get("close", c => c
        .Line(V(0.24f, 0.24f), V(0.76f, 0.76f), 0.1f, W)
        .Line(V(0.24f, 0.76f), V(0.76f, 0.24f), 0.1f, W));

    /// <summary>
    /// These come from the shell's own set, so a change to them there shows here too.
    /// </summary>
    public static Sprite Brush => ShellIcons.Brush;
    public static Sprite Clear => ShellIcons.Trash;
    public static Sprite Back => ShellIcons.Back;
}
