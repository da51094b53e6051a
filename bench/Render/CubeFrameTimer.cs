using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Benchmarks.Render;

/// <summary>How the benchmark's cubes are laid out.</summary>
public enum CubeLayout
{
    /// <summary>Unit cubes in columns on a grid, as a voxel build is: neighbours hide many faces.</summary>
    Terrain,
    /// <summary>Every cube apart from the others: every outward face is drawn.</summary>
    Scattered,
}

/// <summary>What moves from frame to frame while the cubes are drawn.</summary>
public enum CubeMotion
{
    /// <summary>Nothing: a still frame.</summary>
    Still,
    /// <summary>The workspace holding the cubes, a little each frame, as the vision tracker's smoothing moves it.</summary>
    Workspace,
}

/// <summary>
/// Times whole frames of a window drawing a block of cubes placed in a workspace, each with its own material
/// copy and colour (as the cube editor makes them), lit, at the app's window settings. Needs a display (xvfb-run).
/// </summary>
public sealed class CubeFrameTimer : WindowFrameTimer
{
    private readonly CubeMotion _motion;
    private Transform? _workspace;
    private int _frame;

    public CubeFrameTimer(int cubes, CubeLayout layout = CubeLayout.Terrain, CubeMotion motion = CubeMotion.Still) : base($"{cubes} cubes", 1f / 60f)
    {
        _motion = motion;
        Scenes.Register("Cubes", _ => _workspace = Build(cubes, layout));
        Scenes.LoadImmediately("Cubes");
    }

    protected override void BeforeFrame()
    {
        if (_motion != CubeMotion.Workspace || _workspace is null) return;
        // A wobble of a millimetre and a tenth of a degree, never the same pose twice in a row.
        float t = ++_frame * 0.37f;
        _workspace.SetPositionAndRotation(new Vector3(MathF.Sin(t), 0, MathF.Cos(t)) * 0.001f, MathEx.FromEuler(0, MathF.Sin(t) * 0.1f, 0));
    }

    /// <summary>The camera (tagged main) and the cubes placed in a workspace; returns the workspace.</summary>
    internal static Transform Build(int count, CubeLayout layout)
    {
        var random = new Random(1);
        var cells = layout == CubeLayout.Terrain ? Terrain(count, random) : Scattered(count, random);
        var min = cells[0]; var max = cells[0];
        foreach (var c in cells) { min = Vector3.Min(min, c); max = Vector3.Max(max, c); }
        var centre = (min + max) * 0.5f;
        float radius = Vector3.Distance(min, max) * 0.5f;
        var cam = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = centre + new Vector3(0f, radius * 0.9f, -radius * 1.25f);
        cam.Transform.LookAt(centre);

        var shared = new Material(Color.White, "Cube");
        var workspace = new SceneObject("Workspace").Transform;
        foreach (var cell in cells)
        {
            var cube = new SceneObject("Cube");
            cube.Transform.SetParent(workspace, false);
            cube.Transform.LocalPosition = cell;
            cube.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
            var r = cube.AddComponent<MeshRenderer>();
            r.SharedMaterial = shared;
            r.Material.Color = Color.FromHsv((float)random.NextDouble(), 0.6f, 0.9f);
        }
        return workspace;
    }

    /// <summary>Columns of unit cubes on a grid with rolling heights: the shape of a voxel build.</summary>
    private static List<Vector3> Terrain(int count, Random random)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / 2.5f));
        var cells = new List<Vector3>(count);
        var phase = (float)random.NextDouble() * 6f;
        while (cells.Count < count)
            for (int x = 0; x < side && cells.Count < count; x++)
                for (int z = 0; z < side && cells.Count < count; z++)
                {
                    int h = 1 + (int)(2.5f + 1.5f * MathF.Sin(x * 0.35f + phase) * MathF.Cos(z * 0.3f) + random.Next(2));
                    for (int y = 0; y < h && cells.Count < count; y++) cells.Add(new Vector3(x, y, z));
                }
        return cells.Distinct().Take(count).ToList();
    }

    /// <summary>Cubes with a gap between every two: nothing hides anything (the worst case).</summary>
    private static List<Vector3> Scattered(int count, Random random)
    {
        // Four layers on a grid with room for twice the cubes, so random picks fill it quickly.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / 2f));
        var cells = new HashSet<Vector3>();
        while (cells.Count < count)
            cells.Add(new Vector3(random.Next(side), random.Next(4), random.Next(side)) * 1.6f);
        return cells.ToList();
    }
}
