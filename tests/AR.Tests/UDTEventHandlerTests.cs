/*
 * Exercises the building of user-defined targets from the camera picture, and the warning shown
 * when the picture is too poor. Successful builds go through Build, which waits for sufficient
 * quality, asks the handler for a target and waits for its counter to rise. Refused builds call
 * BuildNewTarget directly and then follow the dialog's alpha over time. The counter, the dataset
 * and the object names in the active scene show what was really built.
 */
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Shell;
using Xunit;

namespace Studio.AR.Tests;

public class UDTEventHandlerTests
{
    /// <summary>
    /// The camera must already be looking at something with enough detail, or the first wait runs
    /// out after 2 s. A build finishes some frames after the request, so the counter is the sign of
    /// completion, and the call itself moves time on.
    /// </summary>
    private static void Build(HeadlessRunner runner, ArScene scene)
    {
        Assert.True(runner.RunUntil(() => scene.Handler.m_FrameQuality >= FrameQuality.Medium, 2f), $"quality {scene.Handler.m_FrameQuality}");
        int before = scene.Handler.m_TargetCounter;
        scene.Handler.BuildNewTarget();
        Assert.True(runner.RunUntil(() => scene.Handler.m_TargetCounter == before + 1, 1f));
    }

    [Fact]
    public void Builds_are_named_after_the_counter_and_six_builds_keep_targets_two_to_six()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        ArScene.LookAtTarget();
        var mark = Log.Mark();

        Build(runner, scene);
        runner.Step();
        var first = Scenes.Active.FindByName("UserDefinedTarget-1");
        Assert.NotNull(first);
        // Both names come from the counter, but the object's number is one higher: at counter 0
        // the object is UserDefinedTarget-1 and its trackable UserTarget-0.
        Assert.Equal("UserTarget-0", first!.GetComponent<ImageTarget>()!.TrackableName);
        Build(runner, scene);
        Assert.NotNull(Scenes.Active.FindByName("UserDefinedTarget-2"));
        Assert.Equal("UserTarget-1", Scenes.Active.FindByName("UserDefinedTarget-2")!.GetComponent<ImageTarget>()!.TrackableName);

        for (int i = 3; i <= 6; i++) Build(runner, scene);
        runner.Step();

        var dataset = scene.Handler.m_UDT_DataSet!;
        // The dataset keeps five targets in build order. The sixth build removes the oldest, so
        // object 1, whose trackable is UserTarget-0, has gone.
        Assert.Equal(new[] { "UserDefinedTarget-2", "UserDefinedTarget-3", "UserDefinedTarget-4", "UserDefinedTarget-5", "UserDefinedTarget-6" },
            dataset.Trackables.Select(t => t.SceneObject.Name));
        Assert.Null(Scenes.Active.FindByName("UserDefinedTarget-1"));
        Assert.Contains("Destroying oldest trackable in UDT dataset: UserTarget-0", Logs.Since(mark));
        Assert.Equal(0, scene.Handler.LastTargetIndex);
        Assert.True(dataset.IsActive);
        Assert.True(scene.Builder.IsScanning);
    }

    [Fact]
    public void A_built_target_lies_where_the_view_centre_meets_the_table_and_is_tracked()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        var cam = ArSession.DeviceCamera;
        cam.Position = new System.Numerics.Vector3(0, 14, -17);
        // The aim point lies at height 0, the level of the table, so the centre of the view meets
        // the table exactly there and the target must appear at X = 4, Z = 9.
        cam.LookAt(new System.Numerics.Vector3(4, 0, 9));
        Build(runner, scene);
        runner.Step(3);
        var target = Scenes.Active.FindByName("UserDefinedTarget-1")!.GetComponent<ImageTarget>()!;
        Assert.Equal(4f, target.Transform.Position.X, 1);
        Assert.Equal(9f, target.Transform.Position.Z, 1);
        Assert.Equal(0f, target.Transform.Position.Y, 1);
        // The width matches the 8 units of the scene's template.
        Assert.Equal(8f, target.Size.X);
        Assert.Equal(TrackableStatus.Tracked, target.Status);
    }

    [Fact]
    public void A_build_with_quality_none_shows_the_warning_and_fades_it_in_eleven_frames_after_a_second()
    {
        using var runner = new HeadlessRunner();
        // Without scanning the handler's quality stays at None, which makes the refusal certain
        // wherever the camera points.
        var scene = ArScene.Load(runner, scanAutomatically: false);
        runner.Step();
        Assert.Equal(0f, scene.Dialog.Alpha);
        var mark = Log.Mark();
        scene.Handler.BuildNewTarget();
        Assert.Equal(1f, scene.Dialog.Alpha);
        Assert.Contains("Cannot build new target, due to poor camera image quality", Logs.Since(mark));

        runner.Advance(0.95f);
        Assert.Equal(1f, scene.Dialog.Alpha);
        var alphas = new List<float>();
        // The 16 steps cover what is left of the one-second wait plus the 11 frames of the fade,
        // with a few to spare.
        for (int i = 0; i < 16; i++) { runner.Step(); alphas.Add(scene.Dialog.Alpha); }
        var fade = Logs.Since(mark).Where(l => l.StartsWith("FadeOut: ")).ToList();
        // The expected values run 1, 0.9, 0.8 and so on down to 0. Rounding to one decimal removes
        // float noise, which would otherwise show up in the text.
        Assert.Equal(Enumerable.Range(0, 11).Select(i => "FadeOut: " + MathF.Round(1f - i * 0.1f, 1)), fade);
        Assert.Equal(0f, alphas[^1]);
        Assert.Equal(0, scene.Handler.m_TargetCounter);
    }

    [Fact]
    public void Pressing_twice_quickly_restarts_the_fade_from_full_opacity()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner, scanAutomatically: false);
        runner.Step();
        scene.Handler.BuildNewTarget();
        // 1.05 s is just past the wait, so the first fade has begun when the second press arrives.
        runner.Advance(1.05f);
        Assert.True(scene.Dialog.Alpha < 1f);
        scene.Handler.BuildNewTarget();
        Assert.Equal(1f, scene.Dialog.Alpha);
        runner.Advance(0.9f);
        // Alpha is still 1 after another 0.9 s, so the first fade was stopped and the full wait
        // started again. A surviving fade would have lowered it by now.
        Assert.Equal(1f, scene.Dialog.Alpha);
        runner.Advance(0.5f);
        Assert.Equal(0f, scene.Dialog.Alpha);
    }

    [Fact]
    public void Low_quality_is_refused_like_none()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        ArScene.LookAtBlankWall();
        Assert.True(runner.RunUntil(() => scene.Handler.m_FrameQuality == FrameQuality.Low, 2f));
        scene.Handler.BuildNewTarget();
        runner.Step(3);
        // Three steps fall well inside the one-second wait, so the warning is still fully opaque.
        Assert.Equal(1f, scene.Dialog.Alpha);
        Assert.Equal(0, scene.Handler.m_TargetCounter);
    }
}
