namespace Studio.SharedStrokes;

/// <summary>The state of the stroke scene's background: strokes sample only while it is pressed and still.</summary>
public enum StrokeControllerState
{
    WAITING = 0,
    CLICKING = 1,
    DRAGGING = 2,
}
