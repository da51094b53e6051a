using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// A text label: font size (canvas units), colour, alignment, wrapping, line breaks, and rich text tags
/// (see <see cref="RichText"/>) unless <see cref="RichText"/> is off.
/// </summary>
public sealed class UIText : UIGraphic
{
    private string _text = "";
    [NotCloned] private TextLayout? _layout;
    [NotCloned] private (string text, float size, float? width, bool rich, bool bold, float spacing, TextMeasure measure) _layoutKey;

    public UIText() => Color = Theme.Text;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = Theme.FontBody;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleLeft;
    /// <summary>Break lines to fit the width.</summary>
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Without wrapping, a text wider than its box ends in "…" (drawn without its tags).</summary>
    public bool Ellipsis { get; set; }

    /// <summary>With <see cref="Ellipsis"/>, the "…" stands in the middle: the text keeps its start and its end (a folder path).</summary>
    public bool EllipsisInMiddle { get; set; }

    /// <summary>Without wrapping, a text wider than its box shows its end (a text input's caret side).</summary>
    internal bool KeepEndVisible { get; set; }

    /// <summary>Set by a text input while it has the focus: a caret after the last character.</summary>
    internal bool ShowCaret { get; set; }
    internal Color CaretColor { get; set; } = Theme.Accent;

    /// <summary>The size the text takes at a width (canvas units; no wrap width: one line per break).</summary>
    public Vector2 PreferredSize(float? width = null) => Layout(FontSize, Wrap ? width : null).Size;

    public float PreferredHeight => PreferredSize(Rect?.Size.X).Y;

    private TextLayout Layout(float size, float? width)
    {
        var measure = TextMeasures.Current;
        var key = (_text, size, width, RichText, Bold, LineSpacing, measure);
        if (_layout is not null && _layoutKey == key) return _layout;
        var runs = Runs(size);
        _layout = TextLayout.Build(runs, size, Bold, width, LineSpacing, measure);
        _layoutKey = key;
        return _layout;
    }

    protected internal override void Draw(in DrawContext ctx)
    {
        float scale = ctx.PixelScale.Y;
        if (scale <= 0) return;
        var box = ctx.ScreenRect;
        var layout = Layout(FontSize * scale, Wrap ? box.Width : null);
        var tint = EffectiveColor;
        tint = tint.WithAlpha(tint.A * ctx.Alpha);
        var (h, v) = Alignment.Factors();
        float shift = 0;
        if (!Wrap && layout.Size.X > box.Width + 0.5f)
        {
            if (KeepEndVisible) { h = 0; shift = box.Width - layout.Size.X - 6 * scale; }
            else if (Ellipsis) layout = Shortened(layout, FontSize * scale, box.Width);
        }
        // The font's glyph boxes sit a little high for their line; nudge them onto the optical centre.
        float top = box.YMax - (box.Height - layout.Size.Y) * v - FontSize * scale * 0.07f;
        foreach (var seg in layout.Segments)
        {
            if (seg.Text == " ") continue;
            float x = box.X + shift + (box.Width - layout.LineWidths[seg.Line]) * h + seg.Position.X;
            // Tag colours replace the label's colour; the label's tint and opacity still apply.
            var c = seg.Color is { } own ? own * new Color(StateTint.R, StateTint.G, StateTint.B, tint.A) : tint;
            ctx.Painter.DrawText(seg.Text, new Vector2(x, top - seg.Position.Y), seg.Size, c, seg.Bold);
        }
        if (ShowCaret)
        {
            int last = layout.LineWidths.Length - 1;
            float x = box.X + shift + (box.Width - layout.LineWidths[last]) * h + layout.End.X + 2 * scale;
            float y = top - layout.End.Y;
            float lh = layout.EndLineHeight;
            ctx.Painter.FillRect(new Rect(x, y - lh * 0.9f, MathF.Max(2, 2.5f * scale), lh * 0.85f), CaretColor.WithAlpha(CaretColor.A * ctx.Alpha));
        }
    }

    private TextLayout? _shortened, _shortenedFrom;
    private float _shortenedWidth;

    private List<TextRun> Runs(float size)
    {
        var runs = RichText ? global::Studio.Platform.UI.RichText.Parse(_text, size) : new List<TextRun> { new(_text) };
        if (size != FontSize && RichText)
        {
            // Rich-text sizes are canvas units too: scale them with the label.
            float k = size / FontSize;
            for (int i = 0; i < runs.Count; i++) if (runs[i].Size is { } s) runs[i] = runs[i] with { Size = s * k };
        }
        return runs;
    }

    /// <summary>The text shortened to the width with "…" (each piece in its own colour, or in the middle as plain text); kept while text and width stay.</summary>
    private TextLayout Shortened(TextLayout full, float size, float width)
    {
        if (_shortened is not null && ReferenceEquals(_shortenedFrom, full) && _shortenedWidth == width) return _shortened;
        _shortenedFrom = full;
        _shortenedWidth = width;
        var shortened = EllipsisInMiddle
            ? ShortenedInMiddle(size, width) is { } text ? TextLayout.Build(new List<TextRun> { new(text) }, size, Bold, null, LineSpacing, TextMeasures.Current) : null
            : TextLayout.Shortened(Runs(size), size, Bold, width, LineSpacing);
        return _shortened = shortened ?? full;
    }

    /// <summary>What a one-line label shortened in the middle shows at its own size in its box.</summary>
    internal string FittedText() => Rect is { } r && !Wrap && Ellipsis && EllipsisInMiddle && ShortenedInMiddle(FontSize, r.Size.X) is { } text ? text : _text;

    // The plain text with its middle left out to fit the width, or null when the whole text fits.
    private string? ShortenedInMiddle(float size, float width)
    {
        var plain = (RichText ? global::Studio.Platform.UI.RichText.StripTags(_text) : _text).Replace('\n', ' ');
        var measure = TextMeasures.Current;
        if (measure(plain, size, Bold) <= width) return null;
        string Keep(int n) => plain[..(n - n / 2)] + "…" + plain[(plain.Length - n / 2)..];
        int lo = 0, hi = plain.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(Keep(mid), size, Bold) <= width) lo = mid; else hi = mid - 1;
        }
        return lo == plain.Length ? null : Keep(lo);
    }
}
