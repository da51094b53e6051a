using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;

namespace Studio.Desktop;

/// <summary>Saves the current frame as a PNG for a script's screenshot command.</summary>
internal static class ScreenshotFile
{
    /// <summary>
    /// When set (<c>--screenshot-width</c>, pictures for the docs), pictures wider than this are scaled down to it,
    /// keeping their shape, and stored compactly.
    /// </summary>
    public static int? Width { get; set; }

    /// <summary>False, with an error logged, when the file could not be written.</summary>
    public static bool TrySave(string path)
    {
        try
        {
            // The capture flushes batched draws first, so it holds this frame's whole picture.
            if (Width is { } width && width < Screen.Width) Png.Write(Shrink(ScreenCapture.Capture(), width), path, compact: true);
            else ScreenCapture.CaptureToFile(path);
            Log.Info($"Screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {path} not taken: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The picture scaled down to <paramref name="width"/>: each pixel the mean of the source pixels it covers,
    /// kept to 6 bits a colour, a difference no eye sees at this size that makes the file about a third smaller.
    /// </summary>
    private static Texture2D Shrink(Texture2D source, int width)
    {
        int sw = source.Width, sh = source.Height;
        int height = Math.Max(1, (int)Math.Round((double)sh * width / sw));
        var target = new Texture2D(width, height, source.Format, source.Name);
        byte[] src = source.Pixels, dst = target.Pixels;
        for (int y = 0; y < height; y++)
        {
            int y0 = y * sh / height, y1 = Math.Max(y0 + 1, (y + 1) * sh / height);
            for (int x = 0; x < width; x++)
            {
                int x0 = x * sw / width, x1 = Math.Max(x0 + 1, (x + 1) * sw / width);
                int r = 0, g = 0, b = 0, a = 0, n = (y1 - y0) * (x1 - x0);
                for (int sy = y0; sy < y1; sy++)
                for (int i = (sy * sw + x0) * 4, end = (sy * sw + x1) * 4; i < end; i += 4)
                {
                    r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
                }
                int o = (y * width + x) * 4;
                dst[o] = (byte)(r / n & 0xFC); dst[o + 1] = (byte)(g / n & 0xFC); dst[o + 2] = (byte)(b / n & 0xFC); dst[o + 3] = (byte)(a / n);
            }
        }
        target.Apply();
        return target;
    }
}
