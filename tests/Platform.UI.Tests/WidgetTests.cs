/*
 * Exercises the stock widgets through simulated input in a headless runner: toggles, a slider,
 * text inputs and a vertical layout. Tests build their widgets inside the fixture's Canvas
 * callback, which also runs a first frame, and keep references in locals for the assertions.
 * Callbacks append to lists, so the order and number of notifications can be checked along with
 * the final state. Input or property changes that take effect in a frame need a Step before they
 * are asserted.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Input;
using Studio.Platform.UI;
using static Studio.Platform.UI.Tests.UiFixture;

namespace Studio.Platform.UI.Tests;

public class WidgetTests
{
    [Fact]
    public void In_a_toggle_group_one_toggle_is_on_and_clicking_it_again_keeps_it_on()
    {
        using var runner = new HeadlessRunner();
        var toggles = new UIToggle[3];
        var changes = new List<string>();
        Canvas(runner, canvas =>
        {
            var group = canvas.SceneObject.AddComponent<UIToggleGroup>();
            for (int i = 0; i < 3; i++)
            {
                var t = UIFactory.Toggle(canvas, "t" + i, isOn: i == 0, group: group, size: new Vector2(200, 60));
                // Toggles 0, 1 and 2 sit at 100, 0 and −100 from the centre, 60 high, so a tap
                // hits one of them.
                t.Rect().AnchoredPosition = new Vector2(0, 100 - 100 * i);
                // A for loop has one shared variable; without this copy the callbacks would report
                // index 3.
                int n = i;
                t.OnValueChanged.Add(on => changes.Add($"{n}:{on}"));
                toggles[i] = t;
            }
        });

        Tap(runner, Centre + new Vector2(0, -100)); // toggle 2
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal(["0:False", "2:True"], changes); // the others turn off before the new one reports
        Assert.True(toggles[2].Checkmark!.SceneObject.ActiveSelf);
        Assert.False(toggles[0].Checkmark!.SceneObject.ActiveSelf);

        changes.Clear();
        // Tapping the toggle that is on neither clears it nor raises a change.
        Tap(runner, Centre + new Vector2(0, -100));
        Assert.True(toggles[2].IsOn);
        Assert.Empty(changes);

        // Once the group allows it, the same tap leaves no toggle on.
        toggles[0].Group!.AllowSwitchOff = true;
        Tap(runner, Centre + new Vector2(0, -100));
        Assert.Equal([false, false, false], toggles.Select(t => t.IsOn));
    }

    [Fact]
    public void A_slider_follows_a_press_and_a_drag_within_its_range()
    {
        using var runner = new HeadlessRunner();
        UISlider slider = null!;
        var values = new List<float>();
        Canvas(runner, canvas => slider = UIFactory.Slider(canvas, 2, 10, 4, new Vector2(428, 48), values.Add));
        // The track is the slider less 14 on each side: x 440..840 on screen.
        Tap(runner, new Vector2(640, 360));
        // The press is halfway along the 400 px track: 2 + 0.5 × 8 = 6.
        Assert.Equal(6, slider.Value, 3);

        Drag(runner, new Vector2(640, 360), new Vector2(740, 380));
        // (740 − 440) / 400 = 0.75, which gives 2 + 6 = 8; the drift in y has no effect.
        Assert.Equal(8, slider.Value, 3);
        Drag(runner, new Vector2(740, 360), new Vector2(2000, 360));
        // x 2000 is far past the track, so the value stops at the maximum.
        Assert.Equal(10, slider.Value);
        Assert.Equal(10, values[^1]);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);

        slider.WholeNumbers = true;
        // With whole numbers on, a value set from code is rounded as well.
        slider.Value = 3.4f;
        Assert.Equal(3, slider.Value);
    }

    [Fact]
    public void Text_input_takes_spanish_letters_and_backspace_and_reports_the_end_of_editing()
    {
        using var runner = new HeadlessRunner();
        UIInputField field = null!;
        var ended = new List<string>();
        var changed = new List<string>();
        Canvas(runner, canvas =>
        {
            field = UIFactory.InputField(canvas, "Nombre del proyecto", onEndEdit: ended.Add);
            field.OnValueChanged.Add(changed.Add);
        });
        Assert.True(field.Placeholder!.Enabled);

        // Nothing is being edited yet, so these characters must be dropped, not kept for later.
        runner.Input.Type("ignorado");
        runner.Step();
        Assert.Equal("", field.Text);

        Tap(runner, Centre);
        Assert.True(field.IsEditing);
        runner.Input.Type("¿Qué tal, Ñandú? ¡Sí! áéíóú\t");
        runner.Step();
        runner.Input.KeyDown(Key.Backspace);
        runner.Step();
        runner.Input.KeyUp(Key.Backspace);
        runner.Step();
        // The tab was never inserted, so Backspace removed the final ú.
        Assert.Equal("¿Qué tal, Ñandú? ¡Sí! áéíó", field.Text);
        Assert.Equal("¿Qué tal, Ñandú? ¡Sí! áéíó", field.TextComponent!.Text);
        Assert.Empty(ended);

        runner.Input.KeyDown(Key.Enter);
        runner.Step();
        runner.Input.KeyUp(Key.Enter);
        runner.Step();
        Assert.False(field.IsEditing);
        Assert.Equal(["¿Qué tal, Ñandú? ¡Sí! áéíó"], ended);
        // One change for the whole typed batch and one for the Backspace; Enter adds none.
        Assert.Equal(2, changed.Count);
        Assert.False(field.Placeholder.Enabled);
    }

    [Fact]
    public void A_press_elsewhere_ends_editing_and_a_disabled_input_takes_no_text()
    {
        using var runner = new HeadlessRunner();
        UIInputField field = null!;
        var ended = new List<string>();
        Canvas(runner, canvas => field = UIFactory.InputField(canvas, "Nombre", onEndEdit: ended.Add));
        Tap(runner, Centre);
        runner.Input.Type("Casa");
        runner.Step();
        // This point lies outside the centred field, so the press ends editing and reports the
        // text, with no Enter.
        Tap(runner, new Vector2(50, 50));
        Assert.Equal(["Casa"], ended);

        field.Interactable = false;
        Tap(runner, Centre);
        runner.Input.Type("X");
        runner.Step();
        Assert.False(field.IsEditing);
        Assert.Equal("Casa", field.Text);
    }

    [Fact]
    public void A_vertical_layout_stacks_rows_from_the_top_with_padding_and_spacing()
    {
        using var runner = new HeadlessRunner();
        UIVerticalLayout layout = null!;
        Canvas(runner, canvas =>
        {
            var box = UIFactory.Node(canvas, "Box", new Vector2(300, 400));
            layout = UIFactory.VerticalLayout(box, spacing: 10, padding: 20);
            UIFactory.Node(layout, "a", new Vector2(50, 40));
            UIFactory.Node(layout, "hidden", new Vector2(50, 40)).SceneObject.SetActive(false);
            UIFactory.Node(layout, "b", new Vector2(50, 60));
        });
        // Children still lists the hidden row, which is why "b" is at index 2.
        var rows = layout.Transform.Children.Select(c => c.SceneObject.GetComponent<UIRect>()!.ScreenRect).ToArray();
        // The box spans y 160..560 and x 490..790.
        Assert.Equal(new Rect(510, 500, 260, 40), rows[0]);
        // Row "a" has its top at 560 − 20 = 540 and its bottom at 500. The hidden row takes
        // neither height nor spacing, so "b" runs from 490 down to 430. The width is 300 − 2 × 20
        // = 260, not the 50 the rows asked for.
        Assert.Equal(new Rect(510, 430, 260, 60), rows[2]);
    }

    [Fact]
    public void A_log_row_grows_with_its_text()
    {
        using var runner = new HeadlessRunner();
        UIText log = null!;
        Canvas(runner, canvas =>
        {
            var box = UIFactory.Node(canvas, "Box", new Vector2(300, 400));
            var layout = UIFactory.VerticalLayout(box);
            log = UIFactory.Text(layout, "uno\n");
            // Makes the row's height follow its text.
            log.SceneObject.AddComponent<UILayoutElement>(e => e.FitToText = true);
        });
        float before = log.Rect!.Size.Y;
        log.Text += "dos\n<color=red>ERROR!</color>\n";
        // The new height is read after a frame has passed.
        runner.Step();
        // The empty line after a final break counts: two lines become four, so the height doubles.
        Assert.Equal(before * 2, log.Rect.Size.Y, 2);
    }
}
