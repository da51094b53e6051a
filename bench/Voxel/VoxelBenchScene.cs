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
    public const int Side = 100; // 100 × 100 taps = 10,000 cubes

    public readonly HeadlessRunner Runner = new();
    public WorldController World = null!;
    public SceneObject Workspace = null!;
    public SceneObject Template = null!;

    public VoxelBenchScene(bool withDatabase)
    {
        if (withDatabase) DataFolders.Assets = FindAssets();
        Runner.LoadScene("VoxelBench", _ =>
        {
            if (withDatabase) new SceneObject("Database").AddComponent<DatabaseManager>();
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 40, 0);
            cam.Transform.Rotation = MathEx.FromEuler(90, 0, 0);
            cam.AddComponent<Camera>();

            new SceneObject("Ground").AddComponent<PlaneCollider>();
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
    }

    /// <summary>Taps a 100 × 100 grid of screen points, one cube each (they land on the ground or on each other).</summary>
    public void PlaceAll()
    {
        for (int i = 0; i < Side; i++)
            for (int j = 0; j < Side; j++)
            {
                World.mousePos = new Vector3(340 + i * 6, 60 + j * 6, 0);
                World.CreateCube(null);
            }
    }

    public void ClearAll()
    {
        World.DeleteAll();
        Runner.Step();
    }

    public int CubeCount => Scenes.Active.FindAll<CubeObject>().Count;

    public void Dispose() => Runner.Dispose();

    /// <summary>The packaged assets: next to the program, or the repository's folder above it.</summary>
    private static string FindAssets()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "projects.db"))) return candidate;
            }
        throw new FileNotFoundException("The packaged project database (assets/projects.db) was not found above "
                                        + AppContext.BaseDirectory + " or " + Environment.CurrentDirectory);
    }
}
