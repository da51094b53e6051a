using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>
/// Keeps a small picture of the view each time a project's content is stored: the next time the scene is
/// drawn (before the interface, so no control is in it), the view is cut to 16:9 from its middle, shrunk to
/// <see cref="Width"/> x <see cref="Height"/> and kept with the project. Only in a window: headless there
/// is no view to show.
/// </summary>
public static class ProjectPictures
{
    public const int Width = 320, Height = 180;

    private static readonly List<(ProjectKind kind, int id)> s_waiting = new();
    private static byte[] s_screen = [];
    private static bool s_installed;

    /// <summary>Takes pictures from now on (once per run; again after the engine is reset).</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        DatabaseManager.ContentStored += (kind, id) =>
        {
            if (!Graphics.IsWindowed || !HasView()) return;
            // Once for the next drawing, whatever a scene change did to the listeners meanwhile.
            Graphics.SceneDrawn.Remove(TakeWaiting);
            Graphics.SceneDrawn.Add(TakeWaiting);
            if (!s_waiting.Contains((kind, id))) s_waiting.Add((kind, id));
        };
    }

    /// <summary>A picture of what has been drawn so far this frame, as the project browser shows it.</summary>
    public static Texture2D TakeNow()
    {
        var (w, h) = Graphics.ReadScreenRaw(ref s_screen);
        return Shrink(s_screen, w, h);
    }

    /// <summary>Cuts the middle 16:9 of a BGRA picture (rows bottom-up) and shrinks it to the card's size by averaging.</summary>
    public static Texture2D Shrink(byte[] bgra, int width, int height)
    {
        var picture = new Texture2D(Width, Height, TextureFormat.RGB24, "project picture");
        // The widest 16:9 cut that fits, from the middle.
        int cutW = Math.Min(width, height * Width / Height), cutH = Math.Min(height, width * Height / Width);
        int x0 = (width - cutW) / 2, y0 = (height - cutH) / 2;
        var pixels = picture.Pixels;
        for (int ty = 0; ty < Height; ty++)
        {
            int sy0 = y0 + ty * cutH / Height, sy1 = Math.Max(sy0 + 1, y0 + (ty + 1) * cutH / Height);
            for (int tx = 0; tx < Width; tx++)
            {
                int sx0 = x0 + tx * cutW / Width, sx1 = Math.Max(sx0 + 1, x0 + (tx + 1) * cutW / Width);
                int b = 0, g = 0, r = 0, n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0, i = (sy * width + sx0) * 4; sx < sx1; sx++, i += 4)
                    {
                        b += bgra[i]; g += bgra[i + 1]; r += bgra[i + 2]; n++;
                    }
                int o = (ty * Width + tx) * 4;
                pixels[o] = (byte)(r / n);
                pixels[o + 1] = (byte)(g / n);
                pixels[o + 2] = (byte)(b / n);
                pixels[o + 3] = 255;
            }
        }
        return picture;
    }

    private static bool HasView()
    {
        foreach (var camera in Camera.All)
            if (camera.IsActiveAndEnabled && camera.TargetTexture is null) return true;
        return false;
    }

    private static void TakeWaiting()
    {
        Graphics.SceneDrawn.Remove(TakeWaiting);
        if (s_waiting.Count == 0) return;
        byte[] png;
        try { png = Png.Encode(TakeNow()); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"No project picture: {e.Message}");
            s_waiting.Clear();
            return;
        }
        var database = DatabaseManager.Instance;
        foreach (var (kind, id) in s_waiting)
            if (database.Exists()) database!.SavePicture(kind, id, png);
        s_waiting.Clear();
    }
}
