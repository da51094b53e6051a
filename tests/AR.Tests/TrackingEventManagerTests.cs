/*
 * Checks when the workspace is shown or hidden as the target's tracking state changes. One test
 * hands state pairs straight to the event manager, another lets the simulated camera look at the
 * target and at a blank wall, and both load their scene through ArScene.Load. The third builds a
 * bare scene where the manager has nothing to register with. Each runs on its own HeadlessRunner,
 * stepped by hand.
 */
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Shell;
using Xunit;

namespace Studio.AR.Tests;

public class TrackingEventManagerTests
{
    [Fact]
    public void Detected_limited_extended_keep_the_workspace_shown_and_only_no_pose_hides_it()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        var ws = scene.Workspace;
        var seen = new List<bool>();
        // The pair (1, 4) comes twice with different results: the workspace stays shown the first
        // time, but stays hidden once (3, 0) has hidden it. The outcome therefore depends on the
        // state before the pair, so the order of this list matters.
        foreach (var (prev, next) in new[] { (0, 2), (2, 1), (1, 4), (4, 3), (3, 0), (0, 1), (1, 4) })
        {
            scene.Events.OnTrackableStateChanged(prev, next);
            seen.Add(ws.ActiveSelf);
        }
        Assert.Equal(new[] { true, true, true, true, false, false, false }, seen);
    }

    [Fact]
    public void Registers_with_the_first_target_one_second_after_the_scene_starts_then_follows_the_tracker()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        scene.Printed.ExtendedTracking = true;
        ArScene.LookAtTarget();
        // 0.9 seconds stops just short of the one-second registration; the 0.2 added below makes
        // 1.1 and passes it.
        runner.Advance(0.9f);
        Assert.Null(scene.Events.mTrackableBehaviour);
        // Not registered yet, but the target is tracked: the workspace already shows on it.
        Assert.True(scene.Workspace.ActiveSelf);

        runner.Advance(0.2f);
        Assert.Same(scene.Printed, scene.Events.mTrackableBehaviour);
        // Registered while the target was already tracked: it learns so at once.
        Assert.True(scene.Workspace.ActiveSelf);
        ArScene.LookAtBlankWall();
        runner.Step();
        Assert.Equal(TrackableStatus.ExtendedTracked, scene.Printed.Status);
        Assert.True(scene.Workspace.ActiveSelf);
        ArScene.LookAtTarget();
        runner.Step();
        Assert.True(scene.Workspace.ActiveSelf);

        // With extended tracking off, the same look at the wall hides the workspace, which shows
        // that the extended pose alone kept it visible before.
        scene.Printed.ExtendedTracking = false;
        ArScene.LookAtBlankWall();
        runner.Step();
        Assert.False(scene.Workspace.ActiveSelf);
    }

    [Fact]
    public void Without_a_target_in_the_scene_nothing_is_registered_and_nothing_fails()
    {
        using var runner = new HeadlessRunner();
        TrackingEventManager manager = null!;
        var ws = new SceneObject("ws");
        runner.LoadScene("NoTarget", _ => manager = new SceneObject("m").AddComponent<TrackingEventManager>(m => { m.target = ws; m.registerOnStart = true; }));
        // Marked after loading, so the check covers the lines logged while the registration second
        // passes.
        var mark = Log.Mark();
        runner.Advance(1.5f);
        Assert.Null(manager.mTrackableBehaviour);
        Assert.DoesNotContain(Logs.Since(mark), l => l.Contains("failed"));
    }
}
