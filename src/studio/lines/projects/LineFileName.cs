using System.Globalization;
using System.Text.RegularExpressions;
using Studio.Platform.Core;

namespace Studio.Lines;

/// <summary>
/// The names of exported line files: the line's colour text, "-l", its index in the scene and ".obj", for
/// example "1 0 0-l0.obj" for a pure red line at index 0.
/// </summary>
public static partial class LineFileName
{
    public const string Extension = ".obj";

    public static string For(Color color, int index) =>
        Line.ColorToString(color) + "-l" + index.ToString(CultureInfo.InvariantCulture) + Extension;

    /// <summary>Whether the app could have written a file of this name (so an export may replace it).</summary>
    public static bool IsWrittenByApp(string fileName)
    {
        var m = Pattern().Match(fileName);
        return m.Success && Line.TryStringToColor(m.Groups[1].Value, out _);
    }

    /// <summary>The colour a file name starts with; false when it starts with none.</summary>
    public static bool TryColor(string fileName, out Color color)
    {
        string stem = Path.GetFileNameWithoutExtension(fileName);
        // The colour ends at the last "-l"; a colour text may hold a '-' of its own (an exponent).
        int cut = stem.LastIndexOf("-l", StringComparison.Ordinal);
        if (cut < 0) cut = stem.IndexOf('-');
        return Line.TryStringToColor(cut < 0 ? stem : stem[..cut], out color);
    }

    [GeneratedRegex(@"^(.+)-l(\d+)(?: \(\d+\))?\.obj$", RegexOptions.CultureInvariant)]
    private static partial Regex Pattern();
}
