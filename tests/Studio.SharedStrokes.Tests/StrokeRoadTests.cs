using Studio.Platform.Core;
using Studio.SharedStrokes;

namespace Studio.SharedStrokes.Tests;

/// <summary>The road of one stroke: requested, spawned and coloured everywhere, bound, authorised, grown, kept or removed.</summary>
public class StrokeRoadTests
{
    [Theory]
    [InlineData(1)] // a device that is not the host
    [InlineData(0)] // the host drawing: every message runs locally
    public void SecondRing_ReachesEveryDevice_WithEightPointsAnd24Indices(int drawer)
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        Shell.MyColorPicker.currentColor = new Color(0, 0.5f, 1, 1);
        var stroke = s.PressAndBind(drawer);
        Assert.True(s.MeshEverywhere(stroke.NetId, 4), "the first ring did not reach every device");
        Assert.True(stroke.noChanges);

        s.Draw(drawer, 1);
        Assert.True(s.MeshEverywhere(stroke.NetId, 8), "the second ring did not reach every device");
        Assert.False(stroke.noChanges);
        foreach (var d in s.Devices)
        {
            var copy = d.Copy(stroke.NetId)!;
            Assert.Equal(24, copy.listTriangles[0].triangles.Length);
            Assert.Equal(8, copy.mesh!.VertexCount);
            Assert.Equal(new Color(0, 0.5f, 1, 1), copy.lineColor);
        }
        Assert.Contains(Log.Since(0), l => l.Text == "SPAWN ENDED!");

        s[drawer].Controller.OnBackgroundButtonUp();
        Assert.Equal([stroke.NetId], s[drawer].Handler!.strokeContainer);
        Assert.Null(s[drawer].Handler!.currentStroke);
    }
}
