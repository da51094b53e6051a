using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.SharedStrokes;

/// <summary>
/// The line button: while it is held the local player's line grows. Going down first calls the installed
/// operation (the local player asks for a new line), then marks the button held.
/// </summary>
public sealed class MPLinesHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public delegate void OnButtonDownDelegate();

    public static bool buttonPressed;
    public static OnButtonDownDelegate? onButtonDownDelegate;

    public void OnPointerDown(PointerEventData e) => OnButtonDown();
    public void OnPointerUp(PointerEventData e) => OnButtonUp();

    public void OnButtonDown()
    {
        onButtonDownDelegate?.Invoke();
        buttonPressed = true;
    }

    public void OnButtonUp() => buttonPressed = false;

    protected override void OnDestroyed()
    {
        onButtonDownDelegate = null;
        buttonPressed = false;
    }
}
