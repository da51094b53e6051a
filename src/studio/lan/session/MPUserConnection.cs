using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.Lan;

/// <summary>Part of a participant's game player: on the host it spawns the participant's marker once the connection is ready.</summary>
public sealed class MPUserConnection : SessionBehaviour
{
    public SceneObject? userTemplate;
    public SceneObject? myPlayer;

    protected override void OnStart()
    {
        if (IsServer) SpawnPlayer();
    }

    public void SpawnPlayer() => StartRoutine(SpawningPlayer());

    private IEnumerator<Wait> SpawningPlayer()
    {
        var conn = ConnectionToOwner;
        while (conn is null || !conn.IsReady)
        {
            yield return Wait.NextFrame;
            conn ??= ConnectionToOwner;
        }
        yield return Wait.EndOfFrame;
        if (userTemplate is null || Identity.Manager?.server is not { } server) yield break;
        var marker = SceneObject.Clone(userTemplate);
        marker.SetActive(true);
        server.SpawnWithAuthority(marker, conn);
    }
}
