using Studio.Shell;
using Studio.Storage;

namespace Studio.Voxel;

// Free building opens a stored cube project straight from the project browser.
public sealed partial class WorldController : IOpensStoredProjects
{
    public ProjectKind StoredKind => ProjectKind.Cubes;

    public void OpenStored(int id, string name)
    {
        tempProjId = id;
        tempProjName = name;
        LoadCubeProject();
    }
}
