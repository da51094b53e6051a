/*
 * Stands in for a GPU renderer by remembering only the last clear colour and backdrop, and working
 * out pixels on the CPU when the screen is read. Clear and DrawBackdrop set that state, ReadScreen
 * samples it into a texture, and ReadScreenRaw runs ReadScreen over the whole screen, then
 * reorders the bytes. The camera calls leave no trace in the result.
 */
using Studio.Platform.Core;

namespace Studio.Platform.Render.Headless;

/// <summary>
/// No GPU: draws nothing. Reading the screen gives the picture a viewer would see before any 3D: the
/// backdrop texture when one is set (stretched to the screen), else the last clear colour (the first
/// camera's background, or the default dark grey), always opaque.
/// </summary>
internal sealed class HeadlessBackend : IRenderBackend
{
    private Color _clear = Graphics.WindowBackground;
    private Texture2D? _backdrop;

    public bool IsWindowed => false;

    /// <summary>
    /// Dropping the backdrop means one shows only if it is drawn after the latest clear.
    /// </summary>
    public void Clear(Color color) { _clear = color.WithAlpha(1f); _backdrop = null; }

    public void DrawBackdrop(Texture2D texture) => _backdrop = texture;

    public int DrawCamera(Camera camera, DrawList list) => 0;

    public bool CanKeepScreen => false;
    public void KeepScreen(int copy) { }
    public bool ShowKeptScreen(int copy) => false;

    public void DrawCameraInto(Camera camera, DrawList list, Texture2D target) { }
    public void CollectInto(Camera camera, Texture2D target) { }

    public void End3D() { }

    public void ReadScreen(Texture2D target, int x, int y, int w, int h, int destX, int destY, bool opaque)
    {
        var (r, g, b, _) = _clear.ToBytes();
        int sw = Math.Max(1, Screen.Width), sh = Math.Max(1, Screen.Height);
        for (int row = 0; row < h; row++)
        {
            int ty = destY + row;
            // The cast turns a negative row into a huge number, so one test skips rows off either
            // edge.
            if ((uint)ty >= (uint)target.Height) continue;
            for (int col = 0; col < w; col++)
            {
                int tx = destX + col;
                if ((uint)tx >= (uint)target.Width) continue;
                int i = (ty * target.Width + tx) * 4;
                if (_backdrop is { } bd)
                {
                    // Scales screen to backdrop by integer division: column 100 of a 200-wide
                    // screen reads column 25 of a 50-wide backdrop. Positions off the screen
                    // repeat the edge pixel.
                    int bx = Math.Clamp((x + col) * bd.Width / sw, 0, bd.Width - 1);
                    int by = Math.Clamp((y + row) * bd.Height / sh, 0, bd.Height - 1);
                    int j = (by * bd.Width + bx) * 4;
                    target.Pixels[i] = bd.Pixels[j];
                    target.Pixels[i + 1] = bd.Pixels[j + 1];
                    target.Pixels[i + 2] = bd.Pixels[j + 2];
                }
                else
                {
                    target.Pixels[i] = r; target.Pixels[i + 1] = g; target.Pixels[i + 2] = b;
                }
                target.Pixels[i + 3] = 255;
            }
        }
    }

    public (int width, int height) ReadScreenRaw(ref byte[] bgra)
    {
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        if (_rawScratch is null || _rawScratch.Width != w || _rawScratch.Height != h)
            _rawScratch = new Texture2D(w, h, TextureFormat.RGBA32, "raw screen");
        ReadScreen(_rawScratch, 0, 0, w, h, 0, 0, opaque: true);
        // The caller's array only grows, so it may be longer than the picture; the returned size
        // tells how much is valid.
        if (bgra.Length < w * h * 4) bgra = new byte[w * h * 4];
        RgbaToBgra(_rawScratch.Pixels.AsSpan(0, w * h * 4), bgra);
        return (w, h);
    }

    /// <summary>
    /// The spans must not overlap: blue overwrites the first byte before red is read from it.
    /// </summary>
    internal static void RgbaToBgra(ReadOnlySpan<byte> rgba, Span<byte> bgra)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            bgra[i] = rgba[i + 2];
            bgra[i + 1] = rgba[i + 1];
            bgra[i + 2] = rgba[i];
            bgra[i + 3] = rgba[i + 3];
        }
    }

    private Texture2D? _rawScratch;

    public void Release() { }
}
