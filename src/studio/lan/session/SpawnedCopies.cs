using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>
/// Templates are kept inactive so they never run; the copies the network layer makes of them inherit that,
/// so each session behaviour wakes its own copy once it is spawned.
/// </summary>
internal static class SpawnedCopies
{
    public static void Wake(NetBehaviour b)
    {
        if (!b.SceneObject.ActiveSelf) b.SceneObject.SetActive(true);
    }
}
