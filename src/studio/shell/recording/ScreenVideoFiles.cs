using System.Globalization;
using Studio.Platform.Core;
using Studio.Platform.Media;

namespace Studio.Shell;

/// <summary>Where screen videos go, how they are named, and the settings that shape them.</summary>
public static class ScreenVideoFiles
{
    /// <summary>The gallery album the photos go to: videos sit beside them.</summary>
    public const string Album = "Zentova";
    public const string PatternStem = "Zentova-Video {0}";
    public const string ShareTitle = "Compartir vídeo";

    /// <summary>Settings: the video's height (0 = the window's own) and its longest length in seconds.</summary>
    public const string HeightSetting = "video_height", MaxSecondsSetting = "video_max_seconds";
    public const int DefaultHeight = 720, DefaultMaxSeconds = 300;

    /// <summary>The name of the file a recording is written to before it gets its number (hidden from file managers).</summary>
    public const string PartialStem = ".Zentova-Video-grabando";

    public static string Pattern(VideoFormat format) => PatternStem + format.Extension;

    public static string Mime(VideoFormat format) => format.Extension == ".avi" ? "video/x-msvideo" : "video/mp4";

    public static RecordingOptions Options() => new()
    {
        MaxHeight = Math.Max(0, StoredSettings.GetInt(HeightSetting, DefaultHeight)),
        MaxSeconds = Math.Clamp(StoredSettings.GetInt(MaxSecondsSetting, DefaultMaxSeconds), 1, 24 * 3600),
    };

    /// <summary>"01:05" for 65 seconds; hours only when there are some.</summary>
    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture) : t.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>What the user is told when a recording could not start.</summary>
    public static string StartProblem(Exception e) => e switch
    {
        UnauthorizedAccessException => "No se pudo empezar a grabar: sin permiso de escritura en la galería",
        IOException io when (io.HResult & 0xFFFF) is 28 or 112 or 39 => "No se pudo empezar a grabar: el disco está lleno",
        _ => "No se pudo empezar a grabar el vídeo",
    };

    /// <summary>What the user is told when a recording ends and its file is in the gallery as <paramref name="fileName"/>.</summary>
    public static string Saved(RecordingResult result, string fileName) => result.End switch
    {
        RecordingEnd.MaxLength => $"La grabación llegó a su máximo ({Clock(result.Seconds)}) y se guardó: {fileName}",
        RecordingEnd.DiskFull => $"El disco está casi lleno: grabación detenida y guardada: {fileName}",
        RecordingEnd.Failed => $"La grabación falló; se guardó lo grabado: {fileName}",
        _ => $"Vídeo guardado en la galería: {fileName} · {result.Format.Label}",
    };
}
