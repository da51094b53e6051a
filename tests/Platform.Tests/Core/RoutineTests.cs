/*
 * Checks routines: iterators that yield Wait values and are resumed by the runner in later frames.
 * Tests start a routine on a Host, step frames, and record when its body gets past each wait.
 * Others stop the routine, or destroy or deactivate its owner, and check that it is done and does
 * not run on.
 */
using Studio.Platform.Core;

namespace Studio.Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Adds nothing of its own; a routine needs a behaviour to be started on, and its life is tied
    /// to that owner.
    /// </summary>
    private sealed class Host : Behaviour;

    [Fact]
    public void A_seconds_wait_resolves_on_the_first_frame_at_or_after_its_time()
    {
        using var runner = new HeadlessRunner(frameSeconds: 1f / 60f);
        var host = new SceneObject("h").AddComponent<Host>();
        float? resumedAt = null;
        IEnumerator<Wait> Body()
        {
            yield return Wait.Seconds(0.15f);
            resumedAt = Time.Elapsed;
        }
        host.StartRoutine(Body());
        // Eight frames of 1/60 s reach about 0.133 s, still short of the wait.
        runner.Step(8);
        Assert.Null(resumedAt);
        runner.Step(1); // the 9th frame is at 0.15 s
        Assert.NotNull(resumedAt);
        Assert.Equal(0.15f, resumedAt!.Value, 4);
    }

    [Fact]
    public void Waits_for_next_frame_end_of_frame_and_conditions_resume_in_their_phases()
    {
        using var runner = new HeadlessRunner();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        bool flag = false;
        IEnumerator<Wait> Body()
        {
            log.Add("run " + Time.FrameCount);
            yield return Wait.EndOfFrame;
            log.Add("eof " + Time.FrameCount);
            yield return Wait.NextFrame;
            log.Add("next " + Time.FrameCount);
            yield return Wait.Until(() => flag);
            log.Add("until " + Time.FrameCount);
        }
        // Steps once first, so that the routine starts while the frame count is 1 and the numbers
        // in the log can be told apart.
        runner.Step();
        host.StartRoutine(Body());      // runs at once up to its first wait
        runner.Step();                  // frame 2: end of frame
        runner.Step();                  // frame 3: next frame
        // Frames 4 and 5 pass with the flag still false, so the condition is not met and nothing
        // is logged.
        runner.Step(2);
        flag = true;
        runner.Step();                  // frame 6
        Assert.Equal(new[] { "run 1", "eof 2", "next 3", "until 6" }, log);
    }

    [Fact]
    public void Nested_routines_run_inside_their_caller_and_stopping_ends_both()
    {
        using var runner = new HeadlessRunner();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            log.Add("inner");
            yield return Wait.NextFrame;
            log.Add("inner done");
        }
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(Inner());
            log.Add("outer done");
            yield return Wait.Seconds(10);
            log.Add("never");
        }
        var r = host.StartRoutine(Outer());
        runner.Step();
        // A single step resumes the inner routine and, as it ends, carries the outer one on in the
        // same frame, with no extra frame lost on the return.
        Assert.Equal(new[] { "inner", "inner done", "outer done" }, log);
        host.StopRoutine(r);
        // Runs past the 10 s wait, so a routine that had not really stopped would log its last
        // line.
        runner.Advance(11);
        Assert.True(r.IsDone);
        Assert.DoesNotContain("never", log);
    }

    [Fact]
    public void A_routine_ends_with_its_object()
    {
        using var runner = new HeadlessRunner();
        var host = new SceneObject("h").AddComponent<Host>();
        int ticks = 0;
        IEnumerator<Wait> Forever()
        {
            while (true) { ticks++; yield return Wait.NextFrame; }
        }
        var r = host.StartRoutine(Forever());
        runner.Step(3);
        host.SceneObject.Destroy();
        runner.Step(3);
        Assert.True(r.IsDone);
        // One tick comes from the start and three from the steps. A fifth is allowed, since the
        // destroyed object may still run in its last frame.
        Assert.InRange(ticks, 4, 5);

        var other = new SceneObject("o").AddComponent<Host>();
        var r2 = other.StartRoutine(Forever());
        other.SceneObject.SetActive(false);
        // Deactivating the owner ends the routine at once, with no frame stepped, whereas
        // destroying it above was checked after further frames.
        Assert.True(r2.IsDone);
    }
}
