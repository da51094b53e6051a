/*
 * Checks the path from marked-up text to laid-out lines: RichText.Parse splits a string into runs
 * with an optional colour and size, and TextLayout places those runs in lines, wrapping or
 * shortening them to a width. Escape and UserText.OneLine are tested as the steps that prepare
 * text typed by a user before it is put among tags or on one line. Layouts here use an approximate
 * or fixed measure, so no result depends on a loaded font.
 */
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Platform.UI.Tests;

public class RichTextTests
{
    /// <summary>
    /// The same bytes as #C1FF5F divided by 255, so it compares equal to the colour Parse makes
    /// from that tag.
    /// </summary>
    private static readonly Color Lime = new(0xC1 / 255f, 1f, 0x5F / 255f);

    /// <summary>
    /// The three arrays run in parallel, one entry per expected run: its text, its colour as hex
    /// without the "#", and its size. A null means no tag set that value, so the run takes what the
    /// caller uses by default.
    /// </summary>
    public static TheoryData<string, string[], string?[], float?[]> DialogTexts => new()
    {
        {
            "Crear proyecto?\n\n<color=#C1FF5F><size=28>( no te olvides de guardar tus proyectos antes de irte )</size></color>",
            ["Crear proyecto?\n\n", "( no te olvides de guardar tus proyectos antes de irte )"], [null, "C1FF5F"], [null, 28f]
        },
        {
            "Salir\n\n<color=#C1FF5F><size=28>( ¿Estas seguro? asegurate de guardar tus cambios para no perderlos )</size></color>",
            ["Salir\n\n", "( ¿Estas seguro? asegurate de guardar tus cambios para no perderlos )"], [null, "C1FF5F"], [null, 28f]
        },
        {
            "Guardar cambios en <color=#C1FF5F><size=32>Casa</size></color>?",
            ["Guardar cambios en ", "Casa", "?"], [null, "C1FF5F", null], [null, 32f, null]
        },
        {
            "Cargar proyecto <color=#C1FF5F><size=32>Casa</size></color>?\n\n<color=#C1FF5F><size=24>( perderas los cambios no guardados )</size></color>",
            ["Cargar proyecto ", "Casa", "?\n\n", "( perderas los cambios no guardados )"], [null, "C1FF5F", null, "C1FF5F"], [null, 32f, null, 24f]
        },
        {
            // No project open: the name is empty, so the text around it reads as one run.
            "Cargar proyecto <color=#C1FF5F><size=32></size></color>?\n\n<color=#C1FF5F><size=28>( perderas los cambios no guardados )</size></color>",
            ["Cargar proyecto ?\n\n", "( perderas los cambios no guardados )"], [null, "C1FF5F"], [null, 28f]
        },
        { "linea\n<color=red>ERROR!</color>\n", ["linea\n", "ERROR!", "\n"], [null, "FF0000", null], [null, null, null] },
    };

    [Theory]
    [MemberData(nameof(DialogTexts))]
    public void Dialog_texts_parse_into_coloured_sized_runs(string text, string[] parts, string?[] colours, float?[] sizes)
    {
        var runs = RichText.Parse(text);
        Assert.Equal(parts, runs.Select(r => r.Text));
        Assert.Equal(colours, runs.Select(r => r.Color?.ToHex()));
        Assert.Equal(sizes, runs.Select(r => r.Size));
    }

    [Fact]
    public void Tags_nest_and_close_in_order()
    {
        // A closing tag goes back to the value that was in force before its opening tag: after "c"
        // the size returns from 40 to 28, not to null, and the lime colour stays until its own tag
        // closes.
        var runs = RichText.Parse("<size=28>a<color=#C1FF5F>b<size=40>c</size>d</color>e</size>f");
        Assert.Equal(
            new (string, Color?, float?)[] { ("a", null, 28), ("b", Lime, 28), ("c", Lime, 40), ("d", Lime, 28), ("e", null, 28), ("f", null, null) },
            runs.Select(r => (r.Text, r.Color, r.Size)));
    }

    /// <summary>
    /// An opening tag with an unreadable value or an unknown name stays in the text, but a closing
    /// color or size tag is dropped even when nothing is open. A colour left unclosed simply runs
    /// to the end.
    /// </summary>
    [Theory]
    [InlineData("2 < 3 y 5 > 4", "2 < 3 y 5 > 4")]
    [InlineData("<color=#XYZXYZ>x</color>", "<color=#XYZXYZ>x")]
    [InlineData("<size=grande>x</size>", "<size=grande>x")]
    [InlineData("</color>sin abrir", "sin abrir")]
    [InlineData("<color=#C1FF5F>sin cerrar", "sin cerrar")]
    [InlineData("<b>negrita</b> <unknown>", "negrita <unknown>")]
    public void Malformed_or_unknown_tags_show_as_typed(string text, string shown) =>
        Assert.Equal(shown, RichText.StripTags(text));

    [Fact]
    public void Named_and_short_colours_and_percent_sizes()
    {
        // Quotes around a name are accepted, each digit of #0f0 is doubled to 00FF00, and 50% is
        // taken of baseSize, so 40 gives 20.
        var runs = RichText.Parse("<color=\"orange\">a</color><color=#0f0>b</color><size=50%>c</size>", baseSize: 40);
        Assert.Equal("FFA500", runs[0].Color?.ToHex());
        Assert.Equal("00FF00", runs[1].Color?.ToHex());
        Assert.Equal(20f, runs[2].Size);
    }

    [Fact]
    public void Line_breaks_start_new_lines_and_each_line_is_as_tall_as_its_largest_run()
    {
        var text = "Crear proyecto?\n\n<color=#C1FF5F><size=28>( no te olvides )</size></color>";
        var layout = TextLayout.Build(RichText.Parse(text), 20, false, null, measure: TextMeasures.Approximate);
        Assert.Equal(3, layout.LineWidths.Length);
        // The empty line between the two breaks has no width but still takes the base height,
        // hence 20 + 20 + 28 in the sum below.
        Assert.Equal(0, layout.LineWidths[1]);
        Assert.Equal((20 + 20 + 28) * TextLayout.LineHeightFactor, layout.Size.Y, 3);
        Assert.All(layout.Segments.Where(s => s.Line == 2), s => Assert.Equal(28, s.Size));
    }

    [Fact]
    public void Wrapping_keeps_every_line_within_the_width()
    {
        var runs = RichText.Parse("uno dos tres cuatro cinco seis siete ocho nueve diez supercalifragilistico");
        var layout = TextLayout.Build(runs, 20, false, 120, measure: TextMeasures.Approximate);
        Assert.True(layout.LineWidths.Length > 3);
        // The half pixel leaves room for rounding in the added widths.
        Assert.All(layout.LineWidths, w => Assert.True(w <= 120.5f, $"line width {w}"));
        // Joining the segments without their spaces shows that breaking the lines neither lost nor
        // doubled a letter, even in the long last word.
        Assert.Equal("unodostrescuatrocincoseissieteochonuevediezsupercalifragilistico",
            string.Concat(layout.Segments.Where(s => s.Text != " ").Select(s => s.Text)));
    }

    [Theory]
    [InlineData("<size=300>x")]
    [InlineData("a</color>b")]
    [InlineData("<b>negrita</b> <color=red>rojo</color>")]
    [InlineData("<noparse>x</noparse><size=9>y")]
    [InlineData("<<>>< <")]
    public void Escaped_user_text_reads_exactly_as_typed_inside_markup(string typed)
    {
        var runs = RichText.Parse($"Eliminar <color=#C1FF5F><size=32>{RichText.Escape(typed)}</size></color>?", 26);
        // Single also proves that nothing typed acted as a tag: a live "<color=red>" would make a
        // second coloured run, and a live "</color>" in "a</color>b" would cut the name down to
        // "a".
        var name = Assert.Single(runs, r => r.Color is not null);
        Assert.Equal(typed, name.Text);
        Assert.Equal(32f, name.Size);
        Assert.Equal("Eliminar " + typed + "?", string.Concat(runs.Select(r => r.Text)));
    }

    /// <summary>
    /// The pair \r\n becomes one space and not two, while the tab and the bell character each
    /// become one.
    /// </summary>
    [Theory]
    [InlineData("Casa", "Casa")]
    [InlineData("dos\nlíneas", "dos líneas")]
    [InlineData("a\r\nb\tc\u0007d", "a b c d")]
    public void User_text_on_one_line_has_no_breaks_or_control_characters(string stored, string shown) =>
        Assert.Equal(shown, UserText.OneLine(System.Text.RegularExpressions.Regex.Unescape(stored)));

    [Theory]
    [InlineData("<color=#FF6B6B>No se pudo importar «x.obj»: línea 3: falta un número</color>", 120f)]
    [InlineData("Guardado <color=#FF6B6B>No se pudo guardar el proyecto: el proyecto ya no existe</color>", 200f)]
    public void AShortenedLineKeepsTheColourOfWhatItKeeps(string text, float width)
    {
        // Ten pixels a character: the cut falls where the test expects it, whatever the font.
        TextMeasure measure = (t, _, _) => 10f * t.Length;
        var runs = RichText.Parse(text, 20);
        // At ten pixels a character, 120 pixels hold at most 12 characters and 200 hold 20, the
        // "…" included. In the second row the uncoloured "Guardado " takes nine of them, so the
        // cut falls inside the red part.
        var shortened = TextLayout.Shortened(runs, 20, false, width, measure: measure)!;
        Assert.True(shortened.Size.X <= width);
        Assert.EndsWith("…", shortened.Segments[^1].Text);
        // Every kept character has the colour it had in the whole line; the red part stays red to its "…".
        var full = TextLayout.Build(runs, 20, false, null, measure: measure);
        // Writes one mark for each character, "r" with a colour and "." without, so two layouts
        // can be compared position by position.
        string Colours(TextLayout l) => string.Concat(l.Segments.SelectMany(g => g.Text.Select(_ => g.Color is null ? '.' : 'r')));
        string kept = Colours(shortened);
        // The last mark belongs to the "…", which the full line doesn't have, so it is left out
        // here and checked by itself below.
        Assert.Equal(Colours(full)[..(kept.Length - 1)], kept[..^1]);
        Assert.Equal('r', kept[^1]);
        // Null means the whole line already fits and there is nothing to shorten, so callers must
        // be ready for it.
        Assert.Null(TextLayout.Shortened(runs, 20, false, 10_000, measure: measure));
    }
}
