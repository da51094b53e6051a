using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.Media;

/// <summary>
/// Pictures of the screen. Read after the frame is drawn (an end-of-frame routine, or the host after the
/// engine frame) so the picture holds the whole frame. Headless, the picture is the right size and holds
/// the backdrop texture when one is set, else the first camera's background colour.
/// </summary>
public static class ScreenCapture
{
    /// <summary>A new texture of the screen's size holding the screen rectangle (0, 0, width, height).</summary>
    public static Texture2D Capture(TextureFormat format = TextureFormat.RGB24)
    {
        var tex = new Texture2D(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), format, "screenshot");
        Graphics.ReadScreen(tex, new Rect(0, 0, Screen.Width, Screen.Height));
        tex.Apply();
        return tex;
    }

    /// <summary>Captures the screen and writes it as a PNG file; the error of a failed write is thrown.</summary>
    public static void CaptureToFile(string path, TextureFormat format = TextureFormat.RGB24)
    {
        var tex = Capture(format);
        Png.Write(tex, path);
    }
}

/// <summary>Capture and encoding in the form texture users expect.</summary>
public static class TextureCaptureExtensions
{
    /// <summary>Reads a screen rectangle into the texture at (destX, destY); call <see cref="Texture2D.Apply"/> after.</summary>
    public static void ReadPixels(this Texture2D texture, Rect source, int destX = 0, int destY = 0) =>
        Graphics.ReadScreen(texture, source, destX, destY);

    public static byte[] EncodeToPng(this Texture2D texture) => Png.Encode(texture);
}
