using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Voxel;

/// <summary>
/// The part of every placed cube: whether the delete tool may remove it, its template index, and in the game
/// the check that marks a cube that did not settle into a ghost cell.
/// </summary>
public sealed class CubeObject : Behaviour
{
    /// <summary>Time a ghost cell gets to register a new cube before the cube counts as misplaced.</summary>
    public const float FailCheckDelay = 0.05f;

    /// <summary>Outcomes raised with <see cref="performCubeSound"/>.</summary>
    public const int SettledSound = 0, FailSound = 2;

    public bool canBeDeleted = true;
    /// <summary>The fail material, shown by a cube that did not settle into a cell.</summary>
    public Material? newMat;
    /// <summary>Index of the cube's template among the editor's cube templates; stored in projects.</summary>
    public int curType;
    /// <summary>
    /// Rebuilt from a stored project rather than placed: in the game it never fills a ghost cell and, having
    /// cost nothing, gives no cube back when it is deleted.
    /// </summary>
    public bool fromProject;
    [NotCloned] public MeshRenderer? rend;
    public readonly Listeners<int> performCubeSound = new();

    protected override void OnCreated() => rend = GetComponent<MeshRenderer>();

    public void SetFailColor() => StartRoutine(WaitForSetFailCube());

    private IEnumerator<Wait> WaitForSetFailCube()
    {
        yield return Wait.Seconds(FailCheckDelay);
        if (canBeDeleted)
        {
            if (rend is not null && newMat is not null) rend.Material = newMat;
            performCubeSound.Invoke(FailSound);
        }
        else
        {
            performCubeSound.Invoke(SettledSound);
        }
    }
}
