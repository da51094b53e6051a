/*
 * Turns the command line into one immutable record that the rest of the start reads. Parse begins
 * with the defaults, walks the arguments once and replaces the record with a changed copy for each
 * option; a nested helper takes an option's value and moves the walk past it. Single values are
 * checked as they are read, combinations only after the walk, so the order of the options does not
 * matter to those checks. Every refusal is an ArgumentException, whose message Program prints
 * together with the usage text.
 */
namespace Studio.Desktop;

/// <summary>The executable's command line.</summary>
public sealed record Options
{
    /// <summary>
    /// Null when the option is absent; Program then takes DataFolders.DefaultPersistent.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public string? ScriptFile { get; init; }
    /// <summary>Pace a scripted window run to the frame rate, to watch it live (scripts otherwise run as fast as frames draw).</summary>
    public bool Paced { get; init; }
    public string? DiscoveryAddress { get; init; }
    public int? GamePort { get; init; }
    public int? DiscoveryPort { get; init; }
    public string? ConnectionKey { get; init; }
    /// <summary>
    /// Parse changes Width and Height only together, through --size, and sets SizeGiven with them.
    /// That flag is what tells a typed 1280x720 from these defaults, which hold the same numbers.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The size came from --size; otherwise a window opens at the size the last run kept.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>
    /// Parse still reads the remaining arguments after --help or --version, so a bad option beside
    /// them is reported as an error instead.
    /// </summary>
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Scale a script's screenshots down to this width (pictures for the docs).</summary>
    public int? ScreenshotWidth { get; init; }
    /// <summary>The least level of log line written to the console and the log file.</summary>
    public Studio.Platform.Core.LogLevel LogLevel { get; init; } = Studio.Platform.Core.LogLevel.Info;
    /// <summary>
    /// Null means no webcam was asked for; 0 cannot mean that, as it is the first webcam. Parse
    /// lets at most one of Camera and CameraVideo be set.
    /// </summary>
    public int? Camera { get; init; }
    public string? CameraVideo { get; init; }
    /// <summary>The real camera's vertical field of view in degrees, or null.</summary>
    public float? CameraFieldOfView { get; init; }
    /// <summary>The real camera's calibration file (OpenCV's YAML or JSON form), or null.</summary>
    public string? CameraCalibration { get; init; }
    /// <summary>Calibrate the camera from chessboard frames instead of starting the app.</summary>
    public bool Calibrate { get; init; }
    /// <summary>"geometric" or "vision"; null picks vision (see <see cref="Tracker"/>).</summary>
    public string? TrackerName { get; init; }

    /// <summary>The app tracks from the camera frames unless told otherwise; a real camera needs it.</summary>
    public Studio.Platform.AR.TrackerKind Tracker =>
        TrackerName == "geometric" ? Studio.Platform.AR.TrackerKind.Geometric : Studio.Platform.AR.TrackerKind.Vision;

    /// <summary>The largest window side (and so screenshot side) accepted.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// The defaults and limits in this text are typed by hand, so a change to a property's default
    /// or to a check in Parse has to be repeated here.
    /// </summary>
    public const string Usage = """
        Usage: studio [options]
          --data-dir DIR            persistent data folder (default: the user's data folder, e.g. ~/.local/share/Studio)
          --scene NAME              start in scene NAME instead of the main menu
          --headless                run without a window (needs --script, or runs until interrupted)
          --script FILE             play scripted input from FILE (see docs/scripts.md)
          --paced                   play the script at the frame rate, to watch it live
          --discovery-address ADDR  where LAN room announcements are sent (tests use 127.0.0.1)
          --game-port PORT          the port a LAN session's host listens on (default 7777)
          --discovery-port PORT     the port LAN room announcements use (default 47778)
          --connection-key KEY      the key every peer of a LAN session must give (default studio-lan-1)
          --size WxH                window size in pixels (default: the last run's, else 1280x720)
          --camera N                use webcam N (0 is the first) as the camera
          --camera-video FILE       play the video FILE as the camera
          --camera-fov DEGREES      the camera's vertical field of view (default 60, or its stored calibration)
          --camera-calibration FILE the camera's calibration (OpenCV's YAML or JSON: camera_matrix, distortion_coefficients)
          --calibrate               calibrate the camera (--camera N or --camera-video FILE) from views of docs/chessboard.png
                                    (a screen in a window; with --headless a command that reads the frames)
          --tracker KIND            geometric (from the synthetic room's geometry) or vision (from the frames; default)
          --screenshot-width N      scale a script's screenshots down to N pixels wide, compactly (pictures for the docs)
          --log-level LEVEL         debug, info (default) or warning: the least level the console and studio.log get
          --version                 print the version and exit
          --help                    show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            // Takes the argument after the current option and advances the loop's own index, so
            // the walk does not see the value as an option. The message reads args[i] before the
            // index moves and so names the option. With "--scene --headless" the second word
            // starts with two dashes and --scene is reported as lacking its value; a single dash
            // passes, so "-1" gets as far as the option's own check.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--"))
                    throw new ArgumentException($"option {args[i]} needs a value");
                return args[++i];
            }
            // The text is matched exactly, case included. A repeated option overwrites the earlier
            // one: "--scene A --scene B" leaves B.
            switch (args[i])
            {
                case "--data-dir":
                {
                    var dir = Value();
                    // An empty argument, as in --data-dir "", counts as a value for the helper, so
                    // blank text has to be refused here.
                    if (string.IsNullOrWhiteSpace(dir)) throw new ArgumentException("--data-dir needs a folder name, not an empty text");
                    o = o with { DataDir = dir };
                    break;
                }
                case "--scene": o = o with { Scene = Value() }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--script": o = o with { ScriptFile = Value() }; break;
                case "--paced": o = o with { Paced = true }; break;
                case "--discovery-address":
                {
                    var v = Value();
                    // TryParse takes IPv6 addresses too, so the family is checked as well. The
                    // typed text is what gets stored; the parsed address serves only the check.
                    if (!System.Net.IPAddress.TryParse(v, out var a) || a.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
                        throw new ArgumentException($"--discovery-address takes an IPv4 address such as 127.255.255.255, not '{v}'");
                    o = o with { DiscoveryAddress = v };
                    break;
                }
                // C# evaluates arguments from left to right, so args[i] is still the option's name
                // when it is read, and only then does Value move the index. Swapping the two would
                // put the value in the error message where the name belongs.
                case "--game-port": o = o with { GamePort = Port(args[i], Value()) }; break;
                case "--discovery-port": o = o with { DiscoveryPort = Port(args[i], Value()) }; break;
                case "--connection-key":
                {
                    var key = Value();
                    if (string.IsNullOrWhiteSpace(key)) throw new ArgumentException("--connection-key needs a text, not an empty one");
                    o = o with { ConnectionKey = key };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    // "800x600" splits into two parts and passes; "800", "800X600" and "800x600x2"
                    // do not give exactly two and are refused. At the upper limit a capture takes
                    // 16384 * 16384 * 4 = 1,073,741,824 bytes, half of what an int can count.
                    var parts = v.Split('x');
                    // A capture holds four bytes a pixel in one buffer: the largest sides keep it well inside that.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h)
                        || w < 320 || h < 240 || w > MaxSide || h > MaxSide)
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT from 320x240 to {MaxSide}x{MaxSide}, not '{v}'");
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                }
                case "--camera":
                {
                    var v = Value();
                    if (!int.TryParse(v, out var n) || n < 0) throw new ArgumentException($"--camera takes a webcam number (0, 1, ...), not '{v}'");
                    o = o with { Camera = n };
                    break;
                }
                case "--camera-video": o = o with { CameraVideo = Value() }; break;
                case "--camera-fov":
                {
                    var v = Value();
                    // The invariant culture makes "62.5" read the same on a machine that writes
                    // decimals with a comma. The range is written as a negated "inside" test
                    // because NaN fails every comparison: it is refused here, while "fov < 10 ||
                    // fov > 150" would let it through.
                    if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var fov) || !(fov >= 10 && fov <= 150))
                        throw new ArgumentException($"--camera-fov takes the vertical field of view in degrees, from 10 to 150, not '{v}'");
                    o = o with { CameraFieldOfView = fov };
                    break;
                }
                case "--camera-calibration": o = o with { CameraCalibration = Value() }; break;
                case "--calibrate": o = o with { Calibrate = true }; break;
                case "--tracker":
                {
                    var v = Value();
                    // Tracker compares this name with "geometric" and takes anything else as
                    // vision, so a misspelt name has to stop here or it would silently select
                    // vision.
                    if (v is not ("geometric" or "vision")) throw new ArgumentException($"--tracker takes geometric or vision, not '{v}'");
                    o = o with { TrackerName = v };
                    break;
                }
                case "--log-level":
                {
                    var v = Value();
                    var level = v switch
                    {
                        "debug" => Studio.Platform.Core.LogLevel.Debug,
                        "info" => Studio.Platform.Core.LogLevel.Info,
                        "warning" => Studio.Platform.Core.LogLevel.Warning,
                        _ => throw new ArgumentException($"--log-level takes debug, info or warning, not '{v}'"),
                    };
                    o = o with { LogLevel = level };
                    break;
                }
                case "--screenshot-width":
                {
                    var v = Value();
                    // A width at or above the screen's is accepted but scales nothing, since
                    // ScreenshotFile only shrinks wider pictures.
                    if (!int.TryParse(v, out var w) || w < 64 || w > MaxSide) throw new ArgumentException($"--screenshot-width takes a width from 64 to {MaxSide} pixels, not '{v}'");
                    o = o with { ScreenshotWidth = w };
                    break;
                }
                case "--version": o = o with { ShowVersion = true }; break;
                case "--help" or "-h": o = o with { ShowHelp = true }; break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        // The combinations are checked on the finished record, so "--calibrate --camera 0" and
        // "--camera 0 --calibrate" are judged alike.
        if (o.Camera is not null && o.CameraVideo is not null) throw new ArgumentException("--camera and --camera-video cannot be used together");
        if (o.CameraFieldOfView is not null && o.CameraCalibration is not null)
            throw new ArgumentException("--camera-fov and --camera-calibration cannot be used together (a calibration holds the field of view)");
        if ((o.CameraFieldOfView is not null || o.CameraCalibration is not null || o.Calibrate) && o.Camera is null && o.CameraVideo is null)
            throw new ArgumentException("--camera-fov, --camera-calibration and --calibrate are for a real camera: add --camera N or --camera-video FILE");
        // TrackerName is tested rather than Tracker, so only a typed "geometric" is refused; with
        // no --tracker a camera run gets vision.
        if ((o.Camera is not null || o.CameraVideo is not null) && o.TrackerName == "geometric")
            throw new ArgumentException("--tracker geometric follows only the synthetic room; a camera needs --tracker vision");
        return o;
    }

    /// <summary>
    /// Gives the port, or throws naming the option. Text that is no number or overflows an int
    /// fails TryParse; 0 and 65536 parse but fall outside the range.
    /// </summary>
    private static int Port(string option, string value) =>
        int.TryParse(value, out var p) && p is > 0 and <= 65535 ? p : throw new ArgumentException($"{option} takes a port from 1 to 65535, not '{value}'");
}
