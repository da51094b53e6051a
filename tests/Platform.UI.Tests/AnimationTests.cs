/*
 * Checks clip playback on its own through ClipAnimation and by state name through Animator. Both
 * tests build a panel with a child called Box inside a canvas, play the Fade clip or a variant on
 * it, and move time on with runner.Advance. The animated values are then read straight from the
 * CanvasGroup and UIRect.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using static Studio.Platform.UI.Tests.UiFixture;

namespace Studio.Platform.UI.Tests;

public class AnimationTests
{
    /// <summary>
    /// Keys are pairs of time and value, both tracks ending at 0.5 s. An empty path means the
    /// object that plays the clip, "Box" its child of that name.
    /// </summary>
    private static AnimationClip Fade() => new AnimationClip("fade")
        .Add("", AnimatedProperty.GroupAlpha, (0f, 0f), (0.5f, 1f))
        .Add("Box", AnimatedProperty.AnchoredPosition, (0f, new Vector2(-300, 0)), (0.5f, Vector2.Zero));

    [Fact]
    public void A_clip_played_backwards_from_its_end_runs_from_the_last_key_to_the_first_and_stops()
    {
        using var runner = new HeadlessRunner();
        ClipAnimation anim = null!;
        CanvasGroup group = null!;
        UIRect box = null!;
        Canvas(runner, canvas =>
        {
            var panel = UIFactory.Panel(canvas, "Panel", new Vector2(400, 300));
            group = panel.GetComponent<CanvasGroup>()!;
            box = UIFactory.Node(panel, "Box", new Vector2(50, 50));
            anim = panel.SceneObject.AddComponent<ClipAnimation>(a => a.Clip = Fade());
        });

        anim.Play(-1f, anim.Clip!.Length);
        // No frame has run yet, so Play itself must apply the pose at the start time.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector2.Zero, box.AnchoredPosition);

        // Going back 0.25 s from 0.5 leaves the clip halfway, near 0.5; the wide range does not
        // tie the test to an exact frame time.
        runner.Advance(0.25f);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Assert.True(anim.IsPlaying);

        // 0.65 s in all is more than the clip's half second, so playback must stop at the first
        // key and hold it.
        runner.Advance(0.4f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Vector2(-300, 0), box.AnchoredPosition);
        Assert.False(anim.IsPlaying);

        anim.Play(1f);
        runner.Advance(0.6f);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void An_animator_plays_named_states_and_warns_about_unknown_ones()
    {
        using var runner = new HeadlessRunner();
        Animator animator = null!;
        CanvasGroup group = null!;
        var finished = new List<string>();
        Canvas(runner, canvas =>
        {
            var panel = UIFactory.Panel(canvas, "Picker", new Vector2(400, 300));
            group = panel.GetComponent<CanvasGroup>()!;
            // Gives the clip's second track its target.
            UIFactory.Node(panel, "Box");
            animator = panel.SceneObject.AddComponent<Animator>();
            animator.AddState("Show", Fade()).AddState("Hide", new AnimationClip("hide").Add("", AnimatedProperty.GroupAlpha, (0f, 1f), (0.2f, 0f)));
            animator.OnStateFinished.Add(finished.Add);
        });

        animator.Play("Show");
        Assert.Equal(0f, group.Alpha);
        runner.Advance(0.6f);
        Assert.Equal(1f, group.Alpha);
        animator.Play("Hide");
        runner.Advance(0.3f);
        Assert.Equal(0f, group.Alpha);
        // Both runs went on past the end of their clip, yet each state may report its finish only
        // once.
        Assert.Equal(["Show", "Hide"], finished);

        var mark = Log.Mark();
        animator.Play("Bounce");
        Assert.Contains(Log.Since(mark), l => l.Level == LogLevel.Warning && l.Text.Contains("no state 'Bounce'"));
        // An unknown name must leave the current state as it was.
        Assert.Equal("Hide", animator.CurrentState);
    }
}
