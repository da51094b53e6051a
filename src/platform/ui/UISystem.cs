using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// The interface's part in the frame: after input is polled it lays out and routes pointer events; after
/// the 3D scene is drawn it draws every canvas on top.
/// </summary>
public sealed class UISystem : IEngineSystem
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

    public void Render()
    {
        if (!UIPainter.CanDraw || UI.HiddenThisFrame) return;
        _painter ??= new UIPainter();
        _painter.BeginFrame();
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
        _painter.EndFrame();
        _items.Clear();
    }

    public void Shutdown()
    {
        Events.Reset();
        _painter?.Dispose();
        _painter = null;
        if (Current == this) Current = null;
    }
}
