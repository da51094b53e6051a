using System.Numerics;
using System.Text;
using Studio.Platform.Core;

namespace Studio.Lines;

/// <summary>
/// The text record of a line: its colour as "r g b" and its sample points as "x y z" texts joined by "|".
/// The colour text also names exported OBJ files.
/// </summary>
public sealed class Line
{
    public string? color;

    // Points are appended once per sample; a builder keeps the joined text from growing quadratically.
    private StringBuilder? _coords;
    private string? _coordsText;

    public Line() { }

    public Line(Color color, Vector3 point)
    {
        this.color = ColorToString(color);
        coords = VectorToString(point);
    }

    /// <summary>The sample points in order, joined by "|"; unset until the first point.</summary>
    public string? coords
    {
        get => _coordsText ??= _coords?.ToString();
        set
        {
            _coords = value is null ? null : new StringBuilder(value);
            _coordsText = value;
        }
    }

    /// <summary>Appends one sample point to <see cref="coords"/>.</summary>
    public void AddPoint(Vector3 point)
    {
        if (_coords is null) _coords = new StringBuilder();
        else _coords.Append('|');
        _coords.Append(VectorToString(point));
        _coordsText = null;
    }

    /// <summary>Red, green and blue separated by single spaces; alpha is not written.</summary>
    public static string ColorToString(Color value) =>
        FloatText.Write(value.R) + " " + FloatText.Write(value.G) + " " + FloatText.Write(value.B);

    public static string VectorToString(Vector3 value) =>
        FloatText.Write(value.X) + " " + FloatText.Write(value.Y) + " " + FloatText.Write(value.Z);

    /// <summary>The colour of an "r g b" text, with alpha 1. Throws <see cref="FormatException"/> on anything else.</summary>
    public static Color StringToColor(string color)
    {
        var (r, g, b) = ThreeFloats(color, "colour");
        return new Color(r, g, b, 1f);
    }

    public static Vector3 StringToVector(string coord)
    {
        var (x, y, z) = ThreeFloats(coord, "point");
        return new Vector3(x, y, z);
    }

    public static bool TryStringToColor(string text, out Color color)
    {
        try
        {
            color = StringToColor(text);
            return true;
        }
        catch (FormatException)
        {
            color = default;
            return false;
        }
    }

    public override string ToString() => color + " " + coords;

    private static (float, float, float) ThreeFloats(string text, string what)
    {
        var parts = text.Split(' ');
        if (parts.Length < 3
            || !FloatText.TryRead(parts[0], out float a)
            || !FloatText.TryRead(parts[1], out float b)
            || !FloatText.TryRead(parts[2], out float c))
            throw new FormatException($"'{text}' is not a {what} of three numbers");
        return (a, b, c);
    }
}
