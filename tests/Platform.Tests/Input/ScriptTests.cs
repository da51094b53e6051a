/*
 * Tests the input script language from text to effect. InputScript.Parse turns text into commands
 * or throws a ScriptException with the line number, and a ScriptPlayer then feeds them to the
 * runner's input. The playing tests share one loop: BeforeFrame runs the script up to the next
 * frame, then Step runs that frame, until the script quits or finishes. What the player needs to
 * know of the screen comes through delegates such as TextsShown and RevealButton, so the tests can
 * make a text or button appear at a chosen frame without any interface.
 */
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
    [InlineData("waitcount 5 Player", 1, "needs the seconds to wait at most, how many")]
    [InlineData("waitcount 5 0 Player", 1, "'0' is not a count")]
    [InlineData("tapbutton 0 LISTO", 1, "more than 0")]
    [InlineData("waitfile 5", 1, "needs the seconds to wait at most and the file")]
    public void A_bad_line_is_reported_with_its_number(string script, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Typed_text_keeps_its_spaces()
    {
        // Only one space after the command word is the separator. The second leading space and the
        // trailing one belong to the text.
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
            // Checked between BeforeFrame and Step, so the quit command adds no frame of its own:
            // three input commands leave three entries.
            if (player.QuitRequested || player.Finished) break;
            runner.Step();
            // Written in full because inside this namespace the bare name Input means the
            // namespace, not the class.
            seen.Add((Studio.Platform.Input.Input.PointerPosition, Studio.Platform.Input.Input.GetButton()));
        }
        Assert.Equal(3, seen.Count);
        // Script coordinates count down from the top of a window 720 high, so 20 becomes 700 here
        // and 700 becomes 20 in the next frame.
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
        // One position from TextsShown means the text is on screen, an empty list that it is not.
        // Even in the case where it shows, the list stays empty until four frames have run, so the
        // script has to wait first.
        var player = new ScriptPlayer(InputScript.Parse("waittext 0.3 Sala de prueba\nmark after\nquit"), runner.Input)
        {
            TextsShown = t => t == "Sala de prueba" && shows && frames > 3 ? [Vector2.Zero] : [],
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
        // A failed wait must also hold back the commands after it. The prefix is compared because
        // the written mark carries more than its name.
        Assert.Equal(shows ? 1 : 0, marks.Count(m => m.StartsWith("mark after ")));
        if (fails) Assert.Contains("'Sala de prueba' was not shown within 0.3 s", player.Failure);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Waitfile_goes_on_once_another_copy_has_written_the_file_and_fails_when_none_does(bool written)
    {
        using var runner = new HeadlessRunner();
        // The spaces in the name check that waitfile takes the whole rest of the line as the path.
        var path = Path.Combine(Path.GetTempPath(), $"waitfile-{Guid.NewGuid():N} in a folder.txt");
        var marks = new List<string>();
        var player = new ScriptPlayer(InputScript.Parse($"waitfile 0.5 {path}\nmark after\nquit"), runner.Input) { MarkWriter = marks.Add };
        // The finally block serves both cases, since File.Delete accepts a file that was never
        // created.
        try
        {
            for (int frame = 0; !player.QuitRequested && !player.Finished; frame++)
            {
                // Written only after three frames have found it missing. The file is empty, as its
                // existence alone must end the wait.
                if (written && frame == 3) File.WriteAllText(path, "");
                player.BeforeFrame();
                runner.Step();
                Thread.Sleep(1);
            }
        }
        finally { File.Delete(path); }
        Assert.Equal(written ? 1 : 0, marks.Count);
        // Failure is null when the script ran through, and the fallback to false turns that into
        // "no timeout", the expected result when the file was written.
        Assert.Equal(!written, player.Failure?.Contains("did not appear within 0.5 s") ?? false);
    }

    [Fact]
    public void Waitcount_goes_on_only_once_enough_labels_show_the_text()
    {
        using var runner = new HeadlessRunner();
        var marks = new List<string>();
        int frames = 0;
        // The arguments are at most 5 seconds, 3 labels, and then the text, which is the rest of
        // the line and here ends in a number of its own.
        var player = new ScriptPlayer(InputScript.Parse("waitcount 5 3 Player 1\nmark three\nquit"), runner.Input)
        {
            // One more label shows "Player 1" every ten frames.
            TextsShown = t => t == "Player 1" ? Enumerable.Repeat(Vector2.Zero, frames / 10).ToList() : [],
            MarkWriter = m => marks.Add($"{m} at {frames}"),
        };
        while (true)
        {
            player.BeforeFrame();
            if (player.QuitRequested || player.Finished) break;
            runner.Step();
            frames++;
        }
        Assert.Null(player.Failure);
        // The frame count is the last word of the mark. Integer division makes frames / 10 reach 3
        // at frame 30, and the range leaves a few frames for the script to go on.
        Assert.InRange(int.Parse(Assert.Single(marks).Split(' ')[^1]), 30, 33);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tapbutton_taps_where_the_button_was_found_or_stops_the_script_when_none_can_be_pressed(bool appears)
    {
        using var runner = new HeadlessRunner();
        int frames = 0;
        // RevealButton answers null while there is nothing to press and a position once there is;
        // here that takes at least three frames.
        var player = new ScriptPlayer(InputScript.Parse("tapbutton 0.3 Prepararse\nquit"), runner.Input)
        {
            RevealButton = t => appears && t == "Prepararse" && frames > 2 ? new Vector2(300, 200) : null,
        };
        // Records the pointer in each frame in which it is held down, so a press that starts or
        // drifts elsewhere is caught as well.
        var pressedAt = new List<Vector2>();
        while (true)
        {
            player.BeforeFrame();
            if (player.QuitRequested || player.Finished) break;
            runner.Step();
            frames++;
            if (Studio.Platform.Input.Input.GetButton()) pressedAt.Add(Studio.Platform.Input.Input.PointerPosition);
        }
        if (appears)
        {
            Assert.Null(player.Failure);
            Assert.NotEmpty(pressedAt);
            Assert.All(pressedAt, p => Assert.Equal(new Vector2(300, 200), p)); // origin lower-left, as the probe reports
        }
        else
        {
            Assert.Contains("no button 'Prepararse' could be pressed within 0.3 s", player.Failure);
            // Giving up must not leave a stray press behind.
            Assert.Empty(pressedAt);
        }
    }
}
