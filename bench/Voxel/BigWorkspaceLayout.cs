using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Benchmarks.Voxel;

/// <summary>
/// The big project the benchmarks and the big-project window test open: columns of cubes on the board's
/// cells, four to a column (heights 1 to 4), in 8×8 patches of colour and kind, centred on the board.
/// </summary>
internal static class BigWorkspaceLayout
{
    public const int Height = 4;

    public static readonly Color[] Palette =
        [new(0.9f, 0.3f, 0.2f), new(0.2f, 0.6f, 0.9f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.8f, 0.4f), new(0.7f, 0.4f, 0.9f)];

    public static CubeData[] Cubes(int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / (float)Height));
        var cubes = new CubeData[count];
        for (int i = 0; i < count; i++)
        {
            int column = i / Height, x = column % side - side / 2, z = column / side - side / 2, y = 1 + i % Height;
            int patch = (x >> 3) * 7 + (z >> 3) * 13;
            cubes[i] = new CubeData(new Vector3(x, y, z), Palette[(patch % 5 + 5) % 5], ((patch >> 2) % CubeKinds.All.Count + CubeKinds.All.Count) % CubeKinds.All.Count);
        }
        return cubes;
    }
}
