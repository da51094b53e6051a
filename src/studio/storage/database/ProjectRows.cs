namespace Studio.Storage;

/// <summary>A row of the line-project table; made without a row it has id 0 and no name.</summary>
public sealed record Project(int id, string? name)
{
    public Project() : this(0, null) { }
}

/// <summary>A row of the line-project table, as listed for the shared stroke projects.</summary>
public sealed record StrokeProject(int id, string strName);

/// <summary>A row of the cube-project table.</summary>
public sealed record CubeProject(int id, string name);
