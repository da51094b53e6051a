using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render;
using Studio.Platform.UI;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.Tests.Render;

/// <summary>
/// A still screen shown from its kept copy is the screen drawn for real, pixel for pixel: the whole screen
/// over a still spell, the 3D under an interface that changed, the interface over 3D that moved, the scene
/// read between the 3D and the interface, a frame without the interface, and a resized window.
/// </summary>
public class KeptScreenTests
{
    private const int RoomLayer = 3;

    [WindowFact]
    public void A_still_screen_shows_its_kept_copy_unchanged_and_any_change_is_drawn_that_very_frame()
    {
        const int w = 640, h = 360;
        using var runner = new HeadlessRunner(width: w, height: h);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(w, h, "kept screen test");
        Graphics.AttachWindow();
        try
        {
            Camera camera = null!, sheet = null!;
            SceneObject cube = null!;
            UIText label = null!;
            HidesInterface photos = null!;
            runner.LoadScene("kept screen", _ =>
            {
                camera = new SceneObject("Camera").AddComponent<Camera>();
                camera.Background = new Color(0.1f, 0.2f, 0.3f);
                camera.Transform.Position = new Vector3(0, 2, -6);
                camera.Transform.LookAt(Vector3.Zero);
                // A mesh only the lower camera sees, as the room's only the room's camera does.
                cube = new SceneObject("Cube") { Layer = RoomLayer };
                cube.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
                cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.9f, 0.5f, 0.1f));
                // A second camera above the first, as the workspace's is above the room's.
                sheet = new SceneObject("Sheet camera").AddComponent<Camera>();
                sheet.Depth = 1;
                sheet.ClearsBackground = false;
                sheet.CullingMask = ~(1 << RoomLayer);
                sheet.Transform.Position = new Vector3(0, 0, -8);
                var plate = new SceneObject("Plate");
                plate.Transform.Position = new Vector3(2.5f, -1, 0);
                plate.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
                plate.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.2f, 0.8f, 0.3f)) { Unlit = true };
                photos = cube.AddComponent<HidesInterface>();
                var canvas = UIFactory.Canvas();
                var panel = UIFactory.Image(canvas, "Panel", new Color(0.1f, 0.1f, 0.1f, 0.7f), new Vector2(500, 120), radius: 16);
                label = UIFactory.Text(panel, "Construcción libre", align: TextAlign.MiddleCenter);
                UIFactory.Button(canvas, "Guardar").SceneObject.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0, -250);
            });
            byte[] Frame() => WindowFrames.Step(runner);
            byte[] Drawn()
            {
                Graphics.KeepsScreen = false;
                try
                {
                    Frame();
                    return Frame();
                }
                finally { Graphics.KeepsScreen = true; }
            }

            // A still spell: drawn the first two frames (the copy taken on the second), then shown kept.
            var drawn = Drawn();
            var first = Frame();
            Assert.False(Graphics.ShowedKeptScreen, "the first still frame draws");
            WindowFrames.AssertSame(drawn, first);
            WindowFrames.AssertSame(drawn, Frame());
            var kept = Frame();
            Assert.True(Graphics.ShowedKeptScreen, "a still screen shows its kept copy");
            WindowFrames.AssertSame(drawn, kept);

            // One interface item changes: drawn that very frame, over the 3D from its copy.
            label.Text = "Guardado";
            var relabelled = Frame();
            Assert.False(Graphics.ShowedKeptScreen);
            Assert.True(camera.ShowedKeptPicture && sheet.ShowedKeptPicture, "the 3D did not change");
            Assert.NotEqual(kept, relabelled);
            WindowFrames.AssertSame(Drawn(), relabelled);

            // A few still frames, so the copies are taken again (a copy thrown away unshown makes the next wait).
            void Settle() { for (int i = 0; i < 6; i++) Frame(); }

            // The cube moves: the room camera draws again, the sheet camera over it.
            Settle();
            cube.Transform.Position += new Vector3(0.5f, 0, 0);
            var moved = Frame();
            Assert.False(Graphics.ShowedKeptScreen || camera.ShowedKeptPicture || sheet.ShowedKeptPicture);
            WindowFrames.AssertSame(Drawn(), moved);

            // Only the upper camera moves: the lower one's picture comes from its copy.
            Settle();
            sheet.Transform.Position += new Vector3(0, 0.2f, 0);
            var turned = Frame();
            Assert.True(camera.ShowedKeptPicture && !sheet.ShowedKeptPicture);
            WindowFrames.AssertSame(Drawn(), turned);

            // The upper camera keeps moving for seconds while the lower one stays on its copy: the lower
            // camera's mesh stays on the GPU for when it draws again, not freed as unused.
            var backend = Assert.IsType<Studio.Platform.Render.Raylib.RaylibBackend>(Graphics.Backend);
            for (int i = 0; i < 300; i++)
            {
                sheet.Transform.Position += new Vector3(0, 0.001f, 0);
                Frame();
            }
            Assert.True(camera.ShowedKeptPicture);
            Assert.True(backend.HoldsOnGpu(cube.GetComponent<MeshFilter>()!.SharedMesh!), "a kept camera's mesh was freed");

            // The scene read between the 3D and the interface (a video's frame) during a kept spell.
            byte[] scene = [];
            void Read() => scene = WindowFrames.Read();
            Graphics.SceneDrawn.Add(Read);
            Drawn();
            var sceneDrawn = scene;
            Settle();
            var whole = Frame();
            Assert.True(Graphics.ShowedKeptScreen);
            WindowFrames.AssertSame(sceneDrawn, scene);
            Assert.NotEqual(scene, whole);
            Graphics.SceneDrawn.Remove(Read);

            // A photo's frame: no interface, the 3D from its copy; the next frame shows the interface again.
            var shown = Frame();
            Assert.True(Graphics.ShowedKeptScreen);
            photos.Hide = true;
            var photo = Frame();
            Assert.False(Graphics.ShowedKeptScreen);
            Assert.True(camera.ShowedKeptPicture);
            WindowFrames.AssertSame(Drawn(), photo);
            WindowFrames.AssertSame(scene, photo);
            photos.Hide = false;
            WindowFrames.AssertSame(shown, Frame());

            // The window resized during a kept spell: the next frames are drawn at the new size, then kept again.
            RL.SetWindowSize(480, 270);
            byte[] resized = [];
            // The window system reports the new size a frame or so later; the host follows it, as here.
            for (int i = 0; i < 5 && resized.Length != 480 * 270 * 4; i++)
            {
                Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                resized = Frame();
            }
            Assert.Equal(480 * 270 * 4, resized.Length);
            Assert.False(Graphics.ShowedKeptScreen, "the first frame at the new size is drawn");
            Settle();
            var keptResized = Frame();
            Assert.True(Graphics.ShowedKeptScreen);
            WindowFrames.AssertSame(Drawn(), keptResized);

            // Where no camera clears, the renderer clears the window to its background: under a first camera
            // that does not clear, and with no camera at all (the host no longer clears before each frame).
            static void AssertBackground(byte[] screen)
            {
                var (r, g, b, _) = Graphics.WindowBackground.ToBytes();
                foreach (int pixel in new[] { 0, 480 * 270 - 1 }) // two corners; the screen reads as BGRA
                    Assert.Equal((b, g, r), (screen[pixel * 4], screen[pixel * 4 + 1], screen[pixel * 4 + 2]));
            }
            camera.Enabled = false;
            AssertBackground(Frame());
            AssertBackground(Frame());
            sheet.Enabled = false;
            AssertBackground(Frame());
            AssertBackground(Frame());
        }
        finally
        {
            Graphics.DetachWindow();
            RL.CloseWindow();
        }
    }

    private sealed class HidesInterface : Behaviour
    {
        public bool Hide;

        protected override void OnUpdate()
        {
            if (Hide) UI.UI.HideThisFrame();
        }
    }
}
