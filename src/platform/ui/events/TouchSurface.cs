using Studio.Platform.Core;

namespace Studio.Platform.UI;

/// <summary>
/// The background behind the interface: receives the presses, drags and releases that no interface element
/// took (the editors' touch surfaces). Every enabled surface gets them; components on the surface's object
/// that implement pointer handlers get them too. It needs no rectangle: it is wherever the interface is not.
/// </summary>
public sealed class TouchSurface : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private static readonly List<TouchSurface> s_all = new();

    public Listeners<PointerEventData> PointerDown { get; private set; } = new();
    public Listeners<PointerEventData> PointerUp { get; private set; } = new();
    public Listeners<PointerEventData> Click { get; private set; } = new();
    public Listeners<PointerEventData> BeginDrag { get; private set; } = new();
    public Listeners<PointerEventData> Drag { get; private set; } = new();
    public Listeners<PointerEventData> EndDrag { get; private set; } = new();

    internal static IReadOnlyList<TouchSurface> All => s_all;

    protected override void OnEnabled() => s_all.Add(this);
    protected override void OnDisabled() => s_all.Remove(this);

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => PointerDown.Invoke(e);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => PointerUp.Invoke(e);
    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Click.Invoke(e);
    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => BeginDrag.Invoke(e);
    void IDragHandler.OnDrag(PointerEventData e) => Drag.Invoke(e);
    void IEndDragHandler.OnEndDrag(PointerEventData e) => EndDrag.Invoke(e);

    internal static void ResetAll() => s_all.Clear();
}
