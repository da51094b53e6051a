/*
 * Checks when a tap takes effect: the editor waits 0.15 s after the press and then acts only if
 * the finger is up. The tests steer time through the runner and count cubes afterwards.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Editor;

public class TapGatingTests
{
    [Fact]
    public void A_press_held_past_the_window_does_nothing()
    {
        using var f = new EditorFixture(freeMode: true);
        f.PlaceCube(Vector3.Zero);
        // Held for 0.2 s, the finger is still down when the window ends, and releasing it later
        // has no effect.
        f.Tap(EditorFixture.Centre, holdSeconds: 0.2f);
        f.Runner.Advance(0.5f);
        Assert.Single(f.Cubes());
    }

    [Fact]
    public void A_quick_tap_acts_when_the_window_closes_at_the_press_position()
    {
        using var f = new EditorFixture(freeMode: true);
        f.PlaceCube(Vector3.Zero);
        f.Press(EditorFixture.Centre);
        double pressedAt = Time.ElapsedPrecise;
        f.Runner.Advance(0.03f);
        f.Release();
        // The pointer has wandered off the cube since the release: the press position still counts.
        f.Runner.Input.Move(10, 10);

        f.Runner.RunUntil(() => f.Cubes().Count == 2, 1f);
        double actedAfter = Time.ElapsedPrecise - pressedAt;
        // The upper limit allows one and a half frames at 60 per second, 0.025 s, because the
        // editor can act only on a frame.
        Assert.InRange(actedAfter, 0.15 - 1e-6, 0.15 + 1.5 / 60);
        Assert.Equal(new Vector3(0, 1, 0), f.Cubes()[1].Transform.LocalPosition);
    }

    [Fact]
    public void Overlapping_taps_each_read_the_shared_release_flag_when_their_window_ends()
    {
        using var f = new EditorFixture(freeMode: true);
        f.PlaceCube(Vector3.Zero);
        f.Tap(EditorFixture.Centre, holdSeconds: 0.05f);
        // The second press is still held when the first window ends: neither tap places.
        f.Press(EditorFixture.Centre);
        f.Runner.Advance(0.5f);
        Assert.Single(f.Cubes());
    }
}
