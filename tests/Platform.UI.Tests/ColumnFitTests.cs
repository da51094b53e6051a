using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using static Studio.Platform.UI.Tests.UiFixture;

namespace Studio.Platform.UI.Tests;

public class ColumnFitTests
{
    [Theory]
    // rows of 48 under a panel whose top is 128 below the canvas top, kept 92 above its bottom (room 500 at 720)
    [InlineData(720, 4, 1.0f)]    // fits: rows keep their height, the panel hugs them
    [InlineData(720, 11, 0.80f)]  // one row too many for 720: every row gives a little
    [InlineData(720, 30, 0.75f)]  // far too many: rows stop at three quarters, the panel runs past
    [InlineData(960, 11, 1.0f)]   // a 4:3 window has the room
    public void A_column_fits_its_panel_above_the_controls_below_it(int screenHeight, int rows, float rowScale)
    {
        using var runner = new HeadlessRunner(width: 1280, height: screenHeight);
        UIRect panel = null!;
        var rowRects = new List<UIRect>();
        Canvas(runner, canvas =>
        {
            panel = UIFactory.Node(canvas, "Panel", new Vector2(240, 100));
            panel.PlaceAt(new(0, 1), new(20, -128), new(240, 100));
            var column = UIFactory.VerticalLayout(panel, "Rows", 6, 10);
            column.FitParentAbove = 92;
            for (int i = 0; i < rows; i++) rowRects.Add(UIFactory.Node(column, $"Row{i}", new Vector2(220, 48)));
        });
        runner.Step(3); // several frames: a shrink must not build on the one before
        float expected = Math.Max(0.75f, Math.Min(1f, (500f - 20 - 6 * (rows - 1)) / (48f * rows)));
        if (screenHeight > 720) expected = 1f;
        Assert.Equal(rowScale, expected, 2);
        Assert.All(rowRects, r => Assert.Equal(48 * expected, r.Size.Y, 1));
        Assert.Equal(20 + 6 * (rows - 1) + 48 * expected * rows, panel.Size.Y, 1);
        float bottomAboveCanvas = panel.ScreenRect.Y / panel.Canvas!.ScaleFactor;
        if (expected > 0.75f) Assert.True(bottomAboveCanvas >= 92 - 0.5f, $"the panel ends {bottomAboveCanvas} above the bottom");
    }
}
