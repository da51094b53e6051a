namespace Studio.Shell;

/// <summary>The commands the rows of the line-project list call on the scene's line-drawing controller.</summary>
public interface ILineProjectCommands
{
    /// <summary>The name of the row whose load or delete is being asked about.</summary>
    string PickedProjectName { get; }
    /// <summary>The project folder an export, import or folder deletion is being asked about.</summary>
    string FolderInQuestion { get; }
    void LoadProject(string name, int id);
    void DeleteProject(int id, string name);
}

/// <summary>The commands the rows of the shared-stroke list call on the scene's shared stroke controller.</summary>
public interface ISharedStrokeProjectCommands
{
    /// <summary>The name of the shared stroke project that is open.</summary>
    string StrokeProjectName { get; }
    void MPLoadProject(string name, int id);
    void MPDeleteProject(int id);
}
