using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Input;
using Studio.Platform.UI;
using static Studio.Platform.UI.Tests.UiFixture;

namespace Studio.Platform.UI.Tests;

/// <summary>The caret of the text input: moving, editing in the middle, pressing to place it, scrolling.</summary>
public class TextInputTests
{
    // The factory's field is 420 wide, its label 36 narrower, centred: the text starts at x 448. Without a
    // window, glyphs measure 0.55 × the font size (26): 14.3 px each.
    private const float TextLeft = 448, Glyph = 26 * 0.55f;

    private static UIInputField Field(HeadlessRunner runner, List<string>? changes = null, int limit = 0)
    {
        UIInputField field = null!;
        Canvas(runner, canvas =>
        {
            field = UIFactory.InputField(canvas, "Nombre");
            field.CharacterLimit = limit;
            if (changes is not null) field.OnValueChanged.Add(changes.Add);
        });
        Tap(runner, Centre);
        Assert.True(field.IsEditing);
        return field;
    }

    private static void Type(HeadlessRunner r, string text)
    {
        r.Input.Type(text);
        r.Step();
    }

    private static void Press(HeadlessRunner r, Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            r.Input.KeyDown(key);
            r.Step();
            r.Input.KeyUp(key);
            r.Step();
        }
    }

    [Fact]
    public void Arrows_home_and_end_move_the_caret_and_edits_land_at_it()
    {
        using var runner = new HeadlessRunner();
        var field = Field(runner);

        Type(runner, "Ao");
        Press(runner, Key.Left);
        Type(runner, "ñ");
        Assert.Equal("Año", field.Text);
        Assert.Equal(2, field.CaretPosition);

        Press(runner, Key.Home);
        Type(runner, "¡");
        Press(runner, Key.End);
        Type(runner, "!");
        Assert.Equal("¡Año!", field.Text);

        Press(runner, Key.Left, 2);
        Press(runner, Key.Backspace); // the ñ before the caret
        Assert.Equal("¡Ao!", field.Text);
        Press(runner, Key.Delete); // the o after it
        Type(runner, "ú");
        Assert.Equal("¡Aú!", field.Text);
        Assert.Equal(3, field.CaretPosition);
        Assert.Equal("¡Aú!", field.TextComponent!.Text);

        // A letter with a combining accent, and a character beyond 16 bits, are one step each.
        field.Text = "e\u0301😀";
        Press(runner, Key.Left);
        Assert.Equal(2, field.CaretPosition);
        Press(runner, Key.Left);
        Assert.Equal(0, field.CaretPosition);
        Press(runner, Key.Delete);
        Assert.Equal("😀", field.Text);
        Press(runner, Key.End);
        Press(runner, Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Deleting_past_either_end_or_typing_past_the_limit_changes_nothing()
    {
        using var runner = new HeadlessRunner();
        var changes = new List<string>();
        var field = Field(runner, changes, limit: 5);
        var cuts = new List<int>();
        field.OnLimitReached.Add(cuts.Add);
        Type(runner, "Canción"); // cut to the limit, and the field says so
        Assert.Equal("Canci", field.Text);
        Assert.Equal([5], cuts);
        changes.Clear();

        Press(runner, Key.Delete);
        Press(runner, Key.Right);
        Assert.Equal(5, field.CaretPosition);
        Press(runner, Key.Home);
        Press(runner, Key.Backspace);
        Press(runner, Key.Left);
        Type(runner, "¿"); // full: the tail is kept, nothing goes in
        Assert.Equal("Canci", field.Text);
        Assert.Equal([5, 5], cuts);
        Assert.Equal(0, field.CaretPosition);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_press_puts_the_caret_at_the_nearest_character_boundary()
    {
        using var runner = new HeadlessRunner();
        var field = Field(runner);
        Type(runner, "Canción");

        Tap(runner, new Vector2(TextLeft + 3 * Glyph + 4, 360)); // just past the 3rd boundary
        Assert.Equal(3, field.CaretPosition);
        Tap(runner, new Vector2(TextLeft + 4.6f * Glyph, 360)); // nearer the 5th than the 4th
        Assert.Equal(5, field.CaretPosition);
        Type(runner, "ñ");
        Assert.Equal("Canciñón", field.Text);

        Tap(runner, new Vector2(TextLeft + 300, 360)); // past the end of the text
        Assert.Equal(8, field.CaretPosition);
        Tap(runner, new Vector2(TextLeft - 10, 360)); // in the field's margin, left of the text
        Assert.Equal(0, field.CaretPosition);
        Assert.True(field.IsEditing);
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_in_view()
    {
        using var runner = new HeadlessRunner();
        var field = Field(runner);
        var text = string.Concat(Enumerable.Range(0, 8).Select(i => $"año{i} ")); // 40 glyphs: 572 px in a 384 px box
        Type(runner, text);
        var label = field.TextComponent!;
        Assert.True(text.EndsWith(label.Text) && label.Text.Length < text.Length);
        Assert.True(label.PreferredSize().X <= 384);

        Press(runner, Key.Home);
        Assert.True(text.StartsWith(label.Text) && label.Text.Length < text.Length);
        Tap(runner, new Vector2(TextLeft + 2 * Glyph, 360));
        Assert.Equal(2, field.CaretPosition);

        // Deleting from the end lets the start come back into view.
        Press(runner, Key.End);
        for (int i = 0; i < 20; i++) Press(runner, Key.Backspace);
        Assert.Equal(text[..20], label.Text);
    }

    [Fact]
    public void A_held_key_repeats_after_a_pause()
    {
        using var runner = new HeadlessRunner();
        var field = Field(runner);
        Type(runner, "abcdefghijklmnopqrstuvwxyz");

        runner.Input.KeyDown(Key.Left);
        runner.Step();
        Assert.Equal(25, field.CaretPosition);
        runner.Advance(0.3f);
        Assert.Equal(25, field.CaretPosition);
        runner.Advance(0.5f);
        runner.Input.KeyUp(Key.Left);
        runner.Step();
        int caret = field.CaretPosition;
        Assert.InRange(caret, 12, 22);

        runner.Input.KeyDown(Key.Backspace);
        runner.Advance(2f);
        runner.Input.KeyUp(Key.Backspace);
        runner.Step();
        Assert.Equal("abcdefghijklmnopqrstuvwxyz"[caret..], field.Text);
        Assert.Equal(0, field.CaretPosition);
    }
}
