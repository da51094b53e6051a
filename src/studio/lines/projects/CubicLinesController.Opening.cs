using Studio.Shell;
using Studio.Storage;

namespace Studio.Lines;

// The line mode opens a stored line project straight from the project browser.
public sealed partial class CubicLinesController : IOpensStoredProjects
{
    public ProjectKind StoredKind => ProjectKind.Lines;

    public void OpenStored(int id, string name)
    {
        tempProjId = id;
        tempProjName = name;
        LoadProject();
    }
}
