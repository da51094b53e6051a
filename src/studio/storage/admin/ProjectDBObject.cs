using Studio.Platform.Core;

namespace Studio.Storage;

/// <summary>A row of the administration listing.</summary>
public sealed class ProjectDBObject : Behaviour
{
    public string idText = "", nameText = "";

    public void SetProject(string _Id, string _Name)
    {
        idText = _Id;
        nameText = _Name;
    }
}
