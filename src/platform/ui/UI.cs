using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>Questions about the interface as a whole.</summary>
public static class UI
{
    private static readonly List<UIItem> s_items = new();
    private static int s_hiddenFrame = -1;

    /// <summary>True when an interface element that takes the pointer lies under the pointer.</summary>
    public static bool IsPointerOverInterface() => IsPointOverInterface(Input.Input.PointerPosition);

    /// <summary>True when an interface element that takes the pointer lies under a screen point (pixels, origin lower-left).</summary>
    public static bool IsPointOverInterface(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The topmost graphic under a screen point that takes the pointer, or null.</summary>
    public static UIGraphic? Raycast(Vector2 screenPoint)
    {
        UILayouts.ApplyAll();
        UITree.Collect(s_items);
        var hit = UITree.Raycast(s_items, screenPoint);
        s_items.Clear();
        return hit;
    }

    /// <summary>
    /// Draws no interface in the frame under way, so a picture of the screen taken at its end (a photo) holds
    /// the scene alone: no control, card or notice of any canvas.
    /// </summary>
    public static void HideThisFrame() => s_hiddenFrame = Time.FrameCount;

    internal static bool HiddenThisFrame => s_hiddenFrame == Time.FrameCount;

    internal static void ResetHiding() => s_hiddenFrame = -1;

    /// <summary>The object with the keyboard focus (a text input being edited), or null.</summary>
    public static SceneObject? Selected => UISystem.Current?.Events.Selected;

    /// <summary>Gives the keyboard focus to an object (null: to nobody).</summary>
    public static void Select(SceneObject? target) => UISystem.Current?.Events.SetSelected(target);
}
