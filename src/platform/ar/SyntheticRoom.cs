using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.AR;

/// <summary>
/// The small room the device camera looks at: floor, walls, ceiling, a table with the printed target on it,
/// and a few objects, all axis-aligned boxes. One unit is about 3 cm: the printed sheet is 10 units wide,
/// the table top is the plane y = 0 and the printed target's centre is the world origin.
/// </summary>
public sealed class SyntheticRoom
{
    public const float TargetWidth = 10f;
    public const float TargetHeight = TargetWidth * TargetArt.Height / TargetArt.Width;
    /// <summary>The table top's height.</summary>
    public const float TableTop = 0f;

    private static SyntheticRoom? s_default;

    public SyntheticRoom(IReadOnlyList<RoomBox> boxes, Vector3 targetPosition, Quaternion targetRotation, Vector2 targetSize)
    {
        Boxes = boxes;
        _boxes = boxes.ToArray();
        TargetPosition = targetPosition;
        TargetRotation = targetRotation;
        TargetSize = targetSize;
    }

    public IReadOnlyList<RoomBox> Boxes { get; }
    private readonly RoomBox[] _boxes;

    /// <summary>The printed target's centre on its sheet's top surface; its local y is the sheet's normal, +z its top edge.</summary>
    public Vector3 TargetPosition { get; }
    public Quaternion TargetRotation { get; }
    /// <summary>Width (local x) and height (local z) of the printed target.</summary>
    public Vector2 TargetSize { get; }

    /// <summary>Where the device camera starts: above the table's near edge, looking down at the target.</summary>
    public Vector3 StartPosition { get; } = new(0f, 14f, -17f);
    public float StartYaw { get; } = 0f;
    public float StartPitch { get; } = 40f;

    /// <summary>The room the app uses, built once.</summary>
    public static SyntheticRoom Default => s_default ??= Build();

    private static SyntheticRoom Build()
    {
        var wall = RoomArt.Wall();
        var wood = RoomArt.TableWood();
        var boxes = new List<RoomBox>
        {
            new("floor", new(-60, -25, -50), new(60, -24, 50), Color.White) { TopTexture = RoomArt.FloorPlanks(), TileSize = 12f },
            new("ceiling", new(-60, 56, -50), new(60, 57, 50), Color.White) { SideTexture = RoomArt.Ceiling(), TileSize = 20f },
            new("wall back", new(-60, -24, 50), new(60, 56, 51), Color.White) { SideTexture = wall, TileSize = 16f },
            new("wall front", new(-60, -24, -51), new(60, 56, -50), Color.White) { SideTexture = wall, TileSize = 16f },
            new("wall left", new(-61, -24, -50), new(-60, 56, 50), Color.White) { SideTexture = wall, TileSize = 16f },
            new("wall right", new(60, -24, -50), new(61, 56, 50), Color.White) { SideTexture = wall, TileSize = 16f },
            new("table top", new(-20, -1.2f, -9), new(20, TableTop, 17), Color.White) { SideTexture = wood, TileSize = 14f },
            new("rug", new(-25, -24, -20), new(25, -23.9f, 28), Color.White) { TopTexture = RoomArt.Rug() },
            new("painting", new(-12, 14, 49.4f), new(12, 30, 50), Color.White) { SideTexture = RoomArt.Painting() },
            new("book", new(-17, TableTop, 4), new(-11, 1.6f, 12), new Color(0.55f, 0.10f, 0.12f)) { TopTexture = RoomArt.BookCover() },
            new("mug", new(11, TableTop, 9), new(14, 4f, 12), new Color(0.20f, 0.55f, 0.75f)),
            new("pencil case", new(9, TableTop, -6), new(17, 1.4f, -3.5f), new Color(0.30f, 0.30f, 0.34f)),
            new("shelf", new(52, -24, 10), new(60, 16, 34), new Color(0.55f, 0.40f, 0.28f)),
            new("plant pot", new(53, 16, 18), new(58, 22, 24), new Color(0.75f, 0.40f, 0.25f)),
        };
        foreach (var (x, z) in new[] { (-18.5f, -7.5f), (18.5f, -7.5f), (-18.5f, 15.5f), (18.5f, 15.5f) })
            boxes.Add(new RoomBox("table leg", new(x - 0.8f, -24, z - 0.8f), new(x + 0.8f, -1.2f, z + 0.8f), new Color(0.55f, 0.42f, 0.30f)));

        var size = new Vector2(TargetWidth, TargetHeight);
        const float sheet = 0.04f;
        boxes.Add(new RoomBox("printed target", new(-size.X / 2, TableTop, -size.Y / 2), new(size.X / 2, TableTop + sheet, size.Y / 2), Color.White)
        {
            TopTexture = TargetArt.Texture,
        });
        return new SyntheticRoom(boxes, new Vector3(0, TableTop + sheet, 0), Quaternion.Identity, size);
    }

    /// <summary>The space a person can move the camera in: inside the walls, a hand's width from them.</summary>
    public Vector3 InteriorMin { get; } = new(-58, -22, -48);
    public Vector3 InteriorMax { get; } = new(58, 54, 48);

    public Vector3 KeepInside(Vector3 p) => Vector3.Clamp(p, InteriorMin, InteriorMax);

    /// <summary>The nearest surface along a ray, if any within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RoomHit hit)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        var inv = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        foreach (var b in _boxes)
        {
            if (!Slab(origin, inv, b.Min, b.Max, best, out float t, out int axis)) continue;
            best = t;
            found = true;
            hit = new RoomHit(b, t, axis, direction);
        }
        if (found) hit = hit with { Point = origin + direction * hit.Distance };
        return found;
    }

    /// <summary>Ray against box (slab test); the entry distance and the axis of the face entered. Rays starting inside hit nothing.</summary>
    private static bool Slab(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT, out float tEnter, out int axis)
    {
        tEnter = 0; axis = -1;
        float tx0 = (min.X - o.X) * inv.X, tx1 = (max.X - o.X) * inv.X;
        if (tx0 > tx1) (tx0, tx1) = (tx1, tx0);
        float ty0 = (min.Y - o.Y) * inv.Y, ty1 = (max.Y - o.Y) * inv.Y;
        if (ty0 > ty1) (ty0, ty1) = (ty1, ty0);
        float tz0 = (min.Z - o.Z) * inv.Z, tz1 = (max.Z - o.Z) * inv.Z;
        if (tz0 > tz1) (tz0, tz1) = (tz1, tz0);
        // NaN (a ray along a face's plane) fails every comparison and so never wins.
        float t0 = tx0; axis = 0;
        if (ty0 > t0) { t0 = ty0; axis = 1; }
        if (tz0 > t0) { t0 = tz0; axis = 2; }
        float t1 = MathF.Min(tx1, MathF.Min(ty1, tz1));
        if (!(t0 <= t1) || t0 <= 0f || t0 >= maxT) return false;
        tEnter = t0;
        return true;
    }
}

/// <summary>Where a ray met the room: the box, the distance, and the outward normal of the face.</summary>
public readonly record struct RoomHit(RoomBox Box, float Distance, int Axis, Vector3 RayDirection)
{
    public Vector3 Point { get; init; }

    public Vector3 Normal => Axis switch
    {
        0 => new(-MathF.Sign(RayDirection.X), 0, 0),
        1 => new(0, -MathF.Sign(RayDirection.Y), 0),
        _ => new(0, 0, -MathF.Sign(RayDirection.Z)),
    };
}
