using Studio.Platform.Core;
using Texture2D = Studio.Platform.Render.Texture2D;

namespace Studio.Platform.UI;

/// <summary>The kinds of interface drawing call a display list holds.</summary>
internal enum UIDrawKind : byte { Clip, NoClip, FillRect, StrokeRect, FillCircle, Texture, Text }

/// <summary>
/// One recorded call: its rectangle (a circle's centre in X, Y), a second rectangle (a texture's source), the
/// colour, a size (radius, stroke width or text size), a second size (a rectangle's corner radius), the texture
/// with its version and filter, or the text (held by reference, compared by value) and its weight.
/// </summary>
internal readonly record struct UIDrawCall(
    UIDrawKind Kind, Rect Rect, Rect Source, Color Color, float Size, float Radius,
    Texture2D? Texture, int TextureVersion, Render.TextureFilter Filter, string? Text, bool Bold);

/// <summary>
/// The interface's drawing for one frame as a list of calls, and whether it is the same as the frame
/// before's: the same calls in the same order on a screen of the same size with the same font atlases draw
/// the same pixels, so a still interface need not be drawn again.
/// </summary>
internal sealed class UIDisplayList
{
    private readonly record struct Header(int Width, int Height, int FontVersion, bool Hidden);

    private UIDrawCall[] _calls = new UIDrawCall[256];
    private UIDrawCall[] _before = new UIDrawCall[256];
    private int _count, _beforeCount = -1;
    private Header _header, _beforeHeader;
    private bool _forgotten = true;

    internal ReadOnlySpan<UIDrawCall> Calls => _calls.AsSpan(0, _count);

    /// <summary>Starts this frame's list; the one recorded before is kept to compare with.</summary>
    public void Begin(int width, int height, int fontVersion, bool hidden)
    {
        (_calls, _before) = (_before, _calls);
        (_beforeCount, _count) = (_forgotten ? -1 : _count, 0);
        _forgotten = false;
        _beforeHeader = _header;
        _header = new Header(width, height, fontVersion, hidden);
    }

    public void Add(in UIDrawCall call)
    {
        if (_count == _calls.Length) Array.Resize(ref _calls, _count * 2);
        _calls[_count++] = call;
    }

    /// <summary>True when this frame's list equals the frame before's (false on the first frame and after <see cref="Forget"/>).</summary>
    public bool SameAsBefore()
    {
        if (_beforeCount != _count || _header != _beforeHeader) return false;
        return Calls.SequenceEqual(_before.AsSpan(0, _beforeCount));
    }

    /// <summary>Forgets the list before, so the next comparison differs.</summary>
    public void Forget() => _forgotten = true;
}
