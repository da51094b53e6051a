using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Platform.Render;
using Input = Studio.Platform.Input.Input;

namespace Studio.Painting;

/// <summary>
/// Lays dots along the finger's path over the paintable surfaces, each one smoothed towards the touched
/// point by a critically damped spring, so a shaky hand leaves an even line.
/// </summary>
public sealed class DrawLineHandler : Behaviour
{
    public const float MinStep = 0.035f;

    public Vector3 lastPosition, curPosition;
    public List<Vector3> dots = new();
    public SceneObject? dot;
    public int layerMask = Physics.DefaultLayers;
    public float smoothTime = 0.3f;
    [NotCloned] private Vector3 _velocity;

    protected override void OnUpdate()
    {
        if (Input.GetButtonUp()) { dots.Clear(); return; }
        if (!Input.GetButton() || Camera.Main is not { } camera) return;
        if (!Physics.RayCast(camera.ScreenPointToRay(Input.PointerPosition), out var hit, 50f, layerMask)) return;
        curPosition = hit.Point;
        if (dots.Count == 0)
        {
            _velocity = Vector3.Zero;
            AddDot(curPosition);
            return;
        }
        float distance = Vector3.Distance(curPosition, lastPosition);
        Log.Debug($"Dot distance {distance}");
        if (distance <= MinStep) return;
        curPosition = MathEx.SmoothDamp(lastPosition, curPosition, ref _velocity, smoothTime, Time.Delta);
        AddDot(curPosition);
    }

    private void AddDot(Vector3 position)
    {
        dots.Add(position);
        if (dot is not null) SceneObject.Clone(dot, position, Quaternion.Identity);
        lastPosition = position;
    }
}
