using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// Stacks the active children from the top down with spacing and padding (project lists, room lists).
/// Children take the container's inner width; each keeps its height, or takes the preferred height of a
/// <see cref="UILayoutElement"/> on it. With <see cref="FitHeight"/> the container grows to its children.
/// </summary>
public sealed class UIVerticalLayout : Component
{
    public float Spacing { get; set; } = Theme.Spacing;
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public bool ControlChildWidth { get; set; } = true;
    public bool FitHeight { get; set; }

    public float Padding
    {
        set => PaddingLeft = PaddingRight = PaddingTop = PaddingBottom = value;
    }

    protected override void OnEnabled() => UILayouts.Add(this);
    protected override void OnDisabled() => UILayouts.Remove(this);

    internal void Apply()
    {
        var own = GetComponent<UIRect>();
        if (own is null) return;
        float y = PaddingTop;
        int shown = 0;
        foreach (var child in Transform.Children)
        {
            var co = child.SceneObject;
            if (!co.ActiveSelf || co.IsMarkedForDestroy) continue;
            var r = co.GetComponent<UIRect>();
            if (r is null || co.GetComponent<UILayoutElement>() is { IgnoreLayout: true }) continue;
            if (shown++ > 0) y += Spacing;
            var element = co.GetComponent<UILayoutElement>();
            float height = element switch
            {
                { PreferredHeight: > 0 } => element.PreferredHeight,
                { FitToText: true } when co.GetComponent<UIText>() is { } text =>
                    text.PreferredSize(ControlChildWidth ? own.Size.X - PaddingLeft - PaddingRight : r.Size.X).Y,
                _ => r.Size.Y,
            };
            if (ControlChildWidth)
            {
                r.AnchorMin = new Vector2(0, 1);
                r.AnchorMax = new Vector2(1, 1);
                r.Pivot = new Vector2(0.5f, 1);
                r.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), height);
                r.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) * 0.5f, -y);
            }
            else
            {
                r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
                r.Pivot = new Vector2(0, 1);
                r.SizeDelta = r.SizeDelta with { Y = height };
                r.AnchoredPosition = new Vector2(PaddingLeft, -y);
            }
            y += height;
        }
        y += PaddingBottom;
        if (FitHeight) own.Size = own.Size with { Y = y };
    }
}

/// <summary>Sets how a layout container treats this child.</summary>
public sealed class UILayoutElement : Component
{
    /// <summary>Height in a vertical layout; 0 keeps the child's own height.</summary>
    public float PreferredHeight { get; set; }
    /// <summary>Take the height the child's text needs at the layout's width (a growing log).</summary>
    public bool FitToText { get; set; }
    public bool IgnoreLayout { get; set; }
}

/// <summary>The enabled layout containers, applied deepest first so a container sees its children's sizes.</summary>
internal static class UILayouts
{
    private static readonly List<UIVerticalLayout> s_all = new();
    // Applied from a kept copy (a layout may add or remove others), deepest first, stable among equals.
    private static readonly List<(UIVerticalLayout Layout, int Depth)> s_order = new();

    public static void Add(UIVerticalLayout l) => s_all.Add(l);
    public static void Remove(UIVerticalLayout l) => s_all.Remove(l);
    public static void ResetAll() => s_all.Clear();

    public static void ApplyAll()
    {
        if (s_all.Count == 0) return;
        var order = s_order;
        order.Clear();
        foreach (var l in s_all)
        {
            var entry = (l, Depth(l));
            int j = order.Count;
            while (j > 0 && order[j - 1].Depth < entry.Item2) j--;
            order.Insert(j, entry);
        }
        try
        {
            foreach (var (l, _) in order)
                if (l.IsActiveAndEnabled) l.Apply();
        }
        finally { order.Clear(); }
    }

    private static int Depth(Component c)
    {
        int d = 0;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent) d++;
        return d;
    }
}
