/*
 * Paints the shell's icons from simple shapes on a unit square and hands them out as sprites.
 * Reading an icon passes its name and painter to one shared cache, which runs the painter on the
 * first read and returns the same sprite afterwards. Shapes blend in call order, so later ones lie
 * over earlier ones, and several icons rely on this to hide joints or cut dark details. The two
 * level tiles take their colours from the theme when painted, so the cached sprites keep those
 * colours. A text key can also select an icon.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Shell;

/// <summary>
/// The shell's icons, painted once in white (secondary parts translucent) so an image's colour tints them.
/// </summary>
public static class ShellIcons
{
    /// <summary>
    /// The name is the only key: a second icon given a name already in use would get the first
    /// one's picture.
    /// </summary>
    private static readonly IconCache s_icons = new("icon-");
    private static readonly Color W = Color.White;
    /// <summary>
    /// Over an empty canvas this leaves alpha 0.45; over opaque white it changes nothing. Two
    /// overlapping layers give 0.45 + 0.45 * 0.55, about 0.70.
    /// </summary>
    private static readonly Color Soft = new(1, 1, 1, 0.45f);

    private static Vector2 V(float x, float y) => new(x, y);

    private static Sprite Get(string name, Func<IconCanvas, IconCanvas> paint) => s_icons.Get(name, paint);

    /// <summary>A floppy disk: the icon of every confirm question.</summary>
    public static Sprite Save => Get("save", c => c
        .Box(V(0.5f, 0.5f), V(0.38f, 0.38f), 0.08f, W)
        .Box(V(0.47f, 0.76f), V(0.2f, 0.1f), 0.03f, new Color(0, 0, 0, 0.55f))
        .Box(V(0.57f, 0.76f), V(0.04f, 0.07f), 0.01f, W)
        .Box(V(0.5f, 0.32f), V(0.26f, 0.16f), 0.04f, new Color(0, 0, 0, 0.55f))
        .Line(V(0.32f, 0.36f), V(0.68f, 0.36f), 0.035f, Soft)
        .Line(V(0.32f, 0.27f), V(0.6f, 0.27f), 0.035f, Soft));

    /// <summary>
    /// Three faces meeting at (0.5, 0.54), told apart by opacity. Each lists its points
    /// counter-clockwise; reversed, the edge normals would point inwards and only a faint outline
    /// would be painted.
    /// </summary>
    public static Sprite Cubes => Get("cubes", c => c
        .Polygon(W, V(0.5f, 0.9f), V(0.15f, 0.72f), V(0.5f, 0.54f), V(0.85f, 0.72f))
        .Polygon(Soft, V(0.15f, 0.72f), V(0.15f, 0.3f), V(0.5f, 0.1f), V(0.5f, 0.54f))
        .Polygon(new Color(1, 1, 1, 0.75f), V(0.5f, 0.54f), V(0.5f, 0.1f), V(0.85f, 0.3f), V(0.85f, 0.72f)));

    /// <summary>
    /// The bars span heights 0.13 to 0.37, 0.40 to 0.64 and 0.66 to 0.90, so they never overlap and
    /// each keeps its own opacity.
    /// </summary>
    public static Sprite Level => Get("level", c => c
        .Box(V(0.5f, 0.25f), V(0.36f, 0.12f), 0.04f, Soft)
        .Box(V(0.42f, 0.52f), V(0.26f, 0.12f), 0.04f, new Color(1, 1, 1, 0.7f))
        .Box(V(0.36f, 0.78f), V(0.16f, 0.12f), 0.04f, W));

    public static Sprite Lines => Get("lines", c => c
        .Path(0.09f, W, V(0.14f, 0.22f), V(0.36f, 0.62f), V(0.56f, 0.36f), V(0.84f, 0.8f))
        .Circle(V(0.84f, 0.8f), 0.08f, W)
        .Circle(V(0.14f, 0.22f), 0.06f, Soft));

    public static Sprite Brush => Get("brush", c =>
    {
        for (int i = 0; i < 7; i++)
        {
            // Divides by the dot count less one, so t runs from 0 to 1; change it together with
            // the loop's 7.
            float t = i / 6f;
            // Radius grows from 0.05 to 0.095 along 0.8 of a sine wave; even dots are white, so
            // both ends are.
            c.Circle(V(0.14f + 0.72f * t, 0.5f + 0.26f * MathF.Sin(t * MathF.PI * 1.6f)), 0.05f + 0.045f * t, i % 2 == 0 ? W : Soft);
        }
        return c;
    });

    public static Sprite Trail => Get("trail", c =>
    {
        var points = new Vector2[24];
        for (int i = 0; i < points.Length; i++)
        {
            // The float 1f keeps this from being an integer division, which would give 0 for all
            // but the last point.
            float t = i / (points.Length - 1f);
            points[i] = V(0.12f + 0.76f * t, 0.5f + 0.22f * MathF.Sin(t * MathF.PI * 2f));
        }
        // The wide band goes first so the narrow white line stays on top. Segments blend one by
        // one, so their overlaps build up opacity, and the number of points affects how dense the
        // band looks.
        c.Path(0.2f, Soft, points);
        c.Path(0.07f, W, points);
        return c;
    });

    /// <summary>
    /// The discs come last to cover the ends of the links, where the translucent strokes overlap.
    /// </summary>
    public static Sprite Network => Get("network", c => c
        .Line(V(0.5f, 0.74f), V(0.22f, 0.28f), 0.05f, Soft)
        .Line(V(0.5f, 0.74f), V(0.78f, 0.28f), 0.05f, Soft)
        .Line(V(0.22f, 0.28f), V(0.78f, 0.28f), 0.05f, Soft)
        .Circle(V(0.5f, 0.74f), 0.13f, W)
        .Circle(V(0.22f, 0.28f), 0.13f, W)
        .Circle(V(0.78f, 0.28f), 0.13f, W));

    public static Sprite Folder => Get("folder", c => c
        .Box(V(0.3f, 0.72f), V(0.16f, 0.08f), 0.04f, Soft)
        .Box(V(0.5f, 0.45f), V(0.38f, 0.26f), 0.06f, W));

    public static Sprite Help => Get("help", c => c
        .Ring(V(0.5f, 0.5f), 0.38f, 0.07f, W)
        .Path(0.08f, W, V(0.37f, 0.6f), V(0.42f, 0.68f), V(0.5f, 0.7f), V(0.58f, 0.67f), V(0.62f, 0.6f), V(0.6f, 0.53f), V(0.5f, 0.46f), V(0.5f, 0.4f))
        .Circle(V(0.5f, 0.28f), 0.05f, W));

    /// <summary>The image of a cleared level button: a badge with a tick.</summary>
    public static Sprite Cleared => Get("cleared", c => c
        .Circle(V(0.5f, 0.5f), 0.44f, W)
        .Path(0.1f, new Color(0, 0, 0, 0.7f), V(0.3f, 0.5f), V(0.44f, 0.36f), V(0.72f, 0.64f)));

    /// <summary>
    /// The box reaches up to 0.58 and hides the lower part of the full ring, leaving only the arch
    /// visible.
    /// </summary>
    public static Sprite Lock => Get("lock", c => c
        .Ring(V(0.5f, 0.6f), 0.17f, 0.08f, Soft)
        .Box(V(0.5f, 0.38f), V(0.26f, 0.2f), 0.05f, W));

    /// <summary>An arrow into a tray: open a project.</summary>
    public static Sprite Open => Get("open", c => c
        .Path(0.1f, W, V(0.2f, 0.42f), V(0.2f, 0.2f), V(0.8f, 0.2f), V(0.8f, 0.42f))
        .Line(V(0.5f, 0.84f), V(0.5f, 0.38f), 0.1f, W)
        .Path(0.1f, W, V(0.32f, 0.54f), V(0.5f, 0.36f), V(0.68f, 0.54f)));

    public static Sprite Trash => Get("trash", c => c
        .Line(V(0.2f, 0.74f), V(0.8f, 0.74f), 0.09f, W)
        .Box(V(0.5f, 0.82f), V(0.1f, 0.05f), 0.03f, W)
        .Polygon(W, V(0.27f, 0.66f), V(0.33f, 0.14f), V(0.67f, 0.14f), V(0.73f, 0.66f))
        .Line(V(0.43f, 0.56f), V(0.44f, 0.26f), 0.05f, new Color(0, 0, 0, 0.6f))
        .Line(V(0.57f, 0.56f), V(0.56f, 0.26f), 0.05f, new Color(0, 0, 0, 0.6f)));

    /// <summary>A level button's face: a flat tile.</summary>
    public static Sprite LevelTile => Get("level-tile", c => c
        .Box(V(0.5f, 0.5f), V(0.47f, 0.47f), 0.14f, Studio.Platform.UI.Theme.Control));

    /// <summary>A cleared level's face: the tile ringed in the accent colour with a tick badge.</summary>
    public static Sprite LevelTileCleared => Get("level-tile-cleared", c => c
        .Box(V(0.5f, 0.5f), V(0.47f, 0.47f), 0.14f, Studio.Platform.UI.Theme.Accent)
        .Box(V(0.5f, 0.5f), V(0.43f, 0.43f), 0.11f, Studio.Platform.UI.Theme.Control)
        .Circle(V(0.8f, 0.8f), 0.15f, Studio.Platform.UI.Theme.Accent)
        .Path(0.045f, Studio.Platform.UI.Theme.OnAccent, V(0.73f, 0.8f), V(0.78f, 0.75f), V(0.87f, 0.85f)));

    public static Sprite Back => Get("back", c => c
        .Line(V(0.24f, 0.5f), V(0.8f, 0.5f), 0.11f, W)
        .Path(0.11f, W, V(0.5f, 0.78f), V(0.22f, 0.5f), V(0.5f, 0.22f)));

    /// <summary>
    /// Matching is exact and case-sensitive; any other text, or null, gets the Level icon.
    /// </summary>
    public static Sprite ForMode(string icon) => icon switch
    {
        "cubes" => Cubes,
        "lines" => Lines,
        "brush" => Brush,
        "trail" => Trail,
        "network" => Network,
        "folder" => Folder,
        "help" => Help,
        _ => Level,
    };
}
