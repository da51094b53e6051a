using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Storage;

/// <summary>A stored cube: workspace-local position, colour without alpha, and its template index.</summary>
public sealed class CubeData
{
    public float[] position;
    public float[] color;
    public int curType;

    public CubeData(Vector3 position, Color color, int curType)
    {
        this.position = [position.X, position.Y, position.Z];
        this.color = [color.R, color.G, color.B];
        this.curType = curType;
    }

    public CubeData(Vector3 position, Color color) : this(position, color, 0) { }

    /// <summary>A record as read back from a blob; the arrays are kept as they are.</summary>
    public CubeData(float[] position, float[] color, int curType)
    {
        this.position = position;
        this.color = color;
        this.curType = curType;
    }

    public Vector3 Position => new(position[0], position[1], position[2]);

    /// <summary>The stored colour; alpha is not stored and reads back as 1.</summary>
    public Color Color => new(color[0], color[1], color[2], 1f);
}
