using System.Globalization;

namespace Studio.Lines;

/// <summary>
/// The one way line texts and OBJ files write and read numbers: general format with at most seven
/// significant digits and a point as decimal separator, whatever the device's locale, so a file made on
/// one device reads on another.
/// </summary>
public static class FloatText
{
    public static string Write(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static bool TryRead(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
