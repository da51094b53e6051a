using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.SharedVoxels;
using Studio.Voxel;

namespace Studio.Exports;

/// <summary>
/// The one place the exports read cubes from a scene: every cube standing on a workspace, in the workspace's
/// own grid units, whether kept in the workspace's chunks (loaded and put-back cubes are records there, not
/// scene objects), placed by the editor or shared in a session.
/// </summary>
public static class CubeSource
{
    public static IReadOnlyList<CubeLook> Looks { get; } = CubeKinds.All.Select(k => new CubeLook(k.Name, CubeArt.Face(k))).ToArray();

    public static IReadOnlyList<string> KindNames { get; } = CubeKinds.All.Select(k => k.Name).ToArray();

    /// <summary>The cubes on <paramref name="workspace"/> and the pose of its grid in the sheet's frame.</summary>
    public static CubeSet Read(Transform workspace)
    {
        var cubes = new List<ExportCube>();
        foreach (var child in workspace.Children)
        {
            var o = child.SceneObject;
            if (!o.ActiveInHierarchy || o.IsDestroyed || o.IsMarkedForDestroy) continue;
            if (o.GetComponent<CubeGrid>() is { } grid)
            {
                foreach (var kept in grid.InOrder()) cubes.Add(new ExportCube(kept.Position, kept.Colour, kept.Kind));
                continue;
            }
            if (o.GetComponent<CubeObject>() is { } cube)
                cubes.Add(new ExportCube(child.LocalPosition, ColourOf(o), cube.curType));
            else if (o.GetComponent<MPCubeObject>() is { } shared)
                cubes.Add(new ExportCube(child.LocalPosition, MPCubeHandler.ColourOf(o), shared.currentType));
        }
        return new CubeSet(cubes, Looks, workspace.LocalToWorld * SheetFrame.Above(workspace).WorldToSheet);
    }

    // What the cube shows, read without giving it a material of its own.
    private static Color ColourOf(SceneObject cube) =>
        (cube.GetComponent<CubeObject>()?.rend ?? cube.GetComponent<MeshRenderer>())?.SharedMaterial?.Color ?? Material.Default.Color;
}
