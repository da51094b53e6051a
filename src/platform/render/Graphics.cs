using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render.Headless;

namespace Studio.Platform.Render;

/// <summary>
/// The drawing service: whether a GPU window exists, the backdrop behind every camera, the light, and
/// screen reads. The window host attaches the GPU backend once its window is open; until then (and in
/// tests) everything works and nothing is drawn.
/// </summary>
public static class Graphics
{
    private static IRenderBackend s_backend = new HeadlessBackend();
    private static Vector3 s_lightDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));

    /// <summary>True when frames are drawn on a GPU; false headless, where GPU work can be skipped.</summary>
    public static bool IsWindowed => s_backend.IsWindowed;

    internal static IRenderBackend Backend => s_backend;

    /// <summary>
    /// Whether the window should ask for 4x multisampling: yes on a GPU, no on software GL (Linux without a
    /// GPU render node, or LIBGL_ALWAYS_SOFTWARE set), where it costs about half the frame rate.
    /// STUDIO_MSAA=1 or 0 decides instead.
    /// </summary>
    public static bool PreferMultisampling
    {
        get
        {
            var forced = Environment.GetEnvironmentVariable("STUDIO_MSAA");
            if (forced is "1" or "0") return forced == "1";
            if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
            if (OperatingSystem.IsLinux())
                return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
            return true;
        }
    }

    /// <summary>Switches drawing to the window (call after the window is open).</summary>
    public static void AttachWindow() => Use(new Raylib.RaylibBackend());

    /// <summary>Frees GPU resources and returns to headless drawing (call before the window closes).</summary>
    public static void DetachWindow() => Use(new HeadlessBackend());

    internal static void Use(IRenderBackend backend)
    {
        s_backend.Release();
        s_backend = backend;
    }

    /// <summary>What the window shows where nothing is drawn: under a first camera that does not clear, or with no camera.</summary>
    internal static readonly Color WindowBackground = new(30 / 255f, 34 / 255f, 40 / 255f);

    /// <summary>A picture drawn over the whole screen behind every camera (the camera picture), or null.</summary>
    public static Texture2D? BackdropTexture { get; set; }

    /// <summary>
    /// Drawing done first in each frame, behind everything, after the backdrop texture (for instance a
    /// room rendered with the backend's own calls). Depth is cleared after it.
    /// </summary>
    public static Listeners Backdrop { get; } = new();

    /// <summary>2D drawing over the cameras' pictures and under the interface.</summary>
    public static Listeners Overlay { get; } = new();

    /// <summary>
    /// Called once the scene is drawn (backdrop, cameras, overlays) and before the interface: the place to
    /// read what the view shows without any control (screen videos, project pictures).
    /// </summary>
    public static Listeners SceneDrawn { get; } = new();

    /// <summary>The interface drawn over everything, recorded before the screen is drawn (the interface system).</summary>
    internal static IScreenInterface? Interface { get; set; }

    /// <summary>
    /// Whether a screen that did not change since the frame before is shown from a copy kept then instead of
    /// being drawn again (on; tests turn it off to compare with the drawn picture).
    /// </summary>
    internal static bool KeepsScreen { get; set; } = true;

    /// <summary>True when the last frame showed the whole screen from its kept copy.</summary>
    internal static bool ShowedKeptScreen { get; set; }

    /// <summary>The direction the light shines in (world space, normalised).</summary>
    public static Vector3 LightDirection
    {
        get => s_lightDirection;
        set => s_lightDirection = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : s_lightDirection;
    }

    public static Color LightColor { get; set; } = new(0.58f, 0.57f, 0.55f);
    public static Color AmbientColor { get; set; } = new(0.5f, 0.51f, 0.55f);

    /// <summary>Draw calls and instances of the last frame, for benchmarks and diagnostics.</summary>
    public static (int drawCalls, int instances) LastFrameStats { get; internal set; }

    /// <summary>
    /// Copies the screen rectangle (origin lower-left, in pixels) of what has been drawn so far this frame
    /// into the texture at (destX, destY); an RGB24 texture gets opaque pixels. Read after the frame is
    /// drawn (an end-of-frame routine) to see the whole frame.
    /// </summary>
    public static void ReadScreen(Texture2D target, Rect source, int destX = 0, int destY = 0)
    {
        int x = (int)MathF.Round(source.X), y = (int)MathF.Round(source.Y);
        int w = (int)MathF.Round(source.Width), h = (int)MathF.Round(source.Height);
        // Clip to the screen: a rectangle past its edges reads only the part that exists.
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Screen.Width, x + w), y1 = Math.Min(Screen.Height, y + h);
        if (x1 <= x0 || y1 <= y0) return;
        s_backend.ReadScreen(target, x0, y0, x1 - x0, y1 - y0, destX + (x0 - x), destY + (y0 - y), target.Format == TextureFormat.RGB24);
    }

    /// <summary>
    /// The pixels drawn so far this frame, whole, as BGRA rows bottom-up (the window's own layout) into
    /// <paramref name="bgra"/> (grown when too small); the picture's size in pixels. The fast read for a
    /// picture a frame.
    /// </summary>
    public static (int width, int height) ReadScreenRaw(ref byte[] bgra) => s_backend.ReadScreenRaw(ref bgra);

    internal static void ResetScene()
    {
        BackdropTexture = null;
        Backdrop.RemoveAll();
        Overlay.RemoveAll();
        SceneDrawn.RemoveAll();
    }
}
