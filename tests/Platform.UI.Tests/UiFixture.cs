/*
 * Builds a one-canvas scene in a headless runner and plays pointer gestures on it frame by frame,
 * for the UI tests to share.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Platform.UI.Tests;

/// <summary>A scene with one canvas at the reference size (one canvas unit = one pixel), and pointer gestures.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(HeadlessRunner runner, Action<Canvas>? build = null)
    {
        Canvas canvas = null!;
        runner.LoadScene("ui-test", _ =>
        {
            canvas = UIFactory.Canvas();
            build?.Invoke(canvas);
        });
        // Runs one frame so that callers start from a scene that has been stepped.
        runner.Step();
        return canvas;
    }

    public static void Tap(HeadlessRunner r, Vector2 p)
    {
        // Move, press and release get a frame each, so widgets see them as separate events.
        r.Input.Move(p.X, p.Y);
        r.Step();
        r.Input.Press(p.X, p.Y);
        r.Step();
        r.Input.Release();
        r.Step();
    }

    public static void Drag(HeadlessRunner r, Vector2 from, Vector2 to, int steps = 8)
    {
        r.Input.Press(from.X, from.Y);
        r.Step();
        // Counting from 1 makes the last move land exactly on the end point before the release.
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            r.Input.Move(p.X, p.Y);
            r.Step();
        }
        r.Input.Release();
        r.Step();
    }

    public static readonly Vector2 Centre = new(640, 360);
}
