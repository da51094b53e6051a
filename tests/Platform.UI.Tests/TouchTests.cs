/*
 * Checks how mouse, Ctrl and wheel input is turned into touches. Each test feeds events to
 * runner.Input, steps a frame and then reads the static Input.Input, whose touches describe the
 * latest frame. Events therefore need a Step after them before their effect can be asserted.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Input;

namespace Studio.Platform.UI.Tests;

public class TouchTests
{
    [Fact]
    public void The_left_button_is_one_finger_through_its_phases()
    {
        using var runner = new HeadlessRunner();
        var phases = new List<(TouchPhase, Vector2)>();
        // Collects the touches of one frame. The fifth call adds nothing, because an ended touch
        // is gone a frame later.
        void Frame() { runner.Step(); phases.AddRange(Input.Input.Touches.Select(t => (t.Phase, t.Position))); }

        runner.Input.Press(100, 200); Frame();
        Frame();
        runner.Input.Move(110, 200); Frame();
        runner.Input.Release(); Frame();
        Frame();
        Assert.Equal(new (TouchPhase, Vector2)[]
        {
            (TouchPhase.Began, new(100, 200)), (TouchPhase.Stationary, new(100, 200)),
            (TouchPhase.Moved, new(110, 200)), (TouchPhase.Ended, new(110, 200)),
        }, phases);
    }

    [Fact]
    public void Ctrl_and_drag_pinch_with_a_second_finger_mirrored_about_the_press()
    {
        using var runner = new HeadlessRunner();
        runner.Input.KeyDown(Key.LeftControl);
        runner.Input.Press(600, 300);
        runner.Step();
        Assert.Equal(2, Input.Input.TouchCount);
        Assert.All(Input.Input.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));

        runner.Input.Move(650, 320);
        runner.Step();
        Assert.Equal(2, Input.Input.TouchCount);
        var (a, b) = (Input.Input.GetTouch(0), Input.Input.GetTouch(1));
        Assert.Equal((0, 1), (a.FingerId, b.FingerId));
        Assert.Equal(new Vector2(650, 320), a.Position);
        // Mirrored about the press at (600, 300): 2 × 600 − 650 = 550 and 2 × 300 − 320 = 280.
        // Both fingers began at the press point, hence the delta of (−50, −20).
        Assert.Equal(new Vector2(550, 280), b.Position);
        Assert.Equal(TouchPhase.Moved, b.Phase);
        Assert.Equal(new Vector2(-50, -20), b.DeltaPosition);

        // Letting go of Ctrl lifts the second finger only.
        runner.Input.KeyUp(Key.LeftControl);
        // The lifted finger is still listed for this frame as Ended, and the count drops on the
        // next.
        runner.Step();
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Ended], Input.Input.Touches.Select(t => t.Phase));
        runner.Step();
        Assert.Equal(1, Input.Input.TouchCount);
    }

    [Fact]
    public void The_wheel_spreads_or_closes_two_fingers_about_the_pointer()
    {
        using var runner = new HeadlessRunner();
        runner.Input.Move(640, 360);
        runner.Input.Scroll(1);
        runner.Step();
        Assert.Equal(2, Input.Input.TouchCount);
        float Spread() => Vector2.Distance(Input.Input.GetTouch(0).Position, Input.Input.GetTouch(1).Position);
        // This spread already includes one notch, so +2 and then −3 ends below it.
        float start = Spread();

        runner.Input.Scroll(2);
        runner.Step();
        Assert.All(Input.Input.Touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.True(Spread() > start);
        runner.Input.Scroll(-3);
        runner.Step();
        Assert.True(Spread() < start);

        // With the wheel at rest for 30 frames, both fingers are lifted.
        runner.Step(30);
        Assert.Equal(0, Input.Input.TouchCount);
    }
}
