using Studio.Platform.Core;
using Studio.Platform.Media;

namespace Studio.Desktop;

/// <summary>Saves the current frame as a PNG for a script's screenshot command.</summary>
internal static class ScreenshotFile
{
    /// <summary>False, with an error logged, when the file could not be written.</summary>
    public static bool TrySave(string path)
    {
        try
        {
            // The capture flushes batched draws first, so it holds this frame's whole picture.
            ScreenCapture.CaptureToFile(path);
            Log.Info($"Screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {path} not taken: {e.Message}");
            return false;
        }
    }
}
