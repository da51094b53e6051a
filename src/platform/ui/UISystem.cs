using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Platform.UI;

/// <summary>
/// The interface's part in the frame: after input is polled it lays out and routes pointer events. The
/// renderer has it record every canvas's drawing before the 3D is drawn and draw it on top after
/// (<see cref="IScreenInterface"/>), so a still screen can be shown from a kept copy.
/// </summary>
public sealed class UISystem : IEngineSystem, IScreenInterface
{
    private readonly List<UIItem> _items = new();
    private UIPainter? _painter;

    public UISystem()
    {
        Canvas.ResetAll();
        TouchSurface.ResetAll();
        UILayouts.ResetAll();
        UI.ResetHiding();
        Current = this;
        Graphics.Interface = this;
    }

    internal static UISystem? Current { get; private set; }
    internal UIEventSystem Events { get; } = new();

    public void BeginFrame()
    {
        UILayouts.ApplyAll();
        UITree.Collect(_items);
        Events.Process(_items);
        _items.Clear();
    }

    // Headless runs draw nothing, so they record nothing either.
    bool IScreenInterface.Record() => !UIPainter.CanDraw || RecordFrame();

    /// <summary>Lays out and records every canvas's drawing; true when it equals the frame before's.</summary>
    internal bool RecordFrame()
    {
        _painter ??= new UIPainter();
        bool hidden = UI.HiddenThisFrame;
        _painter.BeginFrame(hidden);
        if (!hidden)
        {
            UILayouts.ApplyAll();
            UITree.Collect(_items);
            foreach (var item in _items)
            {
                if (item.Alpha <= 0.002f) continue;
                if (item.Clip is { } clip && !clip.Overlaps(item.ScreenRect)) continue;
                _painter.SetClip(item.Clip);
                try { item.Graphic.Draw(new DrawContext(_painter, item.ScreenRect, item.PixelScale, item.Alpha)); }
                catch (Exception e) { Log.Error($"{item.Graphic.GetType().Name} on '{item.Graphic.SceneObject.Name}' failed to draw: {e.Message}"); }
            }
            _items.Clear();
        }
        return _painter.EndFrame();
    }

    void IScreenInterface.Draw() => _painter?.Replay();

    public void Shutdown()
    {
        Events.Reset();
        _painter?.Dispose();
        _painter = null;
        if (Current == this) Current = null;
        if (Graphics.Interface == this) Graphics.Interface = null;
    }
}
