using System.Globalization;
using System.Text;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>A stretch of text with one style. Null colour or size: the label's own.</summary>
public readonly record struct TextRun(string Text, Color? Color = null, float? Size = null, bool Bold = false);

/// <summary>
/// Parses the interface's rich text: <c>&lt;color=#RRGGBB&gt;</c> (also #RRGGBBAA and named colours such as
/// red), <c>&lt;size=N&gt;</c> (N% for a share of the outer size), <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> (accepted,
/// drawn upright), each closed by its end tag, nested freely; <c>&lt;noparse&gt;</c> shows everything up to
/// <c>&lt;/noparse&gt;</c> as typed. Anything that is not a well-formed known tag is shown as typed; a stray
/// end tag is dropped.
/// </summary>
public static class RichText
{
    private const string NoParseEnd = "</noparse>";

    /// <summary>
    /// <paramref name="userText"/> made safe to embed in rich text: every "&lt;" it holds is shown as typed, so
    /// no part of it can open or close a tag.
    /// </summary>
    public static string Escape(string? userText) =>
        string.IsNullOrEmpty(userText) || !userText.Contains('<') ? userText ?? "" : userText.Replace("<", "<noparse><" + NoParseEnd);

    private static readonly Dictionary<string, string> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = "00FFFF", ["black"] = "000000", ["blue"] = "0000FF", ["brown"] = "A52A2A", ["cyan"] = "00FFFF",
        ["darkblue"] = "0000A0", ["fuchsia"] = "FF00FF", ["green"] = "008000", ["grey"] = "808080", ["gray"] = "808080",
        ["lightblue"] = "ADD8E6", ["lime"] = "00FF00", ["magenta"] = "FF00FF", ["maroon"] = "800000", ["navy"] = "000080",
        ["olive"] = "808000", ["orange"] = "FFA500", ["purple"] = "800080", ["red"] = "FF0000", ["silver"] = "C0C0C0",
        ["teal"] = "008080", ["white"] = "FFFFFF", ["yellow"] = "FFFF00",
    };

    /// <summary>The runs of <paramref name="text"/>, adjacent runs of the same style merged; line breaks stay in the text.</summary>
    public static List<TextRun> Parse(string text, float baseSize = 0)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0, italic = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            var run = new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, bold > 0);
            sb.Clear();
            if (runs.Count > 0 && runs[^1] is var last && last.Color == run.Color && last.Size == run.Size && last.Bold == run.Bold)
                runs[^1] = last with { Text = last.Text + run.Text };
            else runs.Add(run);
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag))
            {
                Flush();
                switch (tag.Name)
                {
                    case "color": colors.Push(tag.Color); break;
                    case "/color": colors.TryPop(out _); break;
                    case "size":
                        float outer = sizes.Count > 0 ? sizes.Peek() : baseSize;
                        sizes.Push(tag.Percent ? (outer > 0 ? outer * tag.Size / 100f : tag.Size / 100f * 26f) : tag.Size);
                        break;
                    case "/size": sizes.TryPop(out _); break;
                    case "b": bold++; break;
                    case "/b": bold = Math.Max(0, bold - 1); break;
                    case "i": italic++; break;
                    case "/i": italic = Math.Max(0, italic - 1); break;
                    case "noparse":
                        int end = text.IndexOf(NoParseEnd, close + 1, StringComparison.OrdinalIgnoreCase);
                        int stop = end < 0 ? text.Length : end;
                        sb.Append(text, close + 1, stop - close - 1);
                        i = end < 0 ? text.Length : end + NoParseEnd.Length;
                        continue;
                }
                i = close + 1;
                continue;
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags, as it reads on screen.</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.Text);
        return sb.ToString();
    }

    private record struct Tag(string Name, Color Color, float Size, bool Percent);

    private static bool TryTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        var s = body.Trim().ToString();
        int eq = s.IndexOf('=');
        var name = (eq < 0 ? s : s[..eq]).Trim().ToLowerInvariant();
        var value = eq < 0 ? null : s[(eq + 1)..].Trim().Trim('"', '\'');
        switch (name)
        {
            case "/color" or "/size" or "b" or "/b" or "i" or "/i" or "noparse" or "/noparse" when value is null:
                tag = new Tag(name, default, 0, false);
                return true;
            case "color" when value is not null:
            {
                if (!ParseColor(value, out var c)) return false;
                tag = new Tag(name, c, 0, false);
                return true;
            }
            case "size" when value is not null:
            {
                bool percent = value.EndsWith('%');
                var num = percent ? value[..^1] : value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
                if (!float.TryParse(num, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || size > 1000) return false;
                tag = new Tag(name, default, size, percent);
                return true;
            }
            default: return false;
        }
    }

    private static bool ParseColor(string value, out Color color)
    {
        color = default;
        if (value.StartsWith('#'))
        {
            var hex = value[1..];
            if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(c => new string(c, 2)));
            return Color.TryParseHex(hex, out color);
        }
        return s_named.TryGetValue(value, out var named) && Color.TryParseHex(named, out color);
    }
}
