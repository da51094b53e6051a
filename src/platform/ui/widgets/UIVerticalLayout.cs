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

    /// <summary>
    /// When set, the layout sizes its parent (the panel behind a column of controls, its pivot on its top
    /// edge) to hold the rows, keeping the panel's bottom edge at least this many canvas units above the
    /// canvas's bottom. Rows that do not fit there share the shortfall: those keeping their own height shrink
    /// together, to <see cref="MinRowScale"/> of it at most. So a column that gains a row still ends above the
    /// controls below it, in any window.
    /// </summary>
    public float? FitParentAbove { get; set; }

    public float MinRowScale { get; set; } = 0.75f;

    // The height each row had before this layout first shrank it, so a shrink is never applied to a shrunk row.
    private readonly Dictionary<UIRect, float> _natural = new();
    private readonly List<(UIRect rect, float height, bool own)> _rows = new();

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
        // Laid out twice a frame: the rows go into a kept list.
        var rows = _rows;
        rows.Clear();
        var children = Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var co = children[c].SceneObject;
            if (!co.ActiveSelf || co.IsMarkedForDestroy) continue;
            var r = co.GetComponent<UIRect>();
            if (r is null || co.GetComponent<UILayoutElement>() is { IgnoreLayout: true }) continue;
            var element = co.GetComponent<UILayoutElement>();
            float height = element switch
            {
                { PreferredHeight: > 0 } => element.PreferredHeight,
                { FitToText: true } when co.GetComponent<UIText>() is { } text =>
                    text.PreferredSize(ControlChildWidth ? own.Size.X - PaddingLeft - PaddingRight : r.Size.X).Y,
                _ => FitParentAbove is null ? r.Size.Y : NaturalHeight(r),
            };
            rows.Add((r, height, element is null or { PreferredHeight: <= 0, FitToText: false }));
        }
        float scale = FitParentAbove is { } above ? FitParent(own, rows, above) : 1f;

        float y = PaddingTop;
        for (int i = 0; i < rows.Count; i++)
        {
            var (r, natural, keepsOwn) = rows[i];
            float height = keepsOwn ? natural * scale : natural;
            if (i > 0) y += Spacing;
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
        rows.Clear();
        if (FitHeight) own.Size = own.Size with { Y = y };
    }

    private float NaturalHeight(UIRect row)
    {
        if (!_natural.TryGetValue(row, out var height)) _natural[row] = height = row.Size.Y;
        return height;
    }

    /// <summary>Sizes the parent to the rows within the room above <paramref name="above"/>; the scale for the rows that keep their own height.</summary>
    private float FitParent(UIRect own, List<(UIRect rect, float height, bool own)> rows, float above)
    {
        if (own.Parent is not { } panel || own.Canvas is not { } canvas) return 1f;
        float fixedPart = PaddingTop + PaddingBottom + Spacing * Math.Max(0, rows.Count - 1), shrinkable = 0;
        foreach (var (_, height, keepsOwn) in rows)
            if (keepsOwn) shrinkable += height; else fixedPart += height;
        // The panel's own padding around this layout (its rect inside the panel) counts as fixed too.
        fixedPart += panel.Size.Y - own.Size.Y;
        var screen = panel.ScreenRect;
        float top = (screen.Y + screen.Height) / MathF.Max(canvas.ScaleFactor, 1e-6f);
        float room = top - above;
        float scale = shrinkable <= 0 || fixedPart + shrinkable <= room ? 1f
            : Math.Clamp((room - fixedPart) / shrinkable, Math.Clamp(MinRowScale, 0f, 1f), 1f);
        panel.Size = panel.Size with { Y = fixedPart + shrinkable * scale };
        return scale;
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
