namespace Studio.Platform.UI;

/// <summary>Clips the element and its children to its rectangle, for drawing and for the pointer (scroll viewports).</summary>
public sealed class UIMask : Core.Component;
