using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>What a pointer event handler learns about the pointer (positions in pixels, origin lower-left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement of a scroll event (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object that took the press; null when the press fell on the background.</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The topmost element under the pointer, null over the background.</summary>
    public SceneObject? Hovered { get; internal set; }
}
