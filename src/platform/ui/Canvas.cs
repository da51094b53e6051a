using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// The root of an interface drawn over the whole screen. Layout is in canvas units: the canvas is scaled
/// from its reference resolution so a layout made for 1280×720 reads the same at any window size, and
/// fits whole in any shape of window (<see cref="Expand"/>).
/// Canvases draw in ascending <see cref="SortOrder"/>, after the 3D scene.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> s_all = new();

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>
    /// With <see cref="Expand"/> (the default) the canvas is scaled so the whole reference area fits on the
    /// screen: a layout made for 1280×720 never runs off a window of another shape, it gains room along the
    /// longer side instead. Otherwise this blends: 0 scales with the width, 1 with the height.
    /// </summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public bool Expand { get; set; } = true;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Screen.Width / MathF.Max(1, ReferenceResolution.X);
            float h = Screen.Height / MathF.Max(1, ReferenceResolution.Y);
            if (Expand) return MathF.Min(w, h);
            return MathF.Pow(2, MathF.Log2(w) + (MathF.Log2(h) - MathF.Log2(w)) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    internal static IReadOnlyList<Canvas> All => s_all;

    protected override void OnCreated()
    {
        if (GetComponent<UIRect>() is null) SceneObject.AddComponent<UIRect>();
    }

    protected override void OnEnabled() => s_all.Add(this);
    protected override void OnDisabled() => s_all.Remove(this);

    internal static void ResetAll() => s_all.Clear();
}
