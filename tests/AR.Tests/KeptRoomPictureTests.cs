using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Xunit;
using RL = Raylib_cs.Raylib;

namespace Studio.AR.Tests;

/// <summary>
/// The room's picture kept for a still camera is the picture drawn for real: compared pixel for pixel with the
/// keeping off, before and after the camera moves, with a cube of the workspace drawn over it, and redrawn
/// the frame something in the room moves. The one test here that opens a window.
/// </summary>
public class KeptRoomPictureTests
{
    [WindowFact]
    public void A_still_camera_shows_the_kept_room_picture_unchanged_and_any_change_draws_it_again()
    {
        const int w = 640, h = 360;
        using var runner = new HeadlessRunner(width: w, height: h);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(w, h, "kept room test");
        Graphics.AttachWindow();
        try
        {
            runner.LoadScene("KeptRoom", _ =>
            {
                var camera = new SceneObject("AR Camera") { Tag = "MainCamera" };
                camera.AddComponent<Camera>();
                camera.AddComponent<ARCamera>();
                // A workspace cube standing on the sheet: the room must stay behind it.
                var cube = new SceneObject("Cube");
                cube.Transform.Position = new Vector3(0, 1.5f, 0);
                cube.Transform.LocalScale = new Vector3(3, 3, 3);
                cube.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
                cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.9f, 0.2f, 0.1f));
            });
            var backdrop = Scenes.Active.FindByName("AR backdrop camera")!.GetComponent<Camera>()!;
            Assert.True(backdrop.KeepsPicture);
            var device = ArSession.DeviceCamera;
            byte[] Frame() => WindowFrames.Step(runner);
            byte[] Drawn()
            {
                backdrop.KeepsPicture = false;
                Frame();
                var shot = Frame();
                backdrop.KeepsPicture = true;
                return shot;
            }

            foreach (var (position, look) in new[] { (new Vector3(0, 14, -17), Vector3.Zero), (new Vector3(6, 10, -12), new Vector3(2, 0, 3)) })
            {
                device.Position = position;
                device.LookAt(look);
                var drawn = Drawn();
                var first = Frame();
                Assert.False(backdrop.ShowedKeptPicture, "the first frame after a move draws the room");
                Frame();
                var kept = Frame();
                Assert.True(backdrop.ShowedKeptPicture, "a still camera shows the kept picture");
                WindowFrames.AssertSame(drawn, first);
                WindowFrames.AssertSame(drawn, kept);
            }

            // The mug moves: that frame draws the room again, and shows it moved.
            var before = Frame();
            Assert.True(backdrop.ShowedKeptPicture);
            Scenes.Active.FindByName("mug")!.Transform.Position += new Vector3(-4, 0, 0);
            var moved = Frame();
            Assert.False(backdrop.ShowedKeptPicture, "a room that changed is drawn again");
            Assert.NotEqual(before, moved);
            Frame();
            WindowFrames.AssertSame(Drawn(), Frame());
        }
        finally
        {
            Graphics.DetachWindow();
            RL.CloseWindow();
        }
    }
}
