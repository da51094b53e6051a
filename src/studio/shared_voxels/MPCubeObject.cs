using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.SharedVoxels;

/// <summary>
/// The part of every shared cube: the index of the template it was made from. The cube's scene object is
/// the networked one; this component only marks it as a shared cube.
/// </summary>
public sealed class MPCubeObject : Behaviour
{
    /// <summary>Not used by the shared mode.</summary>
    public bool canBeDeleted = true;
    /// <summary>Not used by the shared mode.</summary>
    public Material? newMat;
    /// <summary>Not used by the shared mode.</summary>
    public MeshRenderer? rend;
    /// <summary>Index into the cube templates of the template the cube was made from.</summary>
    public int currentType;
}
