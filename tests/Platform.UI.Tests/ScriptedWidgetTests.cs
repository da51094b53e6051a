/*
 * Runs a text script of taps, typing and keys through ScriptPlayer into a headless runner, and
 * checks that the widgets react as they would to direct input.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Input;
using Studio.Platform.UI;

namespace Studio.Platform.UI.Tests;

public class ScriptedWidgetTests
{
    [Fact]
    public void A_script_taps_a_button_and_types_into_an_input_in_window_coordinates()
    {
        using var runner = new HeadlessRunner();
        int clicks = 0;
        UIInputField field = null!;
        UiFixture.Canvas(runner, canvas =>
        {
            // Window coordinates have y down: a button 100 px below the top edge, centred.
            var b = UIFactory.Button(canvas, "Aceptar", () => clicks++, new Vector2(200, 60));
            // The top edge is 70 px down and half the height is 30, so the centre lies at y 100,
            // where the script taps.
            b.Rect().PlaceAt(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(200, 60));
            field = UIFactory.InputField(canvas, "Nombre");
        });

        var script = InputScript.Parse("""
            tap 640 100
            tap 640 360
            type Año
            key Enter
            frames 2
            """);
        var player = new ScriptPlayer(script, runner.Input);
        // BeforeFrame supplies the input that the next Step reads, and the check between them
        // stops the loop without running an extra frame.
        while (true)
        {
            player.BeforeFrame();
            if (player.Finished) break;
            runner.Step();
        }
        Assert.Equal(1, clicks);
        Assert.Equal("Año", field.Text);
        Assert.False(field.IsEditing);
    }
}
