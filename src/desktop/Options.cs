namespace Studio.Desktop;

/// <summary>The executable's command line.</summary>
public sealed record Options
{
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public string? ScriptFile { get; init; }
    /// <summary>Pace a scripted window run to the frame rate, to watch it live (scripts otherwise run as fast as frames draw).</summary>
    public bool Paced { get; init; }
    public string? DiscoveryAddress { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool ShowHelp { get; init; }

    public const string Usage = """
        Usage: studio [options]
          --data-dir DIR            persistent data folder (default: the user's data folder, e.g. ~/.local/share/Studio)
          --scene NAME              start in scene NAME instead of the main menu
          --headless                run without a window (needs --script, or runs until interrupted)
          --script FILE             play scripted input from FILE (see docs/scripts.md)
          --paced                   play the script at the frame rate, to watch it live
          --discovery-address ADDR  where LAN room announcements are sent (tests use 127.0.0.1)
          --size WxH                window size in pixels (default 1280x720)
          --help                    show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--"))
                    throw new ArgumentException($"option {args[i]} needs a value");
                return args[++i];
            }
            switch (args[i])
            {
                case "--data-dir": o = o with { DataDir = Value() }; break;
                case "--scene": o = o with { Scene = Value() }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--script": o = o with { ScriptFile = Value() }; break;
                case "--paced": o = o with { Paced = true }; break;
                case "--discovery-address": o = o with { DiscoveryAddress = Value() }; break;
                case "--size":
                {
                    var v = Value();
                    var parts = v.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240)
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT of at least 320x240, not '{v}'");
                    o = o with { Width = w, Height = h };
                    break;
                }
                case "--help" or "-h": o = o with { ShowHelp = true }; break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return o;
    }
}
