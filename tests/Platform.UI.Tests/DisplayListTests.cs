/*
 * Builds a small interface with a panel, a label, a picture and a scrolled list, then makes one
 * change and asks UISystem.RecordFrame whether the drawing equals the one recorded before. Each
 * call both compares and becomes the base for the next, so the order matters: two records settle
 * the base, one follows the change, and one more shows the list is steady again.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Platform.UI.Tests;

/// <summary>
/// A still interface is shown from a kept copy only while its recorded drawing equals the frame before's:
/// every change that shows must make the list differ, and a frame that redraws the same must not.
/// </summary>
public class DisplayListTests
{
    /// <summary>
    /// The flag is the answer RecordFrame must give after the change. A new name also needs a case
    /// in the switch below: there is no default, so a name without one changes nothing, which is
    /// just what "nothing" relies on.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "same text, a new string", true },
        { "text", false },
        { "text colour", false },
        { "bold", false },
        { "panel colour", false },
        { "corner radius", false },
        { "panel moves", false },
        { "panel hidden", false },
        { "picture painted", false },
        { "picture filter", false },
        { "list scrolled", false },
        { "window size", false },
        { "interface hidden this frame", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_list_stays_the_same_only_while_nothing_the_interface_shows_changes(string change, bool same)
    {
        using var runner = new HeadlessRunner();
        UIImage panel = null!, picture = null!;
        UIText label = null!;
        UIVerticalLayout rows = null!;
        var texture = new Texture2D(4, 4, "picture");
        string text = "Guardar proyecto";
        UiFixture.Canvas(runner, canvas =>
        {
            panel = UIFactory.Image(canvas, "Panel", new Color(0.2f, 0.3f, 0.4f), new Vector2(300, 200), radius: 12);
            label = UIFactory.Text(panel, text);
            picture = UIFactory.Image(canvas, "Picture", Sprite.Whole(texture), new Vector2(64, 64));
            picture.Rect().AnchoredPosition = new Vector2(300, 0);
            var scroll = UIFactory.ScrollView(canvas, new Vector2(200, 100), out rows);
            scroll.Rect().AnchoredPosition = new Vector2(-300, 0);
            for (int i = 0; i < 6; i++) UIFactory.Label(rows, "Fila " + i);
        });
        var ui = UISystem.Current!;
        Assert.False(ui.RecordFrame(), "the first frame has nothing to compare with");
        Assert.True(ui.RecordFrame(), "a second frame draws the same");

        switch (change)
        {
            // Concat builds a new string object with the same letters, so a comparison by
            // reference would wrongly report a change.
            case "same text, a new string": label.Text = string.Concat("Guardar ", "proyecto"); break;
            case "text": label.Text = "Guardar proyecta"; break;
            case "text colour": label.Color = Color.Red; break;
            case "bold": label.Bold = true; break;
            // Blue goes from 0.4 to 0.41, about two and a half steps of 255, so even a slight
            // shift in colour must count.
            case "panel colour": panel.Color = new Color(0.2f, 0.3f, 0.41f); break;
            case "corner radius": panel.CornerRadius = 4; break;
            case "panel moves": panel.Rect().AnchoredPosition += new Vector2(1, 0); break;
            case "panel hidden": panel.SceneObject.SetActive(false); break;
            // The sprite, its size and its place stay the same; only the pixels differ, so
            // comparing which texture is drawn would not be enough.
            case "picture painted": texture.SetPixel(0, 0, Color.Red); texture.Apply(); break;
            case "picture filter": texture.Filter = TextureFilter.Point; break;
            case "list scrolled": rows.Rect().AnchoredPosition += new Vector2(0, 20); break;
            case "window size": Screen.SetSize(1024, 720); break;
            // No Step runs between the records below, so the interface is still hidden at the
            // second one and that one matches.
            case "interface hidden this frame": UI.HideThisFrame(); break;
        }
        Assert.Equal(same, ui.RecordFrame());
        // Whatever changed, a frame after it that changes nothing more draws the same again.
        Assert.True(ui.RecordFrame());
    }
}
