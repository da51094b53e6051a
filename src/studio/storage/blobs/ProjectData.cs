namespace Studio.Storage;

/// <summary>The root of a cube-project blob. Elements of <see cref="cubesData"/> read from a blob may be null.</summary>
public sealed class ProjectData
{
    public string? name;
    public CubeData?[]? cubesData;

    public ProjectData(string? name, CubeData?[]? cubesData)
    {
        this.name = name;
        this.cubesData = cubesData;
    }
}
