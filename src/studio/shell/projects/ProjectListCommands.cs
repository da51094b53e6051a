namespace Studio.Shell;

/// <summary>The commands the rows of the line-project list call on the scene's line-drawing controller.</summary>
public interface ILineProjectCommands
{
    void LoadProject(string name, int id);
    void DeleteProject(int id);
}

/// <summary>The commands the rows of the shared-stroke list call on the scene's shared stroke controller.</summary>
public interface ISharedStrokeProjectCommands
{
    /// <summary>The name of the shared stroke project that is open.</summary>
    string StrokeProjectName { get; }
    void MPLoadProject(string name, int id);
    void MPDeleteProject(int id);
}
