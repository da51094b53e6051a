using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;

namespace Studio.Exports;

/// <summary>
/// The frame exported files use: the printed sheet's centre at the origin, its plane the floor (y up), in
/// metres. The room is built to the sheet's scale (an A4 sheet lying landscape is
/// <see cref="SyntheticRoom.TargetWidth"/> units wide), so one world unit is the same length everywhere.
/// </summary>
public readonly record struct SheetFrame(Matrix4x4 WorldToSheet)
{
    /// <summary>The printed sheet's real width: A4 lying landscape.</summary>
    public const float SheetWidthMetres = 0.297f;

    public const float MetresPerUnit = SheetWidthMetres / SyntheticRoom.TargetWidth;

    /// <summary>The frame of <paramref name="sheet"/> (a target's object, or what stands for it), or of the world's origin.</summary>
    public static SheetFrame Of(Transform? sheet) =>
        new((sheet?.WorldToLocal ?? Matrix4x4.Identity) * Matrix4x4.CreateScale(MetresPerUnit));

    /// <summary>The frame of the first image target of the scene, printed ones first.</summary>
    public static SheetFrame OfScene()
    {
        var targets = Scenes.Active.FindAll<ImageTarget>();
        var sheet = targets.FirstOrDefault(t => t.Kind == ImageTargetKind.Printed) ?? targets.FirstOrDefault();
        return Of(sheet?.Transform);
    }

    /// <summary>
    /// The frame of the nearest target above <paramref name="t"/>; else of its parent, which stands for the
    /// sheet (the game parks the workspace's root in front of the camera while the target is lost).
    /// </summary>
    public static SheetFrame Above(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<ImageTarget>() is not null) return Of(p);
        return Of(t.Parent);
    }

    public Vector3 Point(Vector3 world) => Vector3.Transform(world, WorldToSheet);
    public Vector3 Vector(Vector3 world) => Vector3.TransformNormal(world, WorldToSheet);
}
