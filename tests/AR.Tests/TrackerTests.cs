/*
 * Drives the simulated camera around the synthetic room and checks which status the tracker gives
 * the printed target. A test sets the pose of ArSession.DeviceCamera, steps the runner and then
 * reads the target's status or the changes collected by Record. Status moves at most one stage per
 * step, so the number of steps matters: a plain target goes from NoPose to Detected and then to
 * Tracked. Other tests cover the scene camera that copies the device pose, and the keyboard and
 * mouse control of that pose.
 */
using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Xunit;

namespace Studio.AR.Tests;

public class TrackerTests
{
    /// <summary>
    /// Returns a live list that goes on growing as the runner steps, each entry holding the
    /// previous and the new status. It can hold an entry on return, because registering on a
    /// tracked target calls the handler at once.
    /// </summary>
    private static List<(TrackableStatus, TrackableStatus)> Record(ImageTarget target)
    {
        var changes = new List<(TrackableStatus, TrackableStatus)>();
        target.RegisterStatusHandler((p, n) => changes.Add((p, n)));
        return changes;
    }

    [Fact]
    public void Looking_away_loses_the_target_and_looking_back_detects_then_tracks_it()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        var changes = Record(scene.Printed);
        ArScene.LookAtTarget();
        runner.Step(3);
        Assert.Equal(TrackableStatus.Tracked, scene.Printed.Status);

        ArScene.LookAtBlankWall();
        // One step is enough to lose the target, as there is no stage between Tracked and NoPose.
        // Finding it again takes two.
        runner.Step();
        Assert.Equal(TrackableStatus.NoPose, scene.Printed.Status);

        ArScene.LookAtTarget();
        runner.Step();
        Assert.Equal(TrackableStatus.Detected, scene.Printed.Status);
        runner.Step();
        Assert.Equal(TrackableStatus.Tracked, scene.Printed.Status);

        // Comparing the full list also proves that steps without a change call no handler.
        Assert.Equal(new[]
        {
            (TrackableStatus.NoPose, TrackableStatus.Detected), (TrackableStatus.Detected, TrackableStatus.Tracked),
            (TrackableStatus.Tracked, TrackableStatus.NoPose),
            (TrackableStatus.NoPose, TrackableStatus.Detected), (TrackableStatus.Detected, TrackableStatus.Tracked),
        }, changes);
    }

    /// <summary>
    /// The view text is more than a label: "mostly cut off" makes the test aim at (18, 0, 0)
    /// instead of the origin, so renaming that row changes what the camera sees. The overhead row
    /// keeps a small Z offset, so its line of sight is not exactly vertical.
    /// </summary>
    [Theory]
    [InlineData("grazing", 0f, 6f, -22f, TrackableStatus.Limited)]
    [InlineData("mostly cut off", 9f, 14f, -17f, TrackableStatus.Limited)]
    [InlineData("far away", 0f, 50f, -49f, TrackableStatus.NoPose)]
    [InlineData("from under the table", 0f, -10f, -5f, TrackableStatus.NoPose)]
    [InlineData("overhead", 0f, 20f, -0.1f, TrackableStatus.Tracked)]
    public void Status_follows_what_the_camera_sees(string view, float x, float y, float z, TrackableStatus expected)
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        var cam = ArSession.DeviceCamera;
        cam.Position = new Vector3(x, y, z);
        cam.LookAt(view == "mostly cut off" ? new Vector3(18, 0, 0) : Vector3.Zero);
        runner.Step(4);
        // The comparison is wrapped in Assert.True so that a failure names the view as well as the
        // status found.
        Assert.True(expected == scene.Printed.Status, $"{view}: {scene.Printed.Status}");
    }

    [Fact]
    public void An_object_between_camera_and_target_hides_it()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        // Low over the table behind the book, which stands between the lens and the sheet.
        ArSession.DeviceCamera.Position = new Vector3(-22, 1.2f, 13);
        ArSession.DeviceCamera.LookAt(Vector3.Zero);
        // A visible target needs two steps to become Tracked, so after four NoPose cannot merely
        // mean that detection is still under way.
        runner.Step(4);
        Assert.Equal(TrackableStatus.NoPose, scene.Printed.Status);
    }

    [Fact]
    public void The_scene_camera_sits_at_the_device_camera_with_the_room_behind_it()
    {
        using var runner = new HeadlessRunner();
        Studio.Platform.Render.Camera camera = null!;
        runner.LoadScene("Follow", _ =>
        {
            var o = new SceneObject("AR Camera") { Tag = "MainCamera" };
            camera = o.AddComponent<Studio.Platform.Render.Camera>();
            o.AddComponent<ARCamera>();
        });
        ArSession.DeviceCamera.SetPose(new Vector3(3, 9, -12), 20, 35);
        // The pose was set after loading, so this step is what carries it over to the scene
        // camera.
        runner.Step();
        Assert.Equal(ArSession.DeviceCamera.Position, camera.Transform.Position);
        // For unit quaternions a dot product near 1 means the same rotation, which allows for
        // rounding where an exact comparison might fail.
        Assert.True(Quaternion.Dot(ArSession.DeviceCamera.Rotation, camera.Transform.Rotation) > 0.9999f);
        Assert.Same(camera, Studio.Platform.Render.Camera.Main);
        // The room is drawn by its own camera, first, and never by the scene's.
        var backdrop = Studio.Platform.Render.Camera.All.Single(c => c != camera);
        Assert.True(backdrop.Depth < camera.Depth);
        // A culling mask has one bit per layer. The backdrop camera has only the room's bit set,
        // and the scene camera has that bit cleared, so neither draws the other's objects.
        Assert.Equal(1 << RoomView.Layer, backdrop.CullingMask);
        Assert.Equal(0, camera.CullingMask & (1 << RoomView.Layer));
        Assert.Equal(ArSession.Room.Boxes.Count, Scenes.Active.FindByName("AR room")!.Transform.ChildCount);
    }

    [Fact]
    public void Typing_into_a_text_field_does_not_walk_the_camera()
    {
        using var runner = new HeadlessRunner();
        Studio.Platform.UI.UIInputField field = null!;
        runner.LoadScene("Typing", _ =>
        {
            // Without an ARCamera the keys would not move the device camera in any case, and the
            // test would prove nothing.
            new SceneObject("camera").AddComponent<ARCamera>();
            var canvas = Studio.Platform.UI.UIFactory.Canvas();
            field = Studio.Platform.UI.UIFactory.InputField(canvas, "Nombre");
        });
        runner.Step();
        Studio.Platform.UI.UI.Select(field.SceneObject);
        Assert.Same(field.SceneObject, Studio.Platform.UI.UI.Selected);
        var start = ArSession.DeviceCamera.Position;
        runner.Input.KeyDown(Studio.Platform.Input.Key.W);
        runner.Step(10);
        Assert.Equal(start, ArSession.DeviceCamera.Position);
    }

    [Fact]
    public void A_handler_registered_while_the_target_is_tracked_is_told_at_once()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        ArScene.LookAtTarget();
        runner.Step(3);
        var late = Record(scene.Printed);
        // A late handler gets one combined change, from NoPose straight to the current status. The
        // Detected stage that it missed is not replayed.
        Assert.Equal(new[] { (TrackableStatus.NoPose, TrackableStatus.Tracked) }, late);

        ArScene.LookAtBlankWall();
        runner.Step(2);
        var lost = Record(scene.Printed);
        // The target is at NoPose when this handler registers, so there is nothing to tell and the
        // list stays empty.
        Assert.Empty(lost);
    }

    [Fact]
    public void With_extended_tracking_a_lost_target_reports_extended_tracked_until_seen_again()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        scene.Printed.ExtendedTracking = true;
        ArScene.LookAtTarget();
        runner.Step(3);
        ArScene.LookAtBlankWall();
        runner.Step(2);
        Assert.Equal(TrackableStatus.ExtendedTracked, scene.Printed.Status);
        ArScene.LookAtTarget();
        // One step leads straight back to Tracked. After a plain loss the same step would give
        // only Detected.
        runner.Step();
        Assert.Equal(TrackableStatus.Tracked, scene.Printed.Status);
    }

    [Fact]
    public void The_target_object_carries_the_sheet_pose_and_a_workspace_under_it_stays_on_the_table()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        // The position is thrown off on purpose: tracking writes the sheet's pose to the object,
        // so a value set by hand does not last.
        scene.Printed.Transform.Position = new Vector3(30, 30, 30);
        runner.Step(3);
        Assert.Equal(ArSession.Room.TargetPosition, scene.Printed.Transform.Position);
        var cube = new SceneObject("cube");
        cube.Transform.SetParent(scene.Workspace.Transform, false);
        cube.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // The workspace has no offset from the target, so the cube's local height of 0.5 is its
        // height above the table top, compared to one decimal.
        Assert.Equal(SyntheticRoom.TableTop + 0.5f, cube.Transform.Position.Y, 1);
    }

    [Fact]
    public void Targets_of_an_inactive_dataset_or_a_stopped_tracker_have_no_pose()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        ArScene.LookAtTarget();
        runner.Step(3);
        var tracker = ArSession.Tracker;
        tracker.DeactivateDataSet(scene.Printed.DataSet!);
        runner.Step();
        Assert.Equal(TrackableStatus.NoPose, scene.Printed.Status);
        // The dataset is switched on again before the tracker stops, so the next NoPose can only
        // be due to the stopped tracker.
        tracker.ActivateDataSet(scene.Printed.DataSet!);
        tracker.Stop();
        runner.Step();
        Assert.Equal(TrackableStatus.NoPose, scene.Printed.Status);
        tracker.Start();
        runner.Step();
        // A restarted tracker begins afresh: the first step gives Detected although the camera has
        // not moved.
        Assert.Equal(TrackableStatus.Detected, scene.Printed.Status);
    }

    [Fact]
    public void A_failing_status_handler_is_logged_and_does_not_stop_tracking()
    {
        using var runner = new HeadlessRunner();
        var scene = ArScene.Load(runner);
        // The handler throws on each status change, yet the target must still get through both
        // stages to Tracked, with the exception's text in the log.
        scene.Printed.RegisterStatusHandler((_, _) => throw new InvalidOperationException("boom"));
        var mark = Log.Mark();
        ArScene.LookAtTarget();
        runner.Step(3);
        Assert.Equal(TrackableStatus.Tracked, scene.Printed.Status);
        Assert.Contains(Logs.Since(mark), l => l.Contains("boom"));
    }

    [Fact]
    public void Keys_and_right_drag_move_the_device_camera_only_with_an_AR_camera_in_the_scene()
    {
        using var runner = new HeadlessRunner();
        runner.LoadScene("NoArCamera", _ => new SceneObject("nothing"));
        var cam = ArSession.DeviceCamera;
        var start = cam.Position;
        runner.Input.KeyDown(Studio.Platform.Input.Key.W);
        runner.Step(10);
        Assert.Equal(start, cam.Position);

        // W is still held from the first scene, so the new ARCamera moves the camera without
        // another KeyDown.
        runner.LoadScene("WithArCamera", _ => new SceneObject("camera").AddComponent<ARCamera>());
        runner.Step(30);
        Assert.True(cam.Position.Z > start.Z + 3f, $"moved to {cam.Position}");
        runner.Input.KeyDown(Studio.Platform.Input.Key.LeftShift);
        runner.Step(180);
        // Shift and W together for 180 steps push the camera against the room, where Z must stop
        // at the interior limit and not run past it.
        Assert.Equal(ArSession.Room.InteriorMax.Z, cam.Position.Z, 3);
        runner.Input.KeyUp(Studio.Platform.Input.Key.LeftShift);
        runner.Input.KeyUp(Studio.Platform.Input.Key.W);

        float yaw = cam.Yaw;
        runner.Input.Press(600, 300, Studio.Platform.Input.PointerButton.Right);
        // This step lets the press register at x = 600 before the pointer moves. The drag is then
        // 640 - 600 = 40 pixels, and yaw grows by 40 times LookSpeed, normalised as an angle.
        runner.Step();
        runner.Input.Move(640, 300);
        runner.Step();
        Assert.Equal(MathEx.NormalizeAngle(yaw + 40 * cam.LookSpeed), cam.Yaw, 3);
    }
}
