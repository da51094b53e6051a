using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>The tints of a widget's graphic in each state, and how fast it fades between them.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeSeconds = 0.08f)
{
    /// <summary>The same colour in every state.</summary>
    public static ColorBlock All(Color c) => new(c, c, c, c);
}
