using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Physics;
using Studio.Platform.Render;

namespace Studio.SharedVoxels;

/// <summary>
/// The simplest shared cube spawner: a press places one cube centred on the rounded point under the
/// pointer, with no tools and no offset along the face; the spawn alone brings it to every device.
/// </summary>
public sealed class MPCubesHandler : NetBehaviour
{
    public const float RayLength = 100f;

    public Camera? mainCamera;
    /// <summary>The one cube template it creates.</summary>
    public SceneObject? cubeTemplate;

    private static readonly RemoteCall<MPCubesHandler, Vector3> s_CmdSpawnCube =
        RemoteCall.Command<MPCubesHandler, Vector3>("CmdSpawnCube", static (h, pos) => h.SpawnOnServer(pos));

    public void CmdSpawnCube(Vector3 pos) => s_CmdSpawnCube.Send(this, pos);

    public override void OnAuthorityGained() => mainCamera = Camera.Main;

    protected override void OnUpdate()
    {
        if (!HasAuthority || !Platform.Input.Input.GetButtonDown()) return;
        var camera = mainCamera.Exists() ? mainCamera : Camera.Main;
        if (camera is null) return;
        if (!Physics.RayCast(camera.ScreenPointToRay(Platform.Input.Input.PointerPosition), out var hit, RayLength)) return;
        Log.Info($"Hit at {hit.Point}");
        CmdSpawnCube(MathEx.RoundHalfEven(hit.Point));
    }

    private void SpawnOnServer(Vector3 pos)
    {
        if (!cubeTemplate.Exists() || !float.IsFinite(pos.X + pos.Y + pos.Z)) { Log.Warning($"Cube at {pos} refused"); return; }
        var cube = SceneObject.Clone(cubeTemplate!, pos, Quaternion.Identity);
        if (Identity.Manager?.server is not { Active: true } server || !server.Spawn(cube))
        {
            Log.Error("The cube could not be spawned");
            cube.Destroy();
        }
    }
}
