using System.Globalization;

namespace Studio.Platform.Input;

/// <summary>A script line that could not be understood.</summary>
public sealed class ScriptException(int line, string message) : Exception($"script line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>One command of an input script. Coordinates are window pixels, origin at the top-left.</summary>
public abstract record ScriptCommand(int Line)
{
    public sealed record Press(int Line, float X, float Y, PointerButton Button) : ScriptCommand(Line);
    public sealed record Move(int Line, float X, float Y) : ScriptCommand(Line);
    public sealed record Release(int Line, PointerButton Button) : ScriptCommand(Line);
    public sealed record Tap(int Line, float X, float Y) : ScriptCommand(Line);
    public sealed record Drag(int Line, float X1, float Y1, float X2, float Y2, float Seconds) : ScriptCommand(Line);
    public sealed record KeyPress(int Line, Key Key) : ScriptCommand(Line);
    public sealed record KeyDown(int Line, Key Key) : ScriptCommand(Line);
    public sealed record KeyUp(int Line, Key Key) : ScriptCommand(Line);
    public sealed record TypeText(int Line, string Text) : ScriptCommand(Line);
    public sealed record Scroll(int Line, float Amount) : ScriptCommand(Line);
    public sealed record WaitSeconds(int Line, float Seconds) : ScriptCommand(Line);
    public sealed record Frames(int Line, int Count) : ScriptCommand(Line);
    public sealed record Screenshot(int Line, string Path) : ScriptCommand(Line);
    public sealed record Quit(int Line) : ScriptCommand(Line);
    /// <summary>Waits until at least <paramref name="Count"/> active labels show the text (<c>waittext</c> is a count of 1).</summary>
    public sealed record WaitText(int Line, float Seconds, string Text, int Count = 1) : ScriptCommand(Line);
    /// <summary>Waits until a button whose caption contains the text can be pressed, then taps its middle.</summary>
    public sealed record TapButton(int Line, float Seconds, string Text) : ScriptCommand(Line);
    public sealed record Mark(int Line, string Name) : ScriptCommand(Line);
    /// <summary>Waits until exactly <paramref name="Count"/> drawn objects (at least, with <paramref name="OrMore"/>) have a name starting with <paramref name="Name"/>.</summary>
    public sealed record WaitDrawn(int Line, float Seconds, int Count, bool OrMore, string Name) : ScriptCommand(Line);
    public sealed record Dump(int Line, string Path) : ScriptCommand(Line);
    /// <summary>Waits until the file exists: copies of the app run by one test line up through a folder they share.</summary>
    public sealed record WaitFile(int Line, float Seconds, string Path) : ScriptCommand(Line);
}

/// <summary>
/// Parses input scripts: one command a line, '#' starts a comment.
/// <code>
/// press X Y | rpress X Y | move X Y | release | rrelease | tap X Y | drag X1 Y1 X2 Y2 SECONDS
/// key NAME | keydown NAME | keyup NAME | type TEXT | scroll AMOUNT
/// wait SECONDS | frames N | screenshot FILE | quit
/// waittext SECONDS TEXT | waitcount SECONDS N TEXT | tapbutton SECONDS TEXT | waitdrawn SECONDS N[+] NAME | waitfile SECONDS FILE | mark NAME | dump FILE
/// </code>
/// </summary>
public static class InputScript
{
    public const string Help =
        "press X Y, rpress X Y, move X Y, release, rrelease, tap X Y, drag X1 Y1 X2 Y2 SECONDS, " +
        "key NAME, keydown NAME, keyup NAME, type TEXT, scroll AMOUNT, wait SECONDS, frames N, screenshot FILE, quit, " +
        "waittext SECONDS TEXT, waitcount SECONDS N TEXT, tapbutton SECONDS TEXT, waitdrawn SECONDS N[+] NAME, waitfile SECONDS FILE, mark NAME, dump FILE";

    public static List<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i].Trim();
            if (raw.Length == 0 || raw.StartsWith('#')) continue;
            list.Add(ParseLine(i + 1, raw, lines[i].TrimStart()));
        }
        return list;
    }

    // 'type' keeps its text exactly as written after the one space that follows the verb, spaces included.
    /// <summary>The longest a script may wait or drag in one command, and the most frames one command lets pass.</summary>
    public const float MaxSeconds = 3600f;
    public const int MaxFrames = 1_000_000;

    private static ScriptCommand ParseLine(int n, string raw, string untrimmed)
    {
        int space = raw.IndexOf(' ');
        var verb = (space < 0 ? raw : raw[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : raw[(space + 1)..].Trim();
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        float F(int i)
        {
            if (i >= args.Length) throw new ScriptException(n, $"'{verb}' needs more arguments");
            if (!float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw new ScriptException(n, $"'{args[i]}' is not a number");
            return v;
        }
        void Count(int expected)
        {
            if (args.Length != expected) throw new ScriptException(n, $"'{verb}' takes {expected} argument(s), got {args.Length}");
        }
        Key K()
        {
            Count(1);
            var name = args[0];
            if (name.Length == 1 && char.IsDigit(name[0])) name = "D" + name;
            if (!Enum.TryParse<Key>(name, ignoreCase: true, out var k) || k == Key.None)
                throw new ScriptException(n, $"unknown key '{args[0]}'");
            return k;
        }

        float WaitLimit()
        {
            if (F(0) <= 0 || F(0) > MaxSeconds) throw new ScriptException(n, $"'{verb}' waits more than 0 and at most {MaxSeconds:0} seconds");
            return F(0);
        }
        // The text is the rest of the line after the first `words` arguments, inner spaces kept.
        string TextAfter(int words)
        {
            var tail = rest;
            for (int w = 0; w < words; w++) tail = tail[(tail.IndexOf(' ') + 1)..].TrimStart();
            return tail.Trim();
        }

        switch (verb)
        {
            case "press": Count(2); return new ScriptCommand.Press(n, F(0), F(1), PointerButton.Left);
            case "rpress": Count(2); return new ScriptCommand.Press(n, F(0), F(1), PointerButton.Right);
            case "move": Count(2); return new ScriptCommand.Move(n, F(0), F(1));
            case "release": Count(0); return new ScriptCommand.Release(n, PointerButton.Left);
            case "rrelease": Count(0); return new ScriptCommand.Release(n, PointerButton.Right);
            case "tap": Count(2); return new ScriptCommand.Tap(n, F(0), F(1));
            case "drag":
                Count(5);
                if (F(4) < 0) throw new ScriptException(n, "a drag cannot last a negative time");
                if (F(4) > MaxSeconds) throw new ScriptException(n, $"a drag lasts at most {MaxSeconds:0} seconds");
                return new ScriptCommand.Drag(n, F(0), F(1), F(2), F(3), F(4));
            case "key": return new ScriptCommand.KeyPress(n, K());
            case "keydown": return new ScriptCommand.KeyDown(n, K());
            case "keyup": return new ScriptCommand.KeyUp(n, K());
            case "type":
            {
                var text = untrimmed.Length > 5 ? untrimmed[5..] : "";
                if (text.Length == 0) throw new ScriptException(n, "'type' needs the text to type");
                return new ScriptCommand.TypeText(n, text);
            }
            case "scroll": Count(1); return new ScriptCommand.Scroll(n, F(0));
            case "wait":
                Count(1);
                if (F(0) < 0) throw new ScriptException(n, "cannot wait a negative time");
                if (F(0) > MaxSeconds) throw new ScriptException(n, $"cannot wait more than {MaxSeconds:0} seconds (one hour)");
                return new ScriptCommand.WaitSeconds(n, F(0));
            case "frames":
                Count(1);
                if (!int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 0)
                    throw new ScriptException(n, $"'{args[0]}' is not a frame count of at most {MaxFrames}");
                if (frames > MaxFrames) throw new ScriptException(n, $"cannot let more than {MaxFrames} frames pass in one command");
                return new ScriptCommand.Frames(n, frames);
            case "screenshot":
                if (rest.Length == 0) throw new ScriptException(n, "'screenshot' needs a file name");
                return new ScriptCommand.Screenshot(n, rest);
            case "quit": Count(0); return new ScriptCommand.Quit(n);
            case "waittext" or "tapbutton":
            {
                if (args.Length < 2) throw new ScriptException(n, $"'{verb}' needs the seconds to wait at most and the text to wait for");
                float seconds = WaitLimit();
                var text = TextAfter(1);
                return verb == "waittext" ? new ScriptCommand.WaitText(n, seconds, text) : new ScriptCommand.TapButton(n, seconds, text);
            }
            case "waitcount" or "waitdrawn":
            {
                string what = verb == "waitcount" ? "labels" : "objects";
                if (args.Length < 3) throw new ScriptException(n, $"'{verb}' needs the seconds to wait at most, how many {what} and the {(verb == "waitcount" ? "text" : "name")} to wait for");
                float seconds = WaitLimit();
                int least = verb == "waitcount" ? 1 : 0;
                // waitdrawn counts exactly, or at least with a '+' after the number.
                bool orMore = verb == "waitdrawn" && args[1].EndsWith('+');
                if (!int.TryParse(orMore ? args[1][..^1] : args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < least)
                    throw new ScriptException(n, $"'{args[1]}' is not a count of {what} ({least} or more)");
                return verb == "waitcount"
                    ? new ScriptCommand.WaitText(n, seconds, TextAfter(2), count)
                    : new ScriptCommand.WaitDrawn(n, seconds, count, orMore, TextAfter(2));
            }
            case "waitfile":
            {
                if (args.Length < 2) throw new ScriptException(n, "'waitfile' needs the seconds to wait at most and the file to wait for");
                float seconds = WaitLimit();
                return new ScriptCommand.WaitFile(n, seconds, TextAfter(1));
            }
            case "mark":
                if (rest.Length == 0) throw new ScriptException(n, "'mark' needs a name");
                return new ScriptCommand.Mark(n, rest);
            case "dump":
                if (rest.Length == 0) throw new ScriptException(n, "'dump' needs a file name");
                return new ScriptCommand.Dump(n, rest);
            default: throw new ScriptException(n, $"unknown command '{verb}' (commands: {Help})");
        }
    }
}
