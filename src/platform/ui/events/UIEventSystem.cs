/*
 * Turns one sampled pointer state per call into interface events. Process hit-tests the element
 * list, updates hover, then runs Press, Move and Release in that order, so a press and release
 * seen in one call still form a full sequence. Press fixes the targets for the whole gesture, and
 * Move and Release use those rather than whatever is under the pointer later. Find picks the
 * receiving object by walking up the parents, and Send or SendBackground delivers to its
 * components. Every pointer event shares one mutable data object.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Input;

namespace Studio.Platform.UI;

/// <summary>
/// Routes the primary pointer (the left button, or the first finger) to the interface once a frame:
/// enter/exit, down, up, click, begin-drag, drag, end-drag and scroll go to the topmost element under the
/// pointer that handles them; presses that no element takes go to the <see cref="TouchSurface"/>s.
/// A press that turns into a drag of another object (a scroll view under a button) is no click.
/// </summary>
internal sealed class UIEventSystem
{
    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public const float DragThreshold = 10f;

    /// <summary>
    /// Reused for each event, so a handler that needs values later must copy them out.
    /// </summary>
    private readonly PointerEventData _data = new();
    /// <summary>
    /// Holds the hit object and all its ancestors, not just the topmost element.
    /// </summary>
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _newHovered = new();
    private bool _pressed, _pressOnBackground, _dragging, _eligibleForClick;
    private SceneObject? _pressTarget, _clickTarget, _dragTarget;

    public SceneObject? Selected { get; private set; }

    public void Process(List<UIItem> items)
    {
        var pos = Input.Input.PointerPosition;
        // Needs the old position, so it must run before the next line overwrites it.
        _data.Delta = pos - _data.Position;
        _data.Position = pos;
        var hit = UITree.Raycast(items, pos)?.SceneObject;
        _data.Hovered = hit;

        UpdateHover(hit);

        if (Input.Input.GetButtonDown()) Press(hit, pos);
        if (_pressed && _data.Delta != Vector2.Zero) Move(pos);
        if (_pressed && !Input.Input.GetButton()) Release(hit);

        if (Input.Input.Wheel != 0 && hit is not null)
        {
            _data.ScrollDelta = Input.Input.Wheel;
            Send<IScrollHandler>(Find<IScrollHandler>(hit), h => h.OnScroll(_data));
            // Cleared again so that events other than scroll carry a zero wheel value.
            _data.ScrollDelta = 0;
        }
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        _pressed = true;
        _dragging = false;
        _eligibleForClick = true;
        _data.PressPosition = pos;
        _data.Dragging = false;
        _pressOnBackground = hit is null;
        // Pressing the background, or an element with no select handler above it, clears the
        // selection.
        SetSelected(hit is null ? null : Find<ISelectHandler>(hit));
        if (_pressOnBackground)
        {
            _pressTarget = _clickTarget = _dragTarget = null;
            _data.PressTarget = null;
            SendBackground<IPointerDownHandler>(h => h.OnPointerDown(_data));
            return;
        }
        _clickTarget = Find<IPointerClickHandler>(hit!);
        // An object that handles only clicks still becomes the press target when nothing from the
        // hit upwards handles the press.
        _pressTarget = Find<IPointerDownHandler>(hit!) ?? _clickTarget;
        _dragTarget = Find<IDragHandler>(hit!);
        _data.PressTarget = _pressTarget;
        Send<IPointerDownHandler>(_pressTarget, h => h.OnPointerDown(_data));
    }

    private void Move(Vector2 pos)
    {
        // The drag target may have been destroyed since the press; a background drag needs no
        // target.
        bool canDrag = _pressOnBackground || _dragTarget.Exists();
        // Measured from the press point, not per frame: pressed at (100, 100), a pointer at (106,
        // 108) is exactly 10 away and starts the drag.
        if (!_dragging && canDrag && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _data.Dragging = true;
            if (_pressOnBackground) SendBackground<IBeginDragHandler>(h => h.OnBeginDrag(_data));
            else
            {
                Send<IBeginDragHandler>(_dragTarget, h => h.OnBeginDrag(_data));
                if (_dragTarget != _pressTarget && _pressTarget.Exists())
                {
                    // The drag belongs to something else (a list being scrolled): the press is over.
                    Send<IPointerUpHandler>(_pressTarget, h => h.OnPointerUp(_data));
                    // Without this, Release would send the same object a second pointer-up.
                    _pressTarget = null;
                    _eligibleForClick = false;
                }
            }
        }
        // The frame that begins a drag also falls through to send its first drag event.
        if (!_dragging) return;
        if (_pressOnBackground) SendBackground<IDragHandler>(h => h.OnDrag(_data));
        else Send<IDragHandler>(_dragTarget, h => h.OnDrag(_data));
    }

    private void Release(SceneObject? hit)
    {
        _pressed = false;
        if (_pressOnBackground)
        {
            SendBackground<IPointerUpHandler>(h => h.OnPointerUp(_data));
            if (hit is null && !_dragging) SendBackground<IPointerClickHandler>(h => h.OnPointerClick(_data));
            if (_dragging) SendBackground<IEndDragHandler>(h => h.OnEndDrag(_data));
        }
        else
        {
            Send<IPointerUpHandler>(_pressTarget, h => h.OnPointerUp(_data));
            // Searches upwards again from the release point, so releasing over another child of
            // the same button still clicks. A drag by the press target itself does not cancel the
            // click.
            if (_eligibleForClick && _clickTarget is not null && hit is not null && Find<IPointerClickHandler>(hit) == _clickTarget)
                Send<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(_data));
            if (_dragging) Send<IEndDragHandler>(_dragTarget, h => h.OnEndDrag(_data));
        }
        _dragging = false;
        _data.Dragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _data.PressTarget = null;
    }

    private void UpdateHover(SceneObject? hit)
    {
        _newHovered.Clear();
        // Because ancestors are included, moving from a panel to its child sends the panel no
        // exit.
        for (var t = hit?.Transform; t is not null; t = t.Parent) _newHovered.Add(t.SceneObject);
        foreach (var o in _hovered)
            if (!_newHovered.Contains(o) && o.Exists()) Send<IPointerExitHandler>(o, h => h.OnPointerExit(_data));
        foreach (var o in _newHovered)
            if (!_hovered.Contains(o)) Send<IPointerEnterHandler>(o, h => h.OnPointerEnter(_data));
        _hovered.Clear();
        _hovered.AddRange(_newHovered);
    }

    public void SetSelected(SceneObject? target)
    {
        if (target == Selected) return;
        var old = Selected;
        // Set before the callbacks, so handlers reading Selected already see the new object.
        Selected = target;
        if (old.Exists()) Send<IDeselectHandler>(old, h => h.OnDeselect());
        if (target.Exists()) Send<ISelectHandler>(target, h => h.OnSelect());
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled component handling T.</summary>
    private static SceneObject? Find<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.SceneObject;
        return null;
    }

    private static void Send<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (!target.Exists()) return;
        // Iterates over a copy, since a handler may add or remove components.
        foreach (var c in target!.Components.ToArray())
        {
            // Checked per component at call time, because an earlier handler may have disabled
            // this one.
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed handling a pointer event: {e}"); }
        }
    }

    private static void SendBackground<T>(Action<T> call) where T : class
    {
        // Copied because a surface that is enabled or disabled by a handler changes the list.
        foreach (var surface in TouchSurface.All.ToArray())
            if (surface.IsActiveAndEnabled) Send(surface.SceneObject, call);
    }

    /// <summary>
    /// Forgets the gesture, hover and selection silently: no up, exit or deselect events are sent.
    /// </summary>
    public void Reset()
    {
        _pressed = _dragging = false;
        _pressTarget = _clickTarget = _dragTarget = null;
        _hovered.Clear();
        Selected = null;
    }
}
