using System.Text;
using Studio.Platform.AR.Vision;
using Studio.Platform.Core;

namespace Studio.Platform.AR.Frames;

/// <summary>
/// Calibrations of the webcams this machine has seen, one file per camera in the data folder's "cameras"
/// folder, named after the camera's model as the system reports it, so the same webcam keeps its lens on
/// another port and two different ones do not share it.
/// </summary>
public static class CameraCalibrations
{
    public static string Folder => Path.Combine(DataFolders.Persistent, "cameras");

    /// <summary>The name a webcam is known by: its model where the system says it, else its number.</summary>
    public static string KeyOfWebcam(int index)
    {
        try
        {
            var name = $"/sys/class/video4linux/video{index}/name";
            if (OperatingSystem.IsLinux() && File.Exists(name) && File.ReadAllText(name).Trim() is { Length: > 0 } model) return model;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return $"camera {index}";
    }

    /// <summary>Where the calibration of the camera known as <paramref name="key"/> is kept (a plain file name, whatever the key holds).</summary>
    public static string PathFor(string key)
    {
        var name = new StringBuilder();
        foreach (char c in key.Trim())
            name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? char.ToLowerInvariant(c) : '-');
        var file = name.ToString().Trim('-');
        return Path.Combine(Folder, (file.Length == 0 ? "camera" : file) + ".yml");
    }

    /// <summary>The stored lens of a camera, or null when it has never been calibrated; throws <see cref="CameraLensException"/> when its file is unreadable.</summary>
    public static CameraLens? Stored(string key)
    {
        var path = PathFor(key);
        return File.Exists(path) ? CameraLens.Load(path) : null;
    }
}
