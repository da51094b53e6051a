namespace Studio.Desktop;

/// <summary>The executable's command line.</summary>
public sealed record Options
{
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public string? ScriptFile { get; init; }
    public string? DiscoveryAddress { get; init; }
    public int? GamePort { get; init; }
    public int? DiscoveryPort { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool ShowHelp { get; init; }

    /// <summary>The largest window side (and so screenshot side) accepted.</summary>
    public const int MaxSide = 16384;

    public const string Usage = """
        Usage: studio [options]
          --data-dir DIR            persistent data folder (default: the user's data folder, e.g. ~/.local/share/Studio)
          --scene NAME              start in scene NAME instead of the main menu
          --headless                run without a window (needs --script, or runs until interrupted)
          --script FILE             play scripted input from FILE (see docs/scripts.md)
          --discovery-address ADDR  where LAN room announcements are sent (tests use 127.0.0.1)
          --game-port PORT          the port a LAN session's host listens on (default 7777)
          --discovery-port PORT     the port LAN room announcements use (default 47778)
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
                case "--data-dir":
                {
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) throw new ArgumentException("--data-dir needs a folder name, not an empty text");
                    o = o with { DataDir = dir };
                    break;
                }
                case "--scene": o = o with { Scene = Value() }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--script": o = o with { ScriptFile = Value() }; break;
                case "--discovery-address":
                {
                    var v = Value();
                    if (!System.Net.IPAddress.TryParse(v, out var a) || a.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
                        throw new ArgumentException($"--discovery-address takes an IPv4 address such as 127.255.255.255, not '{v}'");
                    o = o with { DiscoveryAddress = v };
                    break;
                }
                case "--game-port": o = o with { GamePort = Port(args[i], Value()) }; break;
                case "--discovery-port": o = o with { DiscoveryPort = Port(args[i], Value()) }; break;
                case "--size":
                {
                    var v = Value();
                    var parts = v.Split('x');
                    // A capture holds four bytes a pixel in one buffer: the largest sides keep it well inside that.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h)
                        || w < 320 || h < 240 || w > MaxSide || h > MaxSide)
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT from 320x240 to {MaxSide}x{MaxSide}, not '{v}'");
                    o = o with { Width = w, Height = h };
                    break;
                }
                case "--help" or "-h": o = o with { ShowHelp = true }; break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return o;
    }

    private static int Port(string option, string value) =>
        int.TryParse(value, out var p) && p is > 0 and <= 65535 ? p : throw new ArgumentException($"{option} takes a port from 1 to 65535, not '{value}'");
}
