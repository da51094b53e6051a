using System.Numerics;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// The app's icon: the menu's logo, a cube on the accent tile. The installer's PNG is drawn from it
/// (scripts/make-icon.cs); packaging/linux/studio.svg is the same drawing as a vector.
/// </summary>
public static class AppIcon
{
    public static IconCanvas Paint(int size)
    {
        // The cube of the menu's logo, at the share of the tile it has there (44 of 64).
        const float share = 44f / 64f, inset = (1 - share) / 2;
        static Vector2 V(float x, float y) => new(inset + share * x, inset + share * y);
        var ink = Theme.OnAccent;
        return new IconCanvas(size)
            .Box(new(0.5f, 0.5f), new(0.47f, 0.47f), 0.22f, Theme.Accent)
            .Polygon(ink, V(0.5f, 0.9f), V(0.15f, 0.72f), V(0.5f, 0.54f), V(0.85f, 0.72f))
            .Polygon(ink.WithAlpha(0.45f), V(0.15f, 0.72f), V(0.15f, 0.3f), V(0.5f, 0.1f), V(0.5f, 0.54f))
            .Polygon(ink.WithAlpha(0.75f), V(0.5f, 0.54f), V(0.5f, 0.1f), V(0.85f, 0.3f), V(0.85f, 0.72f));
    }
}
