namespace Studio.Platform.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

internal static class TextAlignExtensions
{
    /// <summary>Horizontal (0 left .. 1 right) and vertical (0 top .. 1 bottom) placement.</summary>
    public static (float h, float v) Factors(this TextAlign a) => ((int)a % 3 * 0.5f, (int)a / 3 * 0.5f);
}
