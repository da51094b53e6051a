namespace Studio.Storage;

/// <summary>The root of a line- or stroke-project blob. Elements of <see cref="strokeData"/> read from a blob may be null.</summary>
public sealed class ProjectStrokeData
{
    public string? name;
    public StrokeData?[]? strokeData;

    public ProjectStrokeData(string? name, StrokeData?[]? strokeData)
    {
        this.name = name;
        this.strokeData = strokeData;
    }
}
