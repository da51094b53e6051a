using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Input;
using UserInput = Studio.Platform.Input.Input;

namespace Studio.Platform.AR;

/// <summary>
/// The virtual camera held over the synthetic room: its pose is what the tracker and the camera picture
/// see. A person moves it (hold the right mouse button and drag to look around, W/A/S/D to move across,
/// Q/E to go down/up, Shift to go faster); scripts and tests set its pose directly.
/// </summary>
public sealed class DeviceCamera
{
    public const float MaxPitch = 89f;

    private float _yaw, _pitch;

    /// <summary>Vertical field of view of the picture, in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Width over height of the picture.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    public Vector3 Position { get; set; }

    /// <summary>Degrees about the vertical axis; 0 looks along +z, 90 along +x.</summary>
    public float Yaw { get => _yaw; set => _yaw = MathEx.NormalizeAngle(value); }
    /// <summary>Degrees of looking down (negative: up), kept within ±89.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, -MaxPitch, MaxPitch); }

    public Quaternion Rotation => MathEx.FromEuler(_pitch, _yaw, 0f);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Degrees turned per pixel of drag while looking around.</summary>
    public float LookSpeed { get; set; } = 0.25f;
    /// <summary>Units per second when moving with the keys.</summary>
    public float MoveSpeed { get; set; } = 12f;

    public void SetPose(Vector3 position, float yaw, float pitch)
    {
        Position = position;
        Yaw = yaw;
        Pitch = pitch;
    }

    /// <summary>Turns the camera to look at a point (no roll).</summary>
    public void LookAt(Vector3 point)
    {
        var d = point - Position;
        if (d.LengthSquared() < 1e-10f) return;
        d = Vector3.Normalize(d);
        Yaw = MathF.Atan2(d.X, d.Z) / MathEx.Deg2Rad;
        Pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) / MathEx.Deg2Rad;
    }

    /// <summary>Starts at the room's viewpoint over the table.</summary>
    public void ResetTo(SyntheticRoom room) => SetPose(room.StartPosition, room.StartYaw, room.StartPitch);

    /// <summary>A world point in picture coordinates (-1..1 inside the picture) and its depth along the view.</summary>
    public Vector3 Project(Vector3 world)
    {
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        float tan = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        return new(v.X / (z * tan * Aspect), v.Y / (z * tan), v.Z);
    }

    /// <summary>The person's controls, read once a frame.</summary>
    internal void ApplyControls(float dt, bool keys = true)
    {
        if (UserInput.GetButton(PointerButton.Right) && !UserInput.GetButtonDown(PointerButton.Right))
        {
            var d = UserInput.PointerDelta; // y up: dragging up looks up
            Yaw += d.X * LookSpeed;
            Pitch -= d.Y * LookSpeed;
        }
        if (!keys) return;
        var move = Vector3.Zero;
        var flatForward = new Vector3(MathF.Sin(_yaw * MathEx.Deg2Rad), 0, MathF.Cos(_yaw * MathEx.Deg2Rad));
        var flatRight = new Vector3(flatForward.Z, 0, -flatForward.X);
        if (UserInput.GetKey(Key.W)) move += flatForward;
        if (UserInput.GetKey(Key.S)) move -= flatForward;
        if (UserInput.GetKey(Key.D)) move += flatRight;
        if (UserInput.GetKey(Key.A)) move -= flatRight;
        if (UserInput.GetKey(Key.E)) move += Vector3.UnitY;
        if (UserInput.GetKey(Key.Q)) move -= Vector3.UnitY;
        if (move == Vector3.Zero) return;
        float speed = MoveSpeed * (UserInput.GetKey(Key.LeftShift) || UserInput.GetKey(Key.RightShift) ? 3f : 1f);
        Position += Vector3.Normalize(move) * speed * dt;
    }
}
