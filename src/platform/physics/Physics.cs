using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Physics;

/// <summary>
/// Ray tests and overlap queries against the colliders of every loaded scene, and the world's gravity.
/// Layer masks select layers by bit: bit i is <see cref="SceneObject.Layer"/> i. Trigger volumes are hit
/// like solids; disabled colliders and colliders on inactive objects are never hit. A ray that starts
/// inside a box or sphere does not hit it.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>The layer that the usual ray tests skip (see <see cref="DefaultLayers"/>).</summary>
    public const int IgnoreRaysLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaysLayer"/>.</summary>
    public const int DefaultLayers = ~(1 << IgnoreRaysLayer);

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> (a hit exactly at the limit counts).</summary>
    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        PhysicsWorld.Current.RayCast(ray, out hit, maxDistance, layerMask);

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first (one per collider).</summary>
    public static RayHit[] RayCastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RayHit>();
        PhysicsWorld.Current.RayCastAll(ray, maxDistance, layerMask, hits);
        return hits.ToArray();
    }

    /// <summary>Like <see cref="RayCastAll(Ray, float, int)"/> into a caller's list (cleared first), without allocating.</summary>
    public static int RayCastAll(Ray ray, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        results.Clear();
        PhysicsWorld.Current.RayCastAll(ray, maxDistance, layerMask, results);
        return results.Count;
    }

    /// <summary>The colliders that overlap a sphere (touching is not overlapping), into a caller's list (cleared first).</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        results.Clear();
        PhysicsWorld.Current.Overlap(ConvexShape.Sphere(center, MathF.Abs(radius)), layerMask, results);
        return results.Count;
    }

    /// <summary>The colliders that overlap a box given by centre, half-size and rotation, into a caller's list (cleared first).</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = AllLayers)
    {
        results.Clear();
        var m = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        PhysicsWorld.Current.Overlap(ConvexShape.Of(Obb.FromLocal(Vector3.Zero, halfExtents * 2f, m)), layerMask, results);
        return results.Count;
    }

    /// <summary>
    /// Brings the index up to date with every transform that moved. Queries and steps do this themselves;
    /// there is no need to call it, except to take its cost at a chosen moment.
    /// </summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();
}
