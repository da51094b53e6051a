using System.Numerics;
using Studio.Painting;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Painting.Tests;

/// <summary>
/// Point-brush strokes drawn at the window's 90 frames a second, at the speed of a hand: the points laid
/// follow the path the pointer took, in screen pixels, from the press to the release.
/// </summary>
public class StrokeShapeTests
{
    private const float FrameSeconds = 1f / CurveHandler.TargetFrameRate;
    // A brush point is about 20 px wide here: a stroke within a few pixels of the hand reads as its path.
    private const float Tolerance = 8f;

    public static TheoryData<string, float> Shapes => new()
    {
        { "circle", 0.1f }, { "circle", 0.2f }, { "circle", 0.5f },
        { "zigzag", 0.3f }, { "zigzag", 0.6f }, { "zigzag", 1.2f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AStrokeFollowsThePointerFromPressToRelease(string shape, float seconds)
    {
        using var f = PaintingFixture.PointPaint(frame: FrameSeconds);
        var centre = PaintingFixture.Table(0, 0);
        int frames = (int)MathF.Round(seconds / FrameSeconds);
        var path = Enumerable.Range(0, frames + 1).Select(i => centre + Shape(shape, i / (float)frames)).ToList();

        f.Press(path[0]);
        foreach (var p in path.Skip(1)) f.MoveTo(p);
        f.Release();

        var curves = Scenes.Active.FindFirst<CurveHandler>()!;
        var laid = curves.lines.Single().GetComponentsInChildren<BrushDefinition>().Select(b => OnScreen(b.Transform.Position)).ToList();
        float away = laid.Max(p => DistanceToPath(p, path));
        float uncovered = path.Max(p => laid.Min(q => Vector2.Distance(p, q)));
        Assert.True(away <= Tolerance, $"a point lies {away:0.0} px off the pointer's path");
        Assert.True(uncovered <= Tolerance, $"the pointer passed {uncovered:0.0} px from the nearest point");
        Assert.True(Vector2.Distance(laid[^1], path[^1]) <= 1f, "the stroke does not end where the finger lifted");
    }

    // A circle of 120 px from its rightmost point round; a zigzag 360 px long with four teeth 70 px high.
    private static Vector2 Shape(string shape, float t)
    {
        if (shape == "circle") return 120f * new Vector2(MathF.Cos(t * 2 * MathF.PI), MathF.Sin(t * 2 * MathF.PI));
        float tooth = t * 4, phase = tooth - MathF.Floor(tooth);
        float y = 70f * (phase < 0.5f ? phase * 2 : 2 - phase * 2);
        return new Vector2(-180 + 360 * t, y - 35);
    }

    private static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static float DistanceToPath(Vector2 p, IReadOnlyList<Vector2> path)
    {
        float best = float.MaxValue;
        for (int i = 1; i < path.Count; i++)
        {
            Vector2 a = path[i - 1], ab = path[i] - a;
            float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + t * ab));
        }
        return best;
    }
}
