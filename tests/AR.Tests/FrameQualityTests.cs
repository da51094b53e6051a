/*
 * Follows frame quality from the captured picture to the coloured bars. The first and last tests
 * work on pictures straight from ArSession, while the others load an ArScene and look at the
 * handler's recorded quality or at the meter. Pointing the device camera at the wall or at the
 * target is what changes the quality, and the runner must step before the builder and handler
 * react to it. Meter tests call SetQuality themselves, with automatic scanning off.
 */
using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Shell;
using Xunit;

namespace Studio.AR.Tests;

public class FrameQualityTests
{
    [Fact]
    public void Quality_is_low_at_a_blank_wall_and_at_least_medium_at_the_target()
    {
        using var runner = new HeadlessRunner();
        ArScene.LookAtBlankWall();
        Assert.Equal(FrameQuality.Low, FrameQualityMeasure.Rate(ArSession.CapturePicture()));
        ArScene.LookAtTarget();
        Assert.True(FrameQualityMeasure.Rate(ArSession.CapturePicture()) >= FrameQuality.Medium);
    }

    [Fact]
    public void The_builder_reports_none_until_it_scans_then_each_change_of_quality()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        ArScene.LookAtBlankWall();
        runner.Step();
        // The camera already faces the wall, which rates Low, yet None is expected: a rating
        // reaches the handler only once scanning has begun.
        Assert.Equal(FrameQuality.None, scene.Handler.m_FrameQuality);
        var mark = Log.Mark();
        Assert.True(runner.RunUntil(() => scene.Handler.m_FrameQuality == FrameQuality.Low, 1f));
        ArScene.LookAtTarget();
        Assert.True(runner.RunUntil(() => scene.Handler.m_FrameQuality >= FrameQuality.Medium, 1f));
        var lines = Logs.Since(mark);
        Assert.Contains("Frame quality changed: Low", lines);
        Assert.Contains("Low camera image quality", lines);
        // Low lasts for as many frames as RunUntil needs, but it may be logged only once, since
        // changes are reported and not each frame's rating.
        Assert.Single(lines, l => l.StartsWith("Frame quality changed: Low"));
        // The middle bar is yellow for Medium and for High, so this holds for whichever of the two
        // the target view reaches.
        Assert.Equal(FrameQualityMeter.MeterYellow, scene.Bars[1].Color);
    }

    /// <summary>
    /// The bars fill up from the left: Medium keeps the red bar and adds yellow, High adds green,
    /// and bars above the current level stay grey.
    /// </summary>
    public static TheoryData<FrameQuality, Color, Color, Color> MeterColours => new()
    {
        { FrameQuality.None, FrameQualityMeter.MeterGrey, FrameQualityMeter.MeterGrey, FrameQualityMeter.MeterGrey },
        { FrameQuality.Low, FrameQualityMeter.MeterRed, FrameQualityMeter.MeterGrey, FrameQualityMeter.MeterGrey },
        { FrameQuality.Medium, FrameQualityMeter.MeterRed, FrameQualityMeter.MeterYellow, FrameQualityMeter.MeterGrey },
        { FrameQuality.High, FrameQualityMeter.MeterRed, FrameQualityMeter.MeterYellow, FrameQualityMeter.MeterGreen },
    };

    [Theory, MemberData(nameof(MeterColours))]
    public void The_meter_lights_its_bars_by_quality(FrameQuality q, Color low, Color med, Color high)
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner, scanAutomatically: false);
        scene.Meter.SetQuality(q);
        Assert.Equal(new[] { low, med, high }, scene.Bars.Select(b => b.Color));
        // The value 7 matches none of the qualities in the table. The meter must ignore it and
        // keep the colours of the previous call, not fall back to grey.
        scene.Meter.SetQuality((FrameQuality)7);
        Assert.Equal(new[] { low, med, high }, scene.Bars.Select(b => b.Color));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_meter_with_another_number_of_bars_stays_unchanged(int bars)
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner, scanAutomatically: false, bars: bars);
        // A marker colour set beforehand reveals any write. The counts 2 and 4 lie on either side
        // of the three bars the meter expects, and both must leave each bar alone, even for None.
        var marker = new Color(0.1f, 0.2f, 0.3f);
        foreach (var b in scene.Bars) b.Color = marker;
        foreach (var q in new[] { FrameQuality.None, FrameQuality.Low, FrameQuality.Medium, FrameQuality.High })
        {
            scene.Meter.SetQuality(q);
            Assert.All(scene.Bars, b => Assert.Equal(marker, b.Color));
        }
    }

    [Fact]
    public void A_missing_bar_is_skipped()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner, scanAutomatically: false);
        scene.Meter.LowMedHigh[1] = null;
        // High would light all three bars, so red on the first and green on the last show that the
        // meter carries on past the gap.
        scene.Meter.SetQuality(FrameQuality.High);
        Assert.Equal(FrameQualityMeter.MeterRed, scene.Bars[0].Color);
        Assert.Equal(FrameQualityMeter.MeterGreen, scene.Bars[2].Color);
    }

    [Fact]
    public void The_picture_shows_the_room_the_right_way_up()
    {
        using var runner = new HeadlessRunner();
        // Looking level at the back wall from low down: floor-coloured rows at the bottom, wall at the top.
        ArSession.DeviceCamera.SetPose(new Vector3(40, -20, -40), 0, 0);
        var pic = ArSession.CapturePicture();
        // Row 2 lies near the bottom of the picture and row 87 near the top. The wall counts as
        // recognised when it is bright and its red and blue differ by less than 0.1; the floor
        // when blue is under 70% of red, for example below 0.35 for a red of 0.5. A flipped
        // picture would swap the two samples.
        var bottom = pic.GetPixel(80, 2);
        var top = pic.GetPixel(80, 87);
        Assert.True(top.R > 0.6f && MathF.Abs(top.R - top.B) < 0.1f, $"top {top}");
        Assert.True(bottom.B < bottom.R * 0.7f, $"bottom {bottom}");
    }
}
