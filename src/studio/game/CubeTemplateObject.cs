using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Voxel;

namespace Studio.Game;

/// <summary>
/// One ghost cell of a floor. Its scene tag is its kind: the first cube of the same tag that enters its
/// trigger volume fills it, is fixed in place (no longer deletable), and the cell turns solid.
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
        if (isOcuped || other.SceneObject.Tag != SceneObject.Tag) return;
        isOcuped = true;
        FixInPlace(other.SceneObject);
        if (col is not null) col.IsTrigger = false;
        floor?.FinishFloor();
    }

    // A cube that fills a cell can never be deleted.
    private static void FixInPlace(SceneObject cube)
    {
        if (cube.GetComponent<CubeObject>() is { } placed) placed.canBeDeleted = false;
    }
}
