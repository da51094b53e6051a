using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Net;
using Studio.Platform.Physics;
using Studio.Platform.Render;

namespace Studio.SharedVoxels;

/// <summary>
/// The networked cube templates of the shared mode, one per cube kind in the editor's order (projects store
/// the index). They are made once and kept across scene loads, inactive, like the session's other
/// templates, so game players made in the lobby can point at them.
/// </summary>
public static class SharedCubeTemplates
{
    public const string FolderName = "SharedCubeTemplates";

    private static SceneObject[]? s_templates;

    /// <summary>The asset name of the template of cube type <paramref name="type"/>, the same on every peer.</summary>
    public static string AssetName(int type) => "SharedCube" + type;

    public static SceneObject[] Get()
    {
        if (s_templates is not null && s_templates.All(t => t.Exists())) return s_templates;
        var folder = new SceneObject(FolderName);
        folder.KeepAcrossLoads();
        // Active templates under an inactive folder: invisible and untouchable, yet every copy comes out active.
        folder.SetActive(false);
        s_templates = CubeKinds.All.Select((kind, i) =>
        {
            var o = new SceneObject("Shared " + kind.Name) { Tag = kind.Tag, Layer = VoxelLayers.Cubes };
            o.Transform.SetParent(folder.Transform, false);
            o.AddComponent<NetObject>(id => id.AssetName = AssetName(i));
            o.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
            o.AddComponent<MeshRenderer>(r => r.SharedMaterial = CubeMaterials.Solid(kind));
            o.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
            o.AddComponent<MPCubeObject>(c => c.currentType = i);
            return o;
        }).ToArray();
        return s_templates;
    }

    /// <summary>Lets a peer's client copy the cubes the host spawns.</summary>
    public static void RegisterWith(NetClient? client)
    {
        if (client is null) return;
        foreach (var t in Get()) client.RegisterTemplate(t);
    }
}
