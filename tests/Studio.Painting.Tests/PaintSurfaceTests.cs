using System.Numerics;
using Studio.Painting;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;

namespace Studio.Painting.Tests;

/// <summary>What can be painted on: everywhere the picture shows the table or the easel, in both scenes, and nowhere else.</summary>
public class PaintSurfaceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryPointOfTheTableAndTheEaselInThePictureCanBePainted(bool points)
    {
        using var f = points ? PaintingFixture.PointPaint() : PaintingFixture.TrailPaint();
        var folder = points ? Scenes.Active.FindFirst<CurveHandler>()!.mainContainer! : Scenes.Active.FindFirst<ThreeDPaint>()!.container!;
        int strokes() => folder.Transform.ChildCount;
        var missed = new List<Vector2>();
        var stray = new List<Vector2>();
        int onTable = 0;
        for (float y = 30; y < 720; y += 60)
            for (float x = 30; x < 1280; x += 80)
            {
                var at = new Vector2(x, y);
                if (UI.IsPointOverInterface(at)) continue;
                bool paintable = Shows(at) is "table top" or "printed target" || OnEasel(at);
                if (paintable) onTable++;
                int before = strokes();
                f.Tap(at);
                bool painted = strokes() > before;
                if (paintable && !painted) missed.Add(at);
                if (!paintable && painted && Shows(at) is not ("book" or "mug" or "pencil case")) stray.Add(at);
            }
        Assert.True(onTable > 40, $"only {onTable} points of the grid show the table");
        Assert.True(missed.Count == 0, "not paintable: " + string.Join(" ", missed));
        Assert.True(stray.Count == 0, "painted off the table: " + string.Join(" ", stray));
    }

    // The box of the room the camera picture shows at a screen point (its top face for the table).
    private static string? Shows(Vector2 at)
    {
        var ray = Camera.Main!.ScreenPointToRay(at);
        if (!ArSession.Room.Raycast(ray.Origin, ray.Direction, 500f, out var hit)) return null;
        return hit.Box.Name is "table top" or "printed target" && hit.Normal.Y < 0.5f ? "table side" : hit.Box.Name;
    }

    // Whether the ray meets the easel's face, which stands on the table in front of everything behind it.
    private static bool OnEasel(Vector2 at)
    {
        var easel = Scenes.Active.FindByName("Easel")!.Transform;
        var ray = Camera.Main!.ScreenPointToRay(at);
        Vector3 o = easel.InverseTransformPoint(ray.Origin), d = easel.InverseTransformDirection(ray.Direction);
        if (MathF.Abs(d.Z) < 1e-6f) return false;
        float t = -o.Z / d.Z;
        var p = o + t * d;
        return t > 0 && MathF.Abs(p.X) < PaintingWorld.EaselWidth / 2 - 0.1f && MathF.Abs(p.Y) < PaintingWorld.EaselHeight / 2 - 0.1f;
    }
}
