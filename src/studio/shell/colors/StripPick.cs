using System.Numerics;

namespace Studio.Shell;

/// <summary>Where a touch on the colour strip puts the handle and which pixel it picks.</summary>
public readonly record struct StripPick(int HandleX, int PixelX, int PixelY)
{
    /// <summary>
    /// <paramref name="local"/> is the touch in the strip's local units, origin at its centre; the strip is as
    /// wide in units as the picture is in pixels. Touches beside the picture pick its end columns on row 0.
    /// </summary>
    public static StripPick Locate(Vector2 local, Vector2 stripSize, int pictureWidth)
    {
        int x = (int)local.X + (int)stripSize.X / 2;
        int y = (int)local.Y + (int)stripSize.Y / 2;
        if (x < 0) return new(0, 0, 0);
        if (x > pictureWidth) return new(pictureWidth, pictureWidth - 1, 0);
        return new(x, Math.Min(x, pictureWidth - 1), y);
    }
}
