/*
 * Colours three bars as a level meter: SetQuality turns a frame quality into three colours,
 * lighting the bars from the low one up, and SetMeter applies them. UDTEventHandler calls
 * SetQuality when the builder reports a change.
 */
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>The three-bar meter of the camera picture's quality for building a target.</summary>
public sealed class FrameQualityMeter : Component
{
    public static readonly Color MeterRed = new(1f, 0f, 0f, 1f);
    public static readonly Color MeterYellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color MeterGrey = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color MeterGreen = new(0f, 1f, 0f, 1f);

    /// <summary>The low, medium and high bars. Any other count disables the meter.</summary>
    public UIImage?[] LowMedHigh = Array.Empty<UIImage?>();

    public void SetQuality(FrameQuality quality)
    {
        // Medium, for example, gives red, yellow and grey. A value outside these cases leaves the
        // bars as they were.
        switch (quality)
        {
            case FrameQuality.None: SetMeter(MeterGrey, MeterGrey, MeterGrey); break;
            case FrameQuality.Low: SetMeter(MeterRed, MeterGrey, MeterGrey); break;
            case FrameQuality.Medium: SetMeter(MeterRed, MeterYellow, MeterGrey); break;
            case FrameQuality.High: SetMeter(MeterRed, MeterYellow, MeterGreen); break;
        }
    }

    public void SetMeter(Color low, Color med, Color high)
    {
        // The pattern fails for a null array too. A single null bar is skipped below while the
        // others still get their colours.
        if (LowMedHigh is not { Length: 3 }) return;
        if (LowMedHigh[0] is { } l) l.Color = low;
        if (LowMedHigh[1] is { } m) m.Color = med;
        if (LowMedHigh[2] is { } h) h.Color = high;
    }
}
