using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// The interface's one palette and its sizes (canvas units at the 1280×720 reference). Dark, flat
/// surfaces with a lime accent (the colour the app's messages highlight names with).
/// </summary>
public static class Theme
{
    public static readonly Color Backdrop = Hex("14171C", 0.55f);
    public static readonly Color Panel = Hex("1C2027", 0.96f);
    public static readonly Color Surface = Hex("262B34");
    public static readonly Color SurfaceAlt = Hex("2C323C");
    public static readonly Color Control = Hex("343B47");
    public static readonly Color Track = Hex("3B4350");
    public static readonly Color Accent = Hex("C1FF5F");
    public static readonly Color OnAccent = Hex("172009");
    public static readonly Color Text = Hex("F1F3F6");
    public static readonly Color TextMuted = Hex("9AA3B0");
    public static readonly Color Danger = Hex("FF6B6B");
    public static readonly Color Info = Hex("5FC8FF");

    /// <summary>State tints multiply a control's colour; above 1 brightens the dark surfaces.</summary>
    public static readonly ColorBlock ControlStates = new(
        Normal: Color.White,
        Highlighted: new Color(1.18f, 1.18f, 1.18f),
        Pressed: new Color(0.82f, 0.82f, 0.82f),
        Disabled: new Color(0.75f, 0.75f, 0.75f, 0.45f));

    public const float Radius = 12f;
    public const float ControlHeight = 64f;
    public const float Spacing = 12f;
    public const float Padding = 16f;

    public const int FontSmall = 20;
    public const int FontBody = 26;
    public const int FontTitle = 36;

    private static Color Hex(string hex, float alpha = 1f)
    {
        Color.TryParseHex(hex, out var c);
        return c.WithAlpha(alpha);
    }
}
