using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>
/// One area of the hue picker (the strip or the square), taking the pointer through the interface events, so
/// whatever lies over it (a dialog's backdrop) takes the press instead.
/// </summary>
internal sealed class PickerArea : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public UIColorPicker? picker;
    public bool isHue;

    public void OnPointerDown(PointerEventData e) => picker?.PressArea(isHue, e.Position);
    public void OnDrag(PointerEventData e) => picker?.DragArea(e.Position);
    public void OnPointerUp(PointerEventData e) => picker?.ReleaseArea(e.Position);
}
