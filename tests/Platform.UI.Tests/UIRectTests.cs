/*
 * Checks how UI rectangles map between canvas units and screen pixels, with y growing upwards.
 * Each test starts a headless runner, builds its elements in the callback given to Canvas, and
 * then compares ScreenRect, Size or ScreenPointToLocal with values worked out by hand. The
 * expected numbers rest on a 1280x720 reference area, so they change with the window size, the
 * pivot or the element's scale.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using static Studio.Platform.UI.Tests.UiFixture;

namespace Studio.Platform.UI.Tests;

public class UIRectTests
{
    [Theory]
    // A strip with the pivot at its centre: the centre is (0, 0), corners are ± half the size.
    [InlineData(0.5f, 0.5f, 640, 360, 0, 0)]
    [InlineData(0.5f, 0.5f, 630, 260, -10, -100)]
    [InlineData(0.5f, 0.5f, 650, 460, 10, 100)]
    // A square with the pivot at its lower-left corner: local coordinates run from (0, 0) to its size.
    [InlineData(0f, 0f, 640, 360, 0, 0)]
    [InlineData(0f, 0f, 740, 460, 100, 100)]
    [InlineData(0f, 0f, 630, 350, -10, -10)]
    public void Screen_points_convert_to_local_coordinates_around_the_pivot(float px, float py, float sx, float sy, float lx, float ly)
    {
        using var runner = new HeadlessRunner();
        UIRect rect = null!;
        Canvas(runner, canvas =>
        {
            rect = UIFactory.Node(canvas, "strip", new Vector2(20, 200));
            if (px == 0) rect.SizeDelta = new Vector2(100, 100);
            // The pivot stays at the screen's centre (640, 360) and the rectangle shifts around
            // it. With pivot (0, 0) the square's far corner is therefore at (740, 460), local
            // (100, 100).
            rect.Pivot = new Vector2(px, py);
        });
        // True means the point could be converted, not that it lies inside: (630, 350) is outside
        // the square and still gives (-10, -10).
        Assert.True(rect.ScreenPointToLocal(new Vector2(sx, sy), out var local));
        Assert.Equal(new Vector2(lx, ly), local);
    }

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(2560, 1440)]
    public void The_whole_reference_area_fits_any_window_and_fills_it_along_one_side(int w, int h)
    {
        using var runner = new HeadlessRunner(width: w, height: h);
        var canvas = Canvas(runner);
        // A layout made for 1280x720 never runs off the window, whatever its shape.
        Assert.True(canvas.Size.X >= 1280 - 0.01f && canvas.Size.Y >= 720 - 0.01f, $"{canvas.Size} at {w}x{h}");
        // The smaller of the two ratios sets the scale: 1024x600 gives min(0.8, 0.833) = 0.8, so
        // the canvas is 1280x750; 2560x1080 gives 1.5, about 1707x720.
        Assert.True(MathF.Abs(canvas.Size.X - 1280) < 0.01f || MathF.Abs(canvas.Size.Y - 720) < 0.01f, $"{canvas.Size} at {w}x{h}");
    }

    [Fact]
    public void The_canvas_scales_with_the_screen_and_conversion_undoes_the_scale()
    {
        using var runner = new HeadlessRunner(width: 2560, height: 1440);
        UIRect square = null!;
        Canvas(runner, canvas =>
        {
            square = UIFactory.Node(canvas, "square", new Vector2(100, 100));
            square.PlaceAt(Vector2.Zero, new Vector2(20, 30), new Vector2(100, 100));
        });
        Assert.Equal(2f, square.Canvas!.ScaleFactor, 4);
        Assert.Equal(new Rect(40, 60, 200, 200), square.ScreenRect);
        Assert.True(square.ScreenPointToLocal(new Vector2(140, 160), out var local));
        // The point is 100 pixels from the corner (40, 60) on both axes, and 100 / 2 = 50 units.
        Assert.Equal(new Vector2(50, 50), local);

        // The element's own scale (as animations set it) counts too.
        square.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(40, 60, 100, 100), square.ScreenRect);
        Assert.True(square.ScreenPointToLocal(new Vector2(140, 160), out local));
        // Pixels per unit are now 2 × 0.5 = 1, so the same point is 100 units in, at the far
        // corner.
        Assert.Equal(new Vector2(100, 100), local);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_and_conversion_needs_a_canvas()
    {
        using var runner = new HeadlessRunner();
        UIRect bar = null!;
        Canvas(runner, canvas =>
        {
            bar = UIFactory.Node(canvas, "bar");
            bar.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-40, 80));
        });
        // Width is the parent's 1280 less 40, centred, so x starts at 20; the top edge is 10 below
        // 720, so the bottom is 710 - 80 = 630.
        Assert.Equal(new Rect(20, 630, 1240, 80), bar.ScreenRect);
        Assert.Equal(new Vector2(1240, 80), bar.Size);

        var loose = new SceneObject("loose").AddComponent<UIRect>();
        Assert.False(loose.ScreenPointToLocal(Vector2.Zero, out _));
    }
}
