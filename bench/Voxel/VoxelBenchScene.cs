using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Platform.Render;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Benchmarks.Voxel;

/// <summary>
/// A free-building scene for the voxel benchmarks: a camera above a ground plane, the workspace at the
/// origin, one cube template, the canvas, the editor, and the project database on a copy of the packaged file.
/// </summary>
internal sealed class VoxelBenchScene : IDisposable
{
    /// <summary>A 50 × 50 patch of cells, four layers high: 10,000 cubes.</summary>
    public const int Side = 50, Layers = 4, Cubes = Side * Side * Layers;

    public readonly HeadlessRunner Runner = new();
    public WorldController World = null!;
    public SceneObject Workspace = null!;
    public SceneObject Template = null!;

    public VoxelBenchScene(bool withDatabase)
    {
        if (withDatabase) DataFolders.Assets = BenchAssets.Find();
        Runner.LoadScene("VoxelBench", _ =>
        {
            if (withDatabase) new SceneObject("Database").AddComponent<DatabaseManager>();
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            // Close and wide enough that every cell of the patch is within the tap ray's 50 units.
            cam.Transform.Position = new Vector3(0, 34, 0);
            cam.Transform.Rotation = MathEx.FromEuler(90, 0, 0);
            cam.AddComponent<Camera>(c => c.FieldOfView = 90);

            // The table top under the workspace: its surface is the floor of the lowest layer (y = -0.5).
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -1, 0);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
            Workspace = new SceneObject("Workspace");
            var auxiliar = new SceneObject("Auxiliar");
            var holder = new SceneObject("Templates");
            holder.SetActive(false);
            Template = new SceneObject("Cube") { Tag = "CubeBrick" };
            Template.Transform.SetParent(holder.Transform);
            Template.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.Cube());
            Template.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Color.White));
            Template.AddComponent<BoxCollider>();
            Template.AddComponent<CubeObject>();

            new SceneObject("Canvas").AddComponent<StacklePlayerCanvas>(c => c.cColor = new Color(0.9f, 0.3f, 0.2f));
            World = new SceneObject("TouchSurface").AddComponent<WorldController>(w =>
            {
                w.target = Workspace;
                w.auxiliar = auxiliar;
                w.cubes = [Template];
                w.freeMode = true;
                w.mat = new Material(Color.White);
            });
        });
        Runner.Step(2);
        // Each tap aims at the centre of the top face of its column, the way a person taps a cell. Within a
        // layer the outer cells go first: a slanted ray to an outer cell passes over the inner ones, which
        // must not have grown yet.
        var camera = Camera.Main!;
        var cells = new List<Vector3>(Side * Side);
        for (int i = 0; i < Side; i++)
            for (int j = 0; j < Side; j++)
                cells.Add(new Vector3(i - Side / 2, 0, j - Side / 2));
        cells.Sort((a, b) => b.LengthSquared().CompareTo(a.LengthSquared()));
        for (int k = 0; k < Layers; k++)
            foreach (var cell in cells)
            {
                var s = camera.WorldToScreenPoint(cell + new Vector3(0, k - 0.5f, 0));
                _taps.Add(new Vector3(s.X, s.Y, 0));
            }
    }

    private readonly List<Vector3> _taps = new(Cubes);

    public IReadOnlyList<Vector3> Taps => _taps;

    /// <summary>Places the 10,000 cubes, layer by layer, one tap each.</summary>
    public void PlaceAll()
    {
        foreach (var tap in _taps)
        {
            World.mousePos = tap;
            World.CreateCube(null);
        }
    }

    public void ClearAll()
    {
        World.DeleteAll();
        Runner.Step();
    }

    /// <summary>Fails unless every tap made a cube of its own cell (a benchmark of piled-up cubes measures nothing real).</summary>
    public void CheckPlacedAll()
    {
        var cubes = Scenes.Active.FindAll<CubeObject>();
        int distinct = cubes.Select(c => c.Transform.LocalPosition).Distinct().Count();
        if (cubes.Count != Cubes || distinct != Cubes)
            throw new InvalidOperationException($"Expected {Cubes} cubes in as many cells, got {cubes.Count} in {distinct}");
    }

    public void Dispose() => Runner.Dispose();
}
