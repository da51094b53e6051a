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
        Log.Info($"Dot distance {distance}");
        if (distance <= MinStep) return;
        curPosition = SmoothDamp(lastPosition, curPosition, ref _velocity, smoothTime, Time.Delta);
        AddDot(curPosition);
    }

    private void AddDot(Vector3 position)
    {
        dots.Add(position);
        if (dot is not null) SceneObject.Clone(dot, position, Quaternion.Identity);
        lastPosition = position;
    }

    /// <summary>A critically damped spring from <paramref name="current"/> towards <paramref name="target"/>, carrying its velocity between calls.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = deltaTime > 0 ? (result - target) / deltaTime : Vector3.Zero;
        }
        return result;
    }
}
