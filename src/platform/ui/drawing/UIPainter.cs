using System.Numerics;
using Raylib_cs;
using Studio.Platform.Core;
using Color = Studio.Platform.Core.Color;
using RColor = Raylib_cs.Color;
using Texture2D = Studio.Platform.Render.Texture2D;

namespace Studio.Platform.UI;

/// <summary>
/// Draws the interface with raylib's 2D calls. Everything takes screen pixels with the origin lower-left;
/// only here does y turn to raylib's downward convention. Each frame's calls are recorded first
/// (<see cref="List"/>) and drawn by <see cref="Replay"/>, so a frame whose interface equals the one before
/// can show it kept instead. Without a window it draws nothing, so headless runs lay out and route events
/// the same way without a GPU.
/// </summary>
public sealed class UIPainter : IDisposable
{
    private readonly FontCache _fonts = new();
    private readonly UITextureCache _textures = new();
    private Rect? _clip;
    private TextMeasure? _measure;
    private int _measuredVersion;

    /// <summary>True while a window is open to draw into.</summary>
    public static bool CanDraw
    {
        get
        {
            try { return Raylib.IsWindowReady(); }
            catch (DllNotFoundException) { return false; }
        }
    }

    /// <summary>This frame's drawing, recorded by the calls below and drawn by <see cref="Replay"/>.</summary>
    internal UIDisplayList List { get; } = new();

    /// <summary>Starts recording this frame's drawing (<paramref name="hidden"/>: none this frame).</summary>
    internal void BeginFrame(bool hidden = false)
    {
        _clip = null;
        List.Begin(Screen.Width, Screen.Height, FontCache.Version, hidden);
        if (!CanDraw) return;
        // Characters first met last frame join the atlases now, all at once. Layouts are cached per
        // measure, so a new measure (a new target: delegates compare by target and method) re-measures them.
        FontCache.Commit(Time.FrameCount);
        if (FontCache.Version != _measuredVersion) (_measure, _measuredVersion) = (null, FontCache.Version);
        TextMeasures.Current = _measure ??= new FontMeasure(this).Measure;
    }

    private sealed class FontMeasure(UIPainter painter)
    {
        public float Measure(string text, float size, bool bold) => painter.Measure(text, size, bold);
    }

    /// <summary>Ends the recording; true when it is the same as the frame before's.</summary>
    internal bool EndFrame()
    {
        SetClip(null);
        return List.SameAsBefore();
    }

    public float Measure(string text, float size, bool bold)
    {
        if (text.Length == 0) return 0;
        var font = _fonts.Get(size, bold);
        if (font is not { } f) return TextMeasures.Approximate(text, size, bold);
        return Raylib.MeasureTextEx(f, FontCache.Prepare(text, bold), size, Spacing(size)).X;
    }

    private static float Spacing(float size) => size * 0.01f;

    /// <summary>Limits drawing to a screen rectangle (null: the whole screen).</summary>
    public void SetClip(Rect? clip)
    {
        if (clip == _clip) return;
        _clip = clip;
        List.Add(clip is { } r ? new UIDrawCall(UIDrawKind.Clip, r, default, default, 0, 0, null, 0, default, null, false) : default(UIDrawCall) with { Kind = UIDrawKind.NoClip });
    }

    public void FillRect(Rect r, Color c, float radius = 0)
    {
        if (c.A <= 0.002f || r.Width <= 0 || r.Height <= 0) return;
        List.Add(new UIDrawCall(UIDrawKind.FillRect, r, default, c, 0, radius, null, 0, default, null, false));
    }

    public void StrokeRect(Rect r, Color c, float width, float radius = 0)
    {
        if (c.A <= 0.002f || r.Width <= 0 || r.Height <= 0 || width <= 0) return;
        List.Add(new UIDrawCall(UIDrawKind.StrokeRect, r, default, c, width, radius, null, 0, default, null, false));
    }

    public void FillCircle(Vector2 centre, float radius, Color c)
    {
        if (c.A <= 0.002f || radius <= 0) return;
        List.Add(new UIDrawCall(UIDrawKind.FillCircle, new Rect(centre.X, centre.Y, 0, 0), default, c, radius, 0, null, 0, default, null, false));
    }

    /// <summary>Draws part of a texture; <paramref name="source"/> is in texture pixels, rows counted from the bottom.</summary>
    public void DrawTexture(Texture2D texture, Rect source, Rect dest, Color tint)
    {
        if (tint.A <= 0.002f || dest.Width <= 0 || dest.Height <= 0) return;
        List.Add(new UIDrawCall(UIDrawKind.Texture, dest, source, tint, 0, 0, texture, texture.Version, texture.Filter, null, false));
    }

    /// <summary>
    /// Draws a line of text with its top-left corner at <paramref name="topLeft"/>: every character the font
    /// has as itself (one it had not rasterised yet from the next frame on), any other as the replacement mark.
    /// </summary>
    public void DrawText(string text, Vector2 topLeft, float size, Color c, bool bold = false)
    {
        if (text.Length == 0 || c.A <= 0.002f) return;
        List.Add(new UIDrawCall(UIDrawKind.Text, new Rect(topLeft.X, topLeft.Y, 0, 0), default, c, size, 0, null, 0, default, text, bold));
    }

    /// <summary>Draws this frame's recorded calls in the window (nothing without one).</summary>
    internal void Replay()
    {
        if (!CanDraw) return;
        bool clipped = false;
        foreach (ref readonly var call in List.Calls)
        {
            switch (call.Kind)
            {
                case UIDrawKind.Clip:
                    if (clipped) Raylib.EndScissorMode();
                    Scissor(call.Rect);
                    clipped = true;
                    break;
                case UIDrawKind.NoClip:
                    if (clipped) Raylib.EndScissorMode();
                    clipped = false;
                    break;
                case UIDrawKind.FillRect: Fill(call.Rect, call.Color, call.Radius); break;
                case UIDrawKind.StrokeRect: Stroke(call.Rect, call.Color, call.Size, call.Radius); break;
                case UIDrawKind.FillCircle:
                    Raylib.DrawCircleV(new Vector2(call.Rect.X, Screen.Height - call.Rect.Y), call.Size, ToRaylib(call.Color));
                    break;
                case UIDrawKind.Texture: Texture(call.Texture!, call.Source, call.Rect, call.Color); break;
                case UIDrawKind.Text: Text(call.Text!, new Vector2(call.Rect.X, call.Rect.Y), call.Size, call.Color, call.Bold); break;
            }
        }
        if (clipped) Raylib.EndScissorMode();
    }

    private static void Scissor(Rect r)
    {
        int x0 = (int)MathF.Floor(r.X), x1 = (int)MathF.Ceiling(r.XMax);
        int top = (int)MathF.Floor(Screen.Height - r.YMax), bottom = (int)MathF.Ceiling(Screen.Height - r.Y);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private static void Fill(Rect r, Color c, float radius)
    {
        var rec = ToRaylib(r);
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f) Raylib.DrawRectangleRec(rec, ToRaylib(c));
        else Raylib.DrawRectangleRounded(rec, radius * 2f / MathF.Min(r.Width, r.Height), Segments(radius), ToRaylib(c));
    }

    private static void Stroke(Rect r, Color c, float width, float radius)
    {
        var rec = ToRaylib(r);
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.5f) Raylib.DrawRectangleLinesEx(rec, width, ToRaylib(c));
        else Raylib.DrawRectangleRoundedLinesEx(rec, radius * 2f / MathF.Min(r.Width, r.Height), Segments(radius), width, ToRaylib(c));
    }

    private void Texture(Texture2D texture, Rect source, Rect dest, Color tint)
    {
        var tex = _textures.Get(texture);
        // Uploaded top row first: flip the source rectangle's rows.
        var src = new Rectangle(source.X, texture.Height - source.YMax, source.Width, source.Height);
        Raylib.DrawTexturePro(tex, src, ToRaylib(dest), Vector2.Zero, 0, ToRaylib(tint));
    }

    private void Text(string text, Vector2 topLeft, float size, Color c, bool bold)
    {
        var pos = new Vector2(MathF.Round(topLeft.X), MathF.Round(Screen.Height - topLeft.Y));
        if (_fonts.Get(size, bold) is { } font) Raylib.DrawTextEx(font, FontCache.Prepare(text, bold), pos, size, Spacing(size), ToRaylib(c));
        else Raylib.DrawText(text, (int)pos.X, (int)pos.Y, (int)size, ToRaylib(c));
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 4, 16);

    private static Rectangle ToRaylib(Rect r) => new(r.X, Screen.Height - r.YMax, r.Width, r.Height);

    internal static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
        TextMeasures.Current = TextMeasures.Approximate;
    }
}
