using System.Numerics;

namespace Studio.Platform.Input;

/// <summary>
/// Turns mouse input into touches, so touch code runs on a desktop and from scripts:
/// <list type="bullet">
/// <item>finger 0 is the left mouse button at the pointer;</item>
/// <item>holding Ctrl while the left button is down adds finger 1, mirrored about the point where the
/// pinch started, so dragging away from that point spreads the two fingers and dragging back pinches;</item>
/// <item>the wheel, with the left button up, is a pinch about the pointer: each notch spreads (away from the
/// user) or closes (towards) two fingers; the pinch ends a short while after the wheel stops.</item>
/// </list>
/// A finger reported as Ended is gone in the next frame.
/// </summary>
internal sealed class TouchEmulator
{
    /// <summary>Finger spread in pixels at the start of a wheel pinch, and its change per wheel notch.</summary>
    internal const float WheelPinchStart = 300f, WheelPinchStep = 24f;
    /// <summary>Frames without wheel movement after which a wheel pinch ends.</summary>
    internal const int WheelPinchIdleFrames = 12;

    private readonly List<Touch> _touches = new();
    private Finger _primary, _mirror, _wheelA, _wheelB;
    private Vector2 _mirrorAnchor, _wheelCentre;
    private float _wheelSpread;
    private int _wheelIdle;

    public IReadOnlyList<Touch> Touches => _touches;

    private struct Finger
    {
        public bool Down;
        public Vector2 Position, Start;
    }

    public void Update(InputState now)
    {
        _touches.Clear();
        bool left = now.Buttons[(int)PointerButton.Left];
        bool ctrl = now.Keys.Contains(Key.LeftControl) || now.Keys.Contains(Key.RightControl);
        var p = now.PointerPosition;

        Step(ref _primary, 0, left, p);

        if (left && ctrl && !_mirror.Down) _mirrorAnchor = p;
        Step(ref _mirror, 1, left && ctrl, 2 * _mirrorAnchor - p);

        // A wheel pinch only while no finger is down, so it never mixes with a real drag. Its first notch
        // puts the fingers down; each further notch moves them.
        bool wheelNow = now.Wheel != 0 && !left && (_wheelA.Down || _touches.Count == 0);
        if (wheelNow)
        {
            if (!_wheelA.Down) { _wheelSpread = WheelPinchStart; _wheelCentre = p; }
            else _wheelSpread = Math.Clamp(_wheelSpread + now.Wheel * WheelPinchStep, 2f, 4000f);
            _wheelIdle = 0;
        }
        bool wheelActive = wheelNow || (_wheelA.Down && !left && ++_wheelIdle <= WheelPinchIdleFrames);
        var half = new Vector2(_wheelSpread * 0.5f, 0);
        Step(ref _wheelA, 0, wheelActive, _wheelCentre - half);
        Step(ref _wheelB, 1, wheelActive, _wheelCentre + half);
    }

    private void Step(ref Finger f, int id, bool down, Vector2 position)
    {
        if (down && !f.Down)
        {
            f = new Finger { Down = true, Position = position, Start = position };
            _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began) { StartPosition = position });
        }
        else if (down)
        {
            var delta = position - f.Position;
            f.Position = position;
            var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(id, position, delta, phase) { StartPosition = f.Start });
        }
        else if (f.Down)
        {
            f.Down = false;
            _touches.Add(new Touch(id, f.Position, Vector2.Zero, TouchPhase.Ended) { StartPosition = f.Start });
        }
    }

    public void Reset()
    {
        _touches.Clear();
        _primary = _mirror = _wheelA = _wheelB = default;
    }
}
