using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Editor;

/// <summary>
/// A voxel scene without widgets: the touch surface, a camera, the workspace at the world origin with its pivot, one cube
/// template parked under an inactive holder, the game canvas, and the editor. The screen centre looks at
/// the world origin, from above or from the front.
/// </summary>
internal sealed class EditorFixture : IDisposable
{
    public static readonly Vector2 Centre = new(640, 360);

    public readonly HeadlessRunner Runner = new();
    public readonly SceneObject Workspace;
    public readonly SceneObject Auxiliar;
    public readonly SceneObject Template;
    public readonly Camera Camera;
    public readonly StacklePlayerCanvas Canvas;
    public readonly WorldController World;
    public readonly Material FailMaterial = new(Color.Magenta, "fail");
    public readonly Material CubeMaterial = new(Color.White, "cube");
    public readonly Material ColourCarrier = new(Color.White, "carrier");

    public EditorFixture(bool freeMode, bool fromAbove = true)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        if (fromAbove)
        {
            cam.Transform.Position = new Vector3(0, 10, 0);
            cam.Transform.Rotation = MathEx.FromEuler(90, 0, 0);
        }
        else cam.Transform.Position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();

        Workspace = new SceneObject("Workspace");
        Auxiliar = new SceneObject("Auxiliar");

        var holder = new SceneObject("Templates");
        holder.SetActive(false);
        Template = MakeCubeTemplate("CubeBrick", holder);

        Canvas = new SceneObject("Canvas").AddComponent<StacklePlayerCanvas>();
        var surface = new SceneObject("TouchSurface");
        surface.AddComponent<TouchSurface>();
        World = surface.AddComponent<WorldController>(w =>
        {
            w.target = Workspace;
            w.auxiliar = Auxiliar;
            w.cubes = [Template];
            w.freeMode = freeMode;
            w.mat = ColourCarrier;
        });
        Runner.Step();
    }

    public SceneObject MakeCubeTemplate(string tag, SceneObject holder)
    {
        var t = new SceneObject(tag) { Tag = tag };
        t.Transform.SetParent(holder.Transform);
        t.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.Cube());
        t.AddComponent<MeshRenderer>(r => r.SharedMaterial = CubeMaterial);
        t.AddComponent<BoxCollider>();
        t.AddComponent<CubeObject>(c => c.newMat = FailMaterial);
        return t;
    }

    /// <summary>A cube placed by hand at a workspace-local position.</summary>
    public CubeObject PlaceCube(Vector3 local)
    {
        var cube = SceneObject.Clone(Template, Workspace.Transform);
        cube.Transform.LocalPosition = local;
        return cube.GetComponent<CubeObject>()!;
    }

    /// <summary>Presses the touch surface at a screen point; the interface delivers it in the next frame.</summary>
    public void Press(Vector2 at)
    {
        Runner.Input.Press(at.X, at.Y);
        Runner.Step();
    }

    /// <summary>Lifts the finger; the interface delivers it in the next frame.</summary>
    public void Release()
    {
        Runner.Input.Release();
        Runner.Step();
    }

    /// <summary>Presses at a screen point and releases after <paramref name="holdSeconds"/>.</summary>
    public void Tap(Vector2 at, float holdSeconds = 0.05f)
    {
        Press(at);
        Runner.Advance(holdSeconds);
        Release();
    }

    /// <summary>Taps the screen centre and lets the tap window and the fail check run out.</summary>
    public void TapAndSettle(Vector2? at = null)
    {
        Tap(at ?? Centre);
        Runner.Advance(0.3f);
    }

    /// <summary>Every cube of the workspace as a scene object (the editor makes the ones a project loaded into its grid).</summary>
    public List<CubeObject> Cubes() => World.CubeObjects();

    public void Dispose() => Runner.Dispose();
}

internal static class EditorFixtureRotation
{
    /// <summary>Runs frames until the quarter turn is over (at most 3 s).</summary>
    public static bool RunUntilIdle(this EditorFixture f) => f.Runner.RunUntil(() => !f.World.isRotating, 3f);
}
