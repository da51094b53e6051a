using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Voxel;

namespace Studio.Game;

/// <summary>
/// One ghost cell of a floor. Its scene tag is its kind: the first cube of the same tag whose centre comes
/// to lie inside the cell fills it, is fixed in place (no longer deletable), and the cell turns solid.
/// </summary>
public sealed class CubeTemplateObject : Behaviour
{
    public bool isOcuped;
    public Floor? floor;
    public Collider? col;

    protected override void OnStart()
    {
        floor = SceneObject.GetComponentInParent<Floor>();
        col = SceneObject.GetComponentInChildren<Collider>();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Accepts(other)) return;
        isOcuped = true;
        FixInPlace(other.SceneObject);
        if (col is not null) col.IsTrigger = false;
        floor?.FinishFloor();
    }

    /// <summary>
    /// Whether <paramref name="other"/> fills this cell: the cell is still empty, the kinds match, the cube was
    /// placed (not loaded from a project) and its centre is inside the cell, so a cube that merely grazes a
    /// neighbouring cell does not fill that one too.
    /// </summary>
    public bool Accepts(Collider other)
    {
        if (isOcuped || other.SceneObject.Tag != SceneObject.Tag) return false;
        if (other.SceneObject.GetComponent<CubeObject>() is { fromProject: true }) return false;
        return Contains(other.Bounds.Center);
    }

    /// <summary>True when a world point lies inside the cell's box (its own collider, or the unit cube of its object).</summary>
    public bool Contains(Vector3 world)
    {
        var box = col as BoxCollider ?? SceneObject.GetComponentInChildren<BoxCollider>(includeInactive: true);
        var frame = box?.Transform ?? Transform;
        var half = (box?.Size ?? Vector3.One) * 0.5f;
        var p = frame.InverseTransformPoint(world) - (box?.Center ?? Vector3.Zero);
        return MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;
    }

    // A cube that fills a cell can never be deleted.
    private static void FixInPlace(SceneObject cube)
    {
        if (cube.GetComponent<CubeObject>() is { } placed) placed.canBeDeleted = false;
    }
}
