using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Input;

namespace Studio.Platform.Tests.Input;

public class ScriptTests
{
    [Theory]
    [InlineData("press 10", 1, "takes 2 argument")]
    [InlineData("drag 1 2 3", 1, "takes 5 argument")]
    [InlineData("tap 1 2\nfly 3", 2, "unknown command 'fly'")]
    [InlineData("\n# comment\nkey Banana", 3, "unknown key")]
    [InlineData("wait -1", 1, "negative")]
    [InlineData("move 1 x", 1, "'x' is not a number")]
    [InlineData("waittext 5", 1, "needs the seconds")]
    [InlineData("waittext 0 LISTO", 1, "more than 0")]
    [InlineData("mark", 1, "needs a name")]
    public void A_bad_line_is_reported_with_its_number(string script, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Typed_text_keeps_its_spaces()
    {
        var typed = Assert.IsType<ScriptCommand.TypeText>(Assert.Single(InputScript.Parse("type  de ñandú \n")));
        Assert.Equal(" de ñandú ", typed.Text);
    }

    [Fact]
    public void A_script_drives_the_pointer_in_window_coordinates()
    {
        using var runner = new HeadlessRunner();
        var player = new ScriptPlayer(InputScript.Parse("press 100 20\nmove 200 700\nrelease\nquit"), runner.Input);
        var seen = new List<(Vector2, bool)>();
        while (true)
        {
            player.BeforeFrame();
            if (player.QuitRequested || player.Finished) break;
            runner.Step();
            seen.Add((Studio.Platform.Input.Input.PointerPosition, Studio.Platform.Input.Input.GetButton()));
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal((new Vector2(100, 700), true), seen[0]); // y flipped: origin lower-left
        Assert.Equal((new Vector2(200, 20), true), seen[1]);
        Assert.False(seen[2].Item2);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Waittext_goes_on_once_the_text_shows_and_stops_the_script_when_it_never_does(bool shows, bool fails)
    {
        using var runner = new HeadlessRunner();
        var marks = new List<string>();
        int frames = 0;
        var player = new ScriptPlayer(InputScript.Parse("waittext 0.3 Sala de prueba\nmark after\nquit"), runner.Input)
        {
            TextShown = t => t == "Sala de prueba" && shows && frames > 3,
            MarkWriter = marks.Add,
        };
        while (true)
        {
            player.BeforeFrame();
            if (player.QuitRequested || player.Finished) break;
            runner.Step();
            frames++;
        }
        Assert.Equal(fails, player.Failure is not null);
        Assert.Equal(shows ? 1 : 0, marks.Count(m => m.StartsWith("mark after ")));
        if (fails) Assert.Contains("'Sala de prueba' was not shown within 0.3 s", player.Failure);
    }
}
