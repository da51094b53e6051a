using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>A networked component of a shared scene whose spawned copies wake themselves (see <see cref="SpawnedCopies"/>).</summary>
public abstract class SessionBehaviour : NetBehaviour
{
    public override void OnSpawnedOnHost()
    {
        base.OnSpawnedOnHost();
        SpawnedCopies.Wake(this);
    }

    public override void OnSpawnedOnClient()
    {
        base.OnSpawnedOnClient();
        SpawnedCopies.Wake(this);
    }
}
