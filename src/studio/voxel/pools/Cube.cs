using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Physics;

namespace Studio.Voxel;

/// <summary>A pooled cube that is thrown upwards, with a little random sideways push, each time it is handed out.</summary>
public sealed class Cube : Behaviour, IPooledObject
{
    public float upForce = 1f;
    public float sideForce = 0.1f;

    public void OnObjectSpawn()
    {
        var body = GetComponent<RigidBody>();
        if (body is null) return;
        // Drawn in the order x, y, z.
        float x = Range(-sideForce, sideForce);
        float y = Range(upForce * 0.5f, upForce);
        float z = Range(-sideForce, sideForce);
        body.Velocity = new Vector3(x, y, z);
    }

    private static float Range(float min, float max) => min + (max - min) * Random.Shared.NextSingle();
}
