using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>A piece of one laid-out line: position relative to the text block's top-left, y down; a null colour is the label's.</summary>
public readonly record struct TextSegment(string Text, Vector2 Position, float Size, Color? Color, bool Bold, float Width, int Line);

/// <summary>Text broken into lines that fit a width, aligned in a box.</summary>
public sealed class TextLayout
{
    /// <summary>Ascent as a share of the font size, to line up runs of different sizes on one baseline.</summary>
    private const float Ascent = 0.8f;
    public const float LineHeightFactor = 1.22f;

    public List<TextSegment> Segments { get; } = new();
    public Vector2 Size { get; private set; }
    /// <summary>Where a caret after the last character goes (top of the line), and that line's height.</summary>
    public Vector2 End { get; private set; }
    public float EndLineHeight { get; private set; }

    private sealed class Line
    {
        public readonly List<TextSegment> Parts = new();
        public float Width, MaxSize;
    }

    /// <summary>
    /// The longest start of the runs that fits <paramref name="width"/> on one line with "…" after it, each piece
    /// keeping its colour, size and weight (an error line shortened still reads as an error); null when the
    /// whole text fits.
    /// </summary>
    public static TextLayout? Shortened(IReadOnlyList<TextRun> runs, float size, bool bold, float width,
        float lineSpacing = 1f, TextMeasure? measure = null)
    {
        measure ??= TextMeasures.Current;
        var flat = runs.Select(r => r with { Text = r.Text.Replace('\n', ' ') }).ToList();
        int total = flat.Sum(r => r.Text.Length);
        if (Build(flat, size, bold, null, lineSpacing, measure).Size.X <= width) return null;
        int lo = 0, hi = total;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Build(Cut(flat, mid), size, bold, null, lineSpacing, measure).Size.X <= width) lo = mid; else hi = mid - 1;
        }
        return Build(Cut(flat, lo), size, bold, null, lineSpacing, measure);
    }

    // The first n characters of the runs, ending in "…" in the style of the last one kept.
    private static List<TextRun> Cut(List<TextRun> runs, int n)
    {
        var kept = new List<TextRun>();
        foreach (var run in runs)
        {
            if (n <= 0) break;
            kept.Add(run.Text.Length <= n ? run : run with { Text = run.Text[..n] });
            n -= run.Text.Length;
        }
        if (kept.Count == 0) return [new("…")];
        kept[^1] = kept[^1] with { Text = kept[^1].Text.TrimEnd() + "…" };
        return kept;
    }

    /// <summary>Lays out runs at <paramref name="size"/> (pixels) in a width (no wrapping when null).</summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, float size, bool bold, float? wrapWidth,
        float lineSpacing = 1f, TextMeasure? measure = null)
    {
        measure ??= TextMeasures.Current;
        var lines = new List<Line> { new() { MaxSize = size } };

        void Add(string text, float s, Color? c, bool b)
        {
            var line = lines[^1];
            float w = measure(text, s, b);
            line.Parts.Add(new TextSegment(text, new Vector2(line.Width, 0), s, c, b, w, lines.Count - 1));
            line.Width += w;
            line.MaxSize = MathF.Max(line.MaxSize, s);
        }

        foreach (var run in runs)
        {
            float s = run.Size ?? size;
            var c = run.Color;
            bool b = run.Bold || bold;
            foreach (var token in Tokens(run.Text))
            {
                if (token == "\n") { lines.Add(new Line { MaxSize = s }); continue; }
                float w = measure(token, s, b);
                var line = lines[^1];
                if (wrapWidth is { } max && line.Width + w > max + 0.5f && line.Parts.Count > 0)
                {
                    if (token == " ") continue; // a space at a wrap point disappears
                    lines.Add(new Line { MaxSize = s });
                    line = lines[^1];
                }
                if (wrapWidth is { } max2 && w > max2 && token.Length > 1)
                {
                    // A word longer than the line: break it where it overflows.
                    int start = 0;
                    for (int i = 1; i <= token.Length; i++)
                    {
                        if (i < token.Length && lines[^1].Width + measure(token[start..(i + 1)], s, b) <= max2) continue;
                        Add(token[start..i], s, c, b);
                        start = i;
                        if (i < token.Length) lines.Add(new Line { MaxSize = s });
                    }
                    continue;
                }
                Add(token, s, c, b);
            }
        }

        var layout = new TextLayout();
        float y = 0, width = 0;
        foreach (var line in lines)
        {
            float lh = line.MaxSize * LineHeightFactor * lineSpacing;
            foreach (var p in line.Parts)
                layout.Segments.Add(p with { Position = new Vector2(p.Position.X, y + (line.MaxSize - p.Size) * Ascent) });
            width = MathF.Max(width, line.Width);
            layout.End = new Vector2(line.Width, y);
            layout.EndLineHeight = line.MaxSize * LineHeightFactor;
            y += lh;
        }
        layout.Size = new Vector2(width, y);
        layout.LineWidths = lines.Select(l => l.Width).ToArray();
        return layout;
    }

    /// <summary>The width of each line, for alignment.</summary>
    public float[] LineWidths { get; private set; } = [];

    /// <summary>Words, single spaces and line breaks, in order.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is ' ' or '\n' or '\t')
            {
                if (i > start) yield return text[start..i];
                yield return c == '\t' ? " " : c.ToString();
                start = i + 1;
            }
        }
        if (start < text.Length) yield return text[start..];
    }
}

/// <summary>The width in pixels of a text at a size.</summary>
public delegate float TextMeasure(string text, float size, bool bold);

public static class TextMeasures
{
    /// <summary>Without a window: an average glyph width, close enough for layout in tests.</summary>
    public static float Approximate(string text, float size, bool bold) => text.Length * size * (bold ? 0.58f : 0.55f);

    /// <summary>The measure layout uses: the window's fonts once they are loaded, the approximation before.</summary>
    public static TextMeasure Current { get; set; } = Approximate;
}
