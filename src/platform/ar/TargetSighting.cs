using System.Numerics;

namespace Studio.Platform.AR;

/// <summary>How much of a target the device camera sees in one frame.</summary>
public enum Sighting { None, Limited, Full }

/// <summary>
/// Judges what the camera sees of a flat target: a grid of points on the sheet is tested against the
/// picture's bounds and against the room (something in between hides a point); the sheet's apparent size
/// and its angle to the view decide the rest.
/// </summary>
public static class TargetSighting
{
    private const int Grid = 8;
    /// <summary>Below this share of the sheet in view the target is not found at all.</summary>
    public const float MinVisible = 0.2f;
    /// <summary>Below this share it is found but mostly cut off.</summary>
    public const float FullVisible = 0.65f;
    /// <summary>Sheets smaller than this share of the picture's height are too small or too far.</summary>
    public const float MinApparentSize = 0.15f;
    /// <summary>Beyond this angle between the sheet's normal and the view the sheet is not recognised.</summary>
    public const float MaxAngle = 80f;
    /// <summary>Beyond this angle it is seen at a grazing angle.</summary>
    public const float GrazingAngle = 65f;

    public static Sighting Evaluate(DeviceCamera camera, SyntheticRoom room, Vector3 center, Quaternion rotation, Vector2 size)
    {
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        var toCamera = camera.Position - center;
        float distance = toCamera.Length();
        if (distance < 1e-4f) return Sighting.None;
        float cos = Vector3.Dot(normal, toCamera / distance);
        if (cos <= MathF.Cos(MaxAngle * MathF.PI / 180f)) return Sighting.None;

        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float apparent = MathF.Max(size.X, size.Y) / (2f * distance * tan);
        if (apparent < MinApparentSize) return Sighting.None;

        float visible = VisibleShare(camera, room, center, rotation, size);
        if (visible < MinVisible) return Sighting.None;
        if (visible < FullVisible || cos < MathF.Cos(GrazingAngle * MathF.PI / 180f)) return Sighting.Limited;
        return Sighting.Full;
    }

    /// <summary>The share of sample points of the sheet that are inside the picture and not hidden.</summary>
    public static float VisibleShare(DeviceCamera camera, SyntheticRoom room, Vector3 center, Quaternion rotation, Vector2 size)
    {
        var normal = Vector3.Transform(Vector3.UnitY, rotation);
        int seen = 0;
        for (int j = 0; j < Grid; j++)
            for (int i = 0; i < Grid; i++)
            {
                var local = new Vector3(((i + 0.5f) / Grid - 0.5f) * size.X, 0f, ((j + 0.5f) / Grid - 0.5f) * size.Y);
                // Just above the surface, so the sheet itself (or the table under it) never hides the point.
                var p = center + Vector3.Transform(local, rotation) + normal * 0.05f;
                var v = camera.Project(p);
                if (v.Z <= 0f || MathF.Abs(v.X) > 1f || MathF.Abs(v.Y) > 1f) continue;
                var toPoint = p - camera.Position;
                float d = toPoint.Length();
                if (room.Raycast(camera.Position, toPoint / d, d, out _)) continue;
                seen++;
            }
        return seen / (float)(Grid * Grid);
    }
}
