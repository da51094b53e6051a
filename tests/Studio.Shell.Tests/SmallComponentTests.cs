/*
 * Runs small scene components in a headless engine and checks what they leave behind: the facing
 * of objects that follow the camera or a target, the flag a billboard sets on its sprite, and the
 * playback and scroll content that panel switches change. Each test builds its scene in the load
 * callback, steps the runner so that the components can start, then acts on the references it
 * captured.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.Shell.Tests;

public class FacingTests
{
    [Fact]
    public void LookAtCamera_AlignsWithTheCamera_OrLooksAtTheTarget()
    {
        using var runner = new HeadlessRunner();
        LookAtCamera aligned = null!, looking = null!;
        SceneObject target = null!;
        runner.LoadScene("Facing", _ =>
        {
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            // A yaw of 90 degrees turns the camera's forward from +Z to +X, the direction the
            // aligned label must take over.
            cam.Transform.Rotation = MathEx.FromEuler(new Vector3(0, 90, 0));
            aligned = new SceneObject("Label").AddComponent<LookAtCamera>();
            target = new SceneObject("Target");
            target.Transform.Position = new Vector3(0, 0, 5);
            // With alignNotLook off, the target decides the facing and the camera does not: from
            // the origin to (0, 0, 5) is +Z.
            looking = new SceneObject("Eye").AddComponent<LookAtCamera>(l => { l.alignNotLook = false; l.target = target; });
            looking.Transform.Position = new Vector3(0, 0, 0);
        });
        runner.Step(2);
        Assert.True(Vector3.Distance(Vector3.UnitX, aligned.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, looking.Transform.Forward) < 1e-4f);
        // Moving the target proves that the direction is worked out again while running, not just
        // at the start: one step later it is -X.
        target.Transform.Position = new Vector3(-3, 0, 0);
        runner.Step();
        Assert.True(Vector3.Distance(-Vector3.UnitX, looking.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void BillboardSprite_HandsTheTurnToItsSprite_AndTurnsABareObject()
    {
        using var runner = new HeadlessRunner();
        BillboardSprite point = null!, bare = null!;
        SpriteRenderer sprite = null!;
        runner.LoadScene("Billboards", _ =>
        {
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Rotation = MathEx.FromEuler(new Vector3(0, 90, 0));
            // The point has a sprite renderer, so the billboard sets its FaceCamera flag; the bare
            // label has none, so its own transform is turned instead.
            var dot = new SceneObject("Point");
            sprite = dot.AddComponent<SpriteRenderer>();
            point = dot.AddComponent<BillboardSprite>();
            bare = new SceneObject("Label").AddComponent<BillboardSprite>();
        });
        runner.Step(2);
        Assert.True(sprite.FaceCamera);
        Assert.True(Vector3.Distance(Vector3.UnitX, bare.Transform.Forward) < 1e-4f);
        // A point back in its pool switches its billboard off: the quad stops following the camera.
        point.Enabled = false;
        // No step runs after Enabled changes, so the flag has to follow at once in both
        // directions.
        Assert.False(sprite.FaceCamera);
        point.Enabled = true;
        Assert.True(sprite.FaceCamera);
    }
}

public class PanelAnimationTests
{
    /// <summary>
    /// The clip lasts 0.5 seconds and ends at scale (2, 2, 1); the checks on playback time and
    /// final scale rest on these numbers.
    /// </summary>
    private static AnimationClip Slide() => new AnimationClip("slide").Add("", AnimatedProperty.LocalScale, (0f, Vector3.One), (0.5f, new Vector3(2, 2, 1)));

    [Fact]
    public void InterchangePanels_PlaysForwardsOrBackwards_AndSwapsTheScrollContent()
    {
        using var runner = new HeadlessRunner();
        InterchangePanels panels = null!;
        UIToggle toggle = null!;
        UIScrollView scroll = null!;
        runner.LoadScene("Panels", _ =>
        {
            var canvas = UIFactory.Canvas();
            scroll = UIFactory.ScrollView(canvas, new Vector2(300, 300), out var tools);
            var options = UIFactory.ContentPanel(tools.GetComponent<UIRect>()!.Parent!, "Options");
            toggle = UIFactory.Toggle(canvas, "Opciones");
            var host = UIFactory.Node(canvas, "Switcher");
            host.SceneObject.AddComponent<ClipAnimation>(a => a.Clip = Slide());
            // Only the two panels are assigned; the scroll view and the animation read from the
            // component below are ones it finds itself.
            panels = host.SceneObject.AddComponent<InterchangePanels>(p => { p.toolPanel = tools.SceneObject; p.optionPanel = options.SceneObject; });
        });
        runner.Step();
        Assert.Same(scroll, panels.scroll);

        toggle.IsOn = true;
        panels.ChangeMenuWithAnimation(toggle);
        Assert.Equal(1f, panels.anim!.Speed);
        Assert.Same(panels.optionPanel!.GetComponent<UIRect>(), scroll.Content);

        toggle.IsOn = false;
        panels.ChangeMenuWithAnimation(toggle);
        Assert.Equal(-1f, panels.anim.Speed);
        // Backwards play has to begin at the end of the clip, 0.5, or there would be nothing left
        // to run through.
        Assert.Equal(0.5f, panels.anim.Time, 3);
        Assert.Same(panels.toolPanel!.GetComponent<UIRect>(), scroll.Content);
    }

    [Fact]
    public void ToggleAnimationController_PlaysTheClipBothWays()
    {
        using var runner = new HeadlessRunner();
        ToggleAnimationController controller = null!;
        runner.LoadScene("Toggle", _ =>
        {
            var o = new SceneObject("Panel");
            var anim = o.AddComponent<ClipAnimation>();
            controller = o.AddComponent<ToggleAnimationController>(c => { c.anim = anim; c.clip = Slide(); });
        });
        runner.Step();
        controller.PlayStartAnimation(true);
        // One second is longer than the clip, so the scale must rest on the last key and, after
        // the backwards run, on the first.
        runner.Advance(1f);
        Assert.Equal(new Vector3(2, 2, 1), controller.Transform.LocalScale);
        controller.PlayStartAnimation(false);
        Assert.Equal(-1f, controller.anim!.Speed);
        runner.Advance(1f);
        Assert.Equal(Vector3.One, controller.Transform.LocalScale);
    }
}
