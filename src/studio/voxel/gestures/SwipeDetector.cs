using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Input;
using Studio.Platform.UI;

namespace Studio.Voxel;

/// <summary>
/// Turns the touches on its surface into two process-wide events: a swipe whenever a single finger has moved
/// more than <see cref="minDistanceForSwipe"/> pixels along an axis since the last report, and a zoom step
/// whenever the spread of two fingers changes.
/// </summary>
public sealed class SwipeDetector : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Finger spread = squared pixel distance divided by this.</summary>
    public const float SpreadDivisor = 3000f;

    public static readonly Listeners<SwipeData> OnSwipe = new();
    public static readonly Listeners<ZoomData> OnZoom = new();

    public Vector2 fingerDownPosition;
    public Vector2 fingerUpPosition;
    [NotCloned] public Vector2[] fingers = new Vector2[2];
    public float lastFingerDistance;
    public bool detectSwipeOnlyAfterRelease;
    public float minDistanceForSwipe = 20f;
    public bool isDragging;

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnPress();
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnRelease();

    /// <summary>Press on the detector's surface.</summary>
    public void OnPress() => isDragging = true;

    /// <summary>Release on the detector's surface.</summary>
    public void OnRelease() => isDragging = false;

    protected override void OnUpdate() => ProcessTouches(Input.Touches);

    /// <summary>One frame of the gesture rules over the touches of that frame, in finger order.</summary>
    public void ProcessTouches(IReadOnlyList<Touch> touches)
    {
        if (!(isDragging || IsWheelPinchOverWorkspace(touches)) || touches.Count is < 1 or > 2) return;
        if (touches.Count == 2)
        {
            for (int i = 0; i < 2; i++)
            {
                fingers[i] = touches[i].Position;
                // Each finger that moved is one zoom step, so a frame may give two.
                if (touches[i].Phase == TouchPhase.Moved && FingersDistance() != lastFingerDistance) DetectZoom();
            }
            return;
        }
        var touch = touches[0];
        if (touch.Phase == TouchPhase.Began)
        {
            fingerUpPosition = touch.Position;
            fingerDownPosition = touch.Position;
        }
        if (!detectSwipeOnlyAfterRelease && touch.Phase == TouchPhase.Moved)
        {
            fingerDownPosition = touch.Position;
            DetectSwipe();
        }
    }

    // The mouse wheel pinches with the button up, so no press reaches the surface: it counts when the
    // pointer is over the workspace rather than over a widget.
    private static bool IsWheelPinchOverWorkspace(IReadOnlyList<Touch> touches) =>
        touches.Count == 2 && !Input.GetButton(PointerButton.Left) && !UI.IsPointerOverInterface();

    public float FingersDistance() => Vector2.DistanceSquared(fingers[0], fingers[1]) / SpreadDivisor;

    public void DetectZoom()
    {
        float spread = FingersDistance();
        SendZoom(lastFingerDistance - spread > 0 ? ZoomDirection.In : ZoomDirection.Out, spread);
        lastFingerDistance = spread;
    }

    public void SendZoom(ZoomDirection direction, float distance) => OnZoom.Invoke(new ZoomData(distance, direction));

    public void DetectSwipe()
    {
        if (!SwipeDistanceCheckMet()) return;
        if (IsVerticalSwipe())
        {
            var direction = fingerDownPosition.Y - fingerUpPosition.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
            SendSwipe(direction, VerticalMovementDistance());
        }
        else
        {
            var direction = fingerDownPosition.X - fingerUpPosition.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
            SendSwipe(direction, HorizontalMovementDistance());
        }
        fingerUpPosition = fingerDownPosition;
    }

    public bool SwipeDistanceCheckMet() =>
        VerticalMovementDistance() > minDistanceForSwipe || HorizontalMovementDistance() > minDistanceForSwipe;

    public bool IsVerticalSwipe() => VerticalMovementDistance() > HorizontalMovementDistance();

    public float VerticalMovementDistance() => MathF.Abs(fingerDownPosition.Y - fingerUpPosition.Y);

    public float HorizontalMovementDistance() => MathF.Abs(fingerDownPosition.X - fingerUpPosition.X);

    public void SendSwipe(SwipeDirection direction, float distance) =>
        OnSwipe.Invoke(new SwipeData(fingerDownPosition, fingerUpPosition, direction, distance));
}
