using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Voxel;

/// <summary>Throws a pooled cube from its own position every physics step.</summary>
public sealed class CubeSpawner : Behaviour
{
    public ObjectPooler? objectPooler;

    protected override void OnStart() => objectPooler = ObjectPooler.Instance;

    protected override void OnPhysicsStep() =>
        objectPooler?.SpawnFromPool("Cube", Transform.Position, Quaternion.Identity);
}
