/*
 * Checks how SwipeDetector turns pointer and touch input into swipes for one finger and zoom steps
 * for two. Tests either move the simulated mouse through the runner, where each step lets the
 * detector see the new position, or hand made-up touches straight to ProcessTouches. The nested
 * fixture collects what the static events report in two lists. Because those events are shared by
 * the whole process, the fixture must be disposed to take its handlers off again.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Input;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Gestures;

public class SwipeDetectorTests
{
    /// <summary>A detector on a pressed surface, with the swipes and zooms it reports.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessRunner Runner = new();
        public readonly SwipeDetector Detector;
        public readonly List<SwipeData> Swipes = new();
        public readonly List<ZoomData> Zooms = new();

        /// <summary>
        /// The init callback reaches AddComponent, so a test can set detector options before the
        /// first step runs.
        /// </summary>
        public Fixture(Action<SwipeDetector>? init = null)
        {
            Detector = new SceneObject("Surface").AddComponent<SwipeDetector>(init);
            SwipeDetector.OnSwipe.Add(Swipes.Add);
            SwipeDetector.OnZoom.Add(Zooms.Add);
            Runner.Step();
        }

        /// <summary>Presses the surface at (x, y) with the mouse as finger 0.</summary>
        public void Press(float x, float y)
        {
            // The mouse goes down before OnPress, and the step after it lets the detector take (x,
            // y) as the start from which later moves are measured.
            Runner.Input.Press(x, y);
            Detector.OnPress();
            Runner.Step();
        }

        public void MoveTo(float x, float y)
        {
            Runner.Input.Move(x, y);
            Runner.Step();
        }

        public void Dispose()
        {
            // This is a new delegate, but delegates with the same target and method compare equal,
            // so it matches the one added in the constructor.
            SwipeDetector.OnSwipe.Remove(Swipes.Add);
            SwipeDetector.OnZoom.Remove(Zooms.Add);
            Runner.Dispose();
        }
    }

    [Fact]
    public void A_press_that_moves_twenty_pixels_or_less_reports_nothing()
    {
        using var f = new Fixture();
        f.Press(100, 100);
        // The move is 20 px across and 15 px down, 25 px in a straight line. Nothing is reported,
        // so each axis is held against the threshold by itself, and exactly 20 is not enough.
        f.MoveTo(120, 85);
        Assert.Empty(f.Swipes);
    }

    [Fact]
    public void A_drag_reports_one_swipe_per_twenty_pixels_measured_from_the_last_report()
    {
        using var f = new Fixture();
        f.Press(100, 100);
        f.MoveTo(145, 100);
        // A jump of 45 px in one step gives a single swipe carrying the whole distance, not one
        // for each 20 px.
        Assert.Equal(new SwipeData(new(145, 100), new(100, 100), SwipeDirection.Right, 45), Assert.Single(f.Swipes));

        // The last report was at 145, so 160 is only 15 px on and stays silent, while 170 is 25 px
        // on and reports again.
        f.MoveTo(160, 100);
        Assert.Single(f.Swipes);
        f.MoveTo(170, 100);
        Assert.Equal(2, f.Swipes.Count);
        Assert.Equal((SwipeDirection.Right, 25f), (f.Swipes[1].Direction, f.Swipes[1].Distance));
    }

    [Theory]
    [InlineData(30, 30, SwipeDirection.Right)]
    [InlineData(-30, 30, SwipeDirection.Left)]
    [InlineData(10, 30, SwipeDirection.Up)]
    [InlineData(10, -30, SwipeDirection.Down)]
    public void The_longer_axis_names_the_swipe_and_a_tie_goes_sideways(float dx, float dy, SwipeDirection expected)
    {
        using var f = new Fixture();
        f.Press(200, 200);
        // Positive y counts as up. With 30 on both axes the swipe goes sideways, and with 10
        // across and 30 up the vertical axis wins.
        f.MoveTo(200 + dx, 200 + dy);
        Assert.Equal(expected, Assert.Single(f.Swipes).Direction);
    }

    [Fact]
    public void Nothing_is_reported_when_only_after_release_is_set_or_the_surface_is_not_pressed()
    {
        using var f = new Fixture(d => d.detectSwipeOnlyAfterRelease = true);
        f.Press(100, 100);
        f.MoveTo(200, 100);
        // The flag is cleared before the release so that only the missing press can silence the
        // second move of 100 px.
        f.Detector.detectSwipeOnlyAfterRelease = false;
        f.Detector.OnRelease();
        f.MoveTo(300, 100);
        Assert.Empty(f.Swipes);
    }

    [Fact]
    public void Three_fingers_do_nothing()
    {
        using var f = new Fixture();
        // OnPress is called without any mouse input, so the touches passed in below are the ones
        // under test.
        f.Detector.OnPress();
        var three = Enumerable.Range(0, 3)
            .Select(i => new Touch(i, new Vector2(100 * i, 0), new Vector2(50, 0), TouchPhase.Moved)).ToList();
        f.Detector.ProcessTouches(three);
        Assert.Empty(f.Swipes);
        Assert.Empty(f.Zooms);
        // Finger 0 sits at the origin and would look untouched either way; finger 1 was sent at
        // (100, 0), so a zero here shows its position was not stored.
        Assert.Equal(Vector2.Zero, f.Detector.fingers[1]);
    }

    [Fact]
    public void Each_moving_finger_of_a_pinch_is_a_zoom_step_and_the_first_pinch_zooms_out()
    {
        using var f = new Fixture();
        f.Detector.OnPress();
        // The touches lie on the x axis, so the spread of the pinch is simply the difference of
        // the two x values.
        static Touch T(int id, float x, TouchPhase phase) => new(id, new Vector2(x, 0), Vector2.Zero, phase);

        // Finger 0 stays where the array starts, finger 1 opens the spread to 100 px: 100² / 3000, and Out
        // because the very first pinch compares with 0.
        f.Detector.ProcessTouches([T(0, 0, TouchPhase.Moved), T(1, 100, TouchPhase.Moved)]);
        Assert.Equal(new ZoomData(10000f / 3000f, ZoomDirection.Out), Assert.Single(f.Zooms));

        f.Zooms.Clear();
        f.Detector.ProcessTouches([T(0, 0, TouchPhase.Stationary), T(1, 50, TouchPhase.Moved)]);
        Assert.Equal(new ZoomData(2500f / 3000f, ZoomDirection.In), Assert.Single(f.Zooms));

        // Both fingers moved: one step after each, compared with the spread of the step before.
        f.Zooms.Clear();
        f.Detector.ProcessTouches([T(0, 10, TouchPhase.Moved), T(1, 80, TouchPhase.Moved)]);
        // Finger 0 goes to 10 while finger 1 is still at 50, a spread of 40, less than 50, hence
        // In with 40² / 3000. Then finger 1 goes to 80, a spread of 70, more than 40, hence Out
        // with 70² / 3000.
        Assert.Equal([new ZoomData(1600f / 3000f, ZoomDirection.In), new ZoomData(4900f / 3000f, ZoomDirection.Out)], f.Zooms);

        // A finger that moves without changing the spread is no step.
        f.Zooms.Clear();
        f.Detector.ProcessTouches([T(0, 10, TouchPhase.Moved), T(1, 80, TouchPhase.Stationary)]);
        Assert.Empty(f.Zooms);
    }

    [Fact]
    public void The_emulated_pinch_of_the_mouse_drives_the_zoom()
    {
        using var f = new Fixture();
        f.Press(400, 300);
        f.Runner.Input.KeyDown(Key.LeftControl);
        f.Runner.Step();
        f.MoveTo(450, 300);
        Assert.NotEmpty(f.Zooms);
        Assert.Equal(ZoomDirection.Out, f.Zooms[^1].Direction);
        // Moving the mouse 50 px after Ctrl went down spreads the two fingers by 100 px, twice the
        // move. lastFingerDistance holds the squared spread divided by 3000, not pixels.
        Assert.Equal(100f * 100f / 3000f, f.Detector.lastFingerDistance, 3);
        Assert.Empty(f.Swipes);
    }

    [Fact]
    public void The_wheel_pinches_the_workspace_without_a_press()
    {
        using var f = new Fixture();
        f.MoveTo(400, 300);
        for (int notch = 0; notch < 3; notch++)
        {
            f.Runner.Input.Scroll(1);
            f.Runner.Step();
        }
        Assert.NotEmpty(f.Zooms);
        Assert.Equal(ZoomDirection.Out, f.Zooms[^1].Direction);
        // The wheel zooms without going through OnPress, so the detector must not be left in a
        // drag.
        Assert.False(f.Detector.isDragging);
    }
}
