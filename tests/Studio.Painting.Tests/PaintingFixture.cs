using System.Numerics;
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;

namespace Studio.Painting.Tests;

/// <summary>
/// A painting scene run headless on a clock of one physics step per frame, with the pointer driven at
/// points of the table, and a gallery folder of its own.
/// </summary>
internal sealed class PaintingFixture : IDisposable
{
    public const float Frame = 0.02f;

    public PaintingFixture(string scene, SceneBuilder build, float frame = Frame)
    {
        Runner = new HeadlessRunner(frameSeconds: frame);
        Gallery.PicturesFolderOverride = Path.Combine(Runner.DataDir, "Pictures");
        Runner.LoadScene(scene, build);
    }

    public HeadlessRunner Runner { get; }
    public string PicturesDir => Gallery.PicturesFolderOverride!;

    public static PaintingFixture PointPaint(bool play = true, float frame = Frame)
    {
        var f = new PaintingFixture(PointPaintScene.SceneName, PointPaintScene.Build, frame);
        if (play) f.WaitForPlaying();
        return f;
    }

    public static PaintingFixture TrailPaint(bool play = true)
    {
        var f = new PaintingFixture(TrailPaintScene.SceneName, TrailPaintScene.Build);
        if (play) f.WaitForPlaying();
        return f;
    }

    public void WaitForPlaying() => Assert.True(Runner.RunUntil(() => GameManager.IsPlaying, 8f), "the painting never started");

    /// <summary>The screen point of a point on the table, in workspace units from the target's centre.</summary>
    public static Vector2 Table(float x, float z)
    {
        var world = ArTarget.Transform.TransformPoint(new Vector3(x, 0, z));
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static SceneObject ArTarget => Scenes.Active.FindByName("MyTarget")!;

    public void Press(Vector2 at) { Runner.Input.Press(at.X, at.Y); Runner.Step(); }
    public void MoveTo(Vector2 at) { Runner.Input.Move(at.X, at.Y); Runner.Step(); }
    public void Release() { Runner.Input.Release(); Runner.Step(); }

    /// <summary>A press, a straight drag over <paramref name="steps"/> frames, and a release.</summary>
    public void Stroke(Vector2 from, Vector2 to, int steps = 20)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    public void Tap(Vector2 at)
    {
        Press(at);
        Runner.Step();
        Release();
    }

    /// <summary>The screen centre of an interface element, by name.</summary>
    public static Vector2 CentreOf(string name)
    {
        var rect = Scenes.Active.FindByName(name)!.GetComponent<Studio.Platform.UI.UIRect>()!;
        return rect.ScreenRect.Center;
    }

    public void Dispose()
    {
        Gallery.PicturesFolderOverride = null;
        Runner.Dispose();
    }
}
