using Studio.Platform.Core;

namespace Studio.Desktop;

/// <summary>
/// Where the window was and how big, and whether it filled the screen, kept in the stored settings between
/// runs. A remembered place that no longer fits the screen (a smaller monitor, a monitor gone) is dropped
/// without a word: the window opens at its default size and the window manager places it.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "WindowX", YKey = "WindowY", WidthKey = "WindowWidth", HeightKey = "WindowHeight",
        FullscreenKey = "WindowFullscreen";

    /// <summary>The smallest window every scene is laid out for.</summary>
    public const int MinWidth = 1024, MinHeight = 600;

    /// <summary>The placement kept by the last run, or null when none was kept.</summary>
    public static WindowPlacement? Stored()
    {
        if (!StoredSettings.HasKey(WidthKey) || !StoredSettings.HasKey(HeightKey)) return null;
        return new WindowPlacement(StoredSettings.GetInt(XKey, int.MinValue), StoredSettings.GetInt(YKey, int.MinValue),
            StoredSettings.GetInt(WidthKey), StoredSettings.GetInt(HeightKey), StoredSettings.GetInt(FullscreenKey) != 0);
    }

    public void Store()
    {
        StoredSettings.SetInt(XKey, X);
        StoredSettings.SetInt(YKey, Y);
        StoredSettings.SetInt(WidthKey, Width);
        StoredSettings.SetInt(HeightKey, Height);
        StoredSettings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>The size fits a screen of <paramref name="screenWidth"/>×<paramref name="screenHeight"/> (and is not below the smallest layout).</summary>
    public bool SizeFits(int screenWidth, int screenHeight) =>
        Width >= Math.Min(MinWidth, screenWidth) && Height >= Math.Min(MinHeight, screenHeight)
        && Width <= screenWidth && Height <= screenHeight && Width <= Options.MaxSide && Height <= Options.MaxSide;

    /// <summary>The whole window lies on the screen whose top left corner is at (<paramref name="left"/>, <paramref name="top"/>).</summary>
    public bool PositionFits(int left, int top, int screenWidth, int screenHeight) =>
        X != int.MinValue && Y != int.MinValue
        && X >= left && Y >= top && (long)X + Width <= (long)left + screenWidth && (long)Y + Height <= (long)top + screenHeight;
}
