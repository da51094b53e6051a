using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Net;

namespace Studio.SharedVoxels;

/// <summary>Which cube tool the shared voxel game player carries.</summary>
public enum SharedCubeTool
{
    /// <summary>The full cube handler: place, delete, shared projects.</summary>
    Handler,
    /// <summary>The simpler spawner that reads the interface's tap and sends a position only.</summary>
    Controller,
    /// <summary>The simplest: a press places a cube at the rounded point under the pointer.</summary>
    ClickSpawner,
}

/// <summary>
/// The voxel game player of a session with its cube tool: a variant of the lobby's voxel player template,
/// made on every peer when the shared scene is built (before the host makes any game player there), so
/// every peer knows the variant the host spawns.
/// </summary>
public static class SharedVoxelPlayers
{
    public const string FolderName = "SharedVoxelPlayers";

    /// <summary>The tool the next shared scene's game players carry; tests select the others.</summary>
    public static SharedCubeTool Tool { get; set; } = SharedCubeTool.Handler;

    /// <summary>Makes the lobby's play scene use the variant for <see cref="Tool"/>, and lets its client copy it and the cubes.</summary>
    public static SceneObject Prepare(LobbyBase lobby, SceneObject? voxelPlayer)
    {
        var variant = Variant(lobby.Transform, voxelPlayer, Tool);
        lobby.gamePlayerTemplate = variant;
        lobby.client?.RegisterTemplate(variant);
        SharedCubeTemplates.RegisterWith(lobby.client);
        return variant;
    }

    /// <summary>The variant of <paramref name="basePlayer"/> (or of a bare networked player) carrying <paramref name="tool"/>.</summary>
    public static SceneObject Variant(Transform keptUnder, SceneObject? basePlayer, SharedCubeTool tool)
    {
        string name = (basePlayer?.Name ?? "VoxelPlayer") + "+" + tool;
        var folder = keptUnder.Find(FolderName)?.SceneObject;
        if (folder is null)
        {
            folder = new SceneObject(FolderName);
            folder.Transform.SetParent(keptUnder, keepWorldPose: false);
            folder.SetActive(false);
        }
        if (folder.Transform.Find(name)?.SceneObject is { } made) return made;

        var variant = basePlayer is not null ? SceneObject.Clone(basePlayer, folder.Transform) : new SceneObject(name);
        if (basePlayer is null) variant.Transform.SetParent(folder.Transform, keepWorldPose: false);
        variant.Name = name;
        // Active under the inactive folder, so the copies made from it come out active.
        variant.SetActive(true);
        if (variant.GetComponent<NetObject>() is { } identity) identity.AssetName = name;
        else variant.AddComponent<NetObject>(i => i.AssetName = name);
        Equip(variant, tool);
        return variant;
    }

    private static void Equip(SceneObject player, SharedCubeTool tool)
    {
        var cubes = SharedCubeTemplates.Get();
        switch (tool)
        {
            case SharedCubeTool.Handler:
                player.AddComponent<MPCubeHandler>(h => { h.cubes = cubes; h.layerMask = VoxelLayers.TapMask; });
                break;
            case SharedCubeTool.Controller:
                player.AddComponent<MPCubesController>(c => { c.cubes = cubes; c.curCubeType = CubeKinds.Brick; c.layerMask = VoxelLayers.TapMask; });
                break;
            case SharedCubeTool.ClickSpawner:
                player.AddComponent<MPCubesHandler>(h => h.cubeTemplate = cubes[CubeKinds.Brick]);
                break;
        }
    }
}
