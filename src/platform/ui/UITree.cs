using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>One graphic of the interface in drawing order, with what the hierarchy above it says about it.</summary>
internal readonly record struct UIItem(UIGraphic Graphic, Rect ScreenRect, Vector2 PixelScale, float Alpha, Rect? Clip, bool BlocksRaycasts);

/// <summary>
/// Walks the canvases in drawing order (ascending sort order, then hierarchy order, parents before
/// children), so the last item that contains a point is the topmost one there.
/// </summary>
internal static class UITree
{
    // Walked twice a frame: the lists are indexed and the canvases sorted in a kept list, so it makes no garbage.
    private static readonly List<Canvas> s_canvases = new();

    public static void Collect(List<UIItem> items)
    {
        items.Clear();
        // A canvas below another one is a root of its own: it covers the screen with its own scale.
        var canvases = s_canvases;
        canvases.Clear();
        var all = Canvas.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) canvases.Add(all[i]);
        SortStable(canvases);
        try
        {
            foreach (var canvas in canvases)
            {
                var rect = canvas.GetComponent<UIRect>();
                if (rect is null) continue;
                var (origin, scale) = rect.ScreenMapping();
                Walk(canvas.SceneObject, rect, origin, scale, 1f, null, true, items);
            }
        }
        finally { canvases.Clear(); }
    }

    // Ascending sort order; canvases of one order keep the order they were enabled in (a handful: insertion).
    private static void SortStable(List<Canvas> canvases)
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            for (; j >= 0 && canvases[j].SortOrder > c.SortOrder; j--) canvases[j + 1] = canvases[j];
            canvases[j + 1] = c;
        }
    }

    private static void Walk(SceneObject obj, UIRect rect, Vector2 origin, Vector2 scale, float alpha, Rect? clip, bool blocks, List<UIItem> items)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        }
        // A panel faded out completely is gone for the pointer too, not an invisible wall.
        if (alpha <= 0.001f) blocks = false;
        var local = rect.Rect;
        var a = origin + scale * local.Min;
        var b = origin + scale * local.Max;
        var screen = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        if (obj.GetComponent<UIMask>() is { IsActiveAndEnabled: true })
            clip = clip is { } outer ? outer.Intersect(screen) : screen;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIGraphic graphic && graphic.IsActiveAndEnabled)
                items.Add(new UIItem(graphic, screen, scale, alpha, clip, blocks));
        var size = local.Size;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var co = child.SceneObject;
            if (!co.ActiveSelf || co.IsDestroyed || co.GetComponent<Canvas>() is not null) continue;
            var cr = co.GetComponent<UIRect>();
            if (cr is null) continue;
            var min = local.Min + cr.AnchorMin * size;
            var max = local.Min + cr.AnchorMax * size;
            var pivot = min + (max - min) * cr.Pivot + cr.AnchoredPosition;
            var own = new Vector2(child.LocalScale.X, child.LocalScale.Y);
            Walk(co, cr, origin + scale * pivot, scale * own, alpha, clip, blocks, items);
        }
    }

    /// <summary>The topmost graphic under a screen point that takes the pointer, or null.</summary>
    public static UIGraphic? Raycast(List<UIItem> items, Vector2 point)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Graphic.RaycastTarget || !it.BlocksRaycasts) continue;
            if (it.Clip is { } clip && !clip.Contains(point)) continue;
            if (it.Graphic.Hit(point, it.ScreenRect)) return it.Graphic;
        }
        return null;
    }
}
