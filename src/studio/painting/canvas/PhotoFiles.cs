using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;

namespace Studio.Painting;

/// <summary>The photo files of the painting scenes and the writes that can fail on a full or locked disk.</summary>
public static class PhotoFiles
{
    public const string PointBrushPhoto = "dravel-savedphoto.png";
    public const string SharedPhoto = "SharedPhoto.png";
    public const string TrailPhoto = "morvish-savedphoto.png";
    public const string Screenshot = "ScreenShot.png";
    public const string Album = "Zentova";
    public const string GalleryPattern = "Zentova-Imagen {0}.png";
    public const string ShareTitle = "Compartir Foto";
    public const string ScreenshotShareTitle = "Compartir obra";
    public const string ImageMime = "image/*";

    /// <summary>The line shown when a photo could not be kept.</summary>
    public const string SaveFailed = "No se pudo guardar la foto";

    /// <summary>
    /// Writes the bytes, replacing the file only once the new one is whole (an older photo survives a full disk
    /// or a kill mid-write); the reason in Spanish when it cannot, else null.
    /// </summary>
    public static string? TryWrite(string path, byte[] bytes)
    {
        try
        {
            // A photo goes only where it seems to: no link on the way from the data folder, none in its place.
            PathGuard.CheckInside(DataFolders.Persistent, path);
            AtomicFile.WriteReplacing(path, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Photo not written to '{path}': {e.Message}");
            return Reason(e);
        }
    }

    /// <summary>Copies the photo into the gallery album; the reason in Spanish when it cannot, else null.</summary>
    public static string? TrySaveToGallery(string path)
    {
        try
        {
            var saved = Gallery.SaveImageToGallery(path, Album, GalleryPattern);
            Log.Info($"Photo saved to the gallery as '{saved}'");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Photo not saved to the gallery: {e.Message}");
            return Reason(e) + " en la galería";
        }
    }

    /// <summary>PNG bytes of a screen picture (the picture itself lives only in memory and is let go after).</summary>
    public static byte[] Encode(Texture2D picture) => Png.Encode(picture);

    private static string Reason(Exception e) => e switch
    {
        PathRefusedException refused => SaveFailed + ": " + refused.Spanish,
        DirectoryNotFoundException => SaveFailed + ": la carpeta no existe",
        UnauthorizedAccessException => SaveFailed + ": sin permiso de escritura",
        IOException io when IsDiskFull(io) => SaveFailed + ": el disco está lleno",
        _ => SaveFailed,
    };

    // ENOSPC on Unix, ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsDiskFull(IOException e) => (e.HResult & 0xFFFF) is 28 or 112 or 39;
}
