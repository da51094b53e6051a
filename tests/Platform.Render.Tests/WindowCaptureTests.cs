/*
 * Draws a small scene in a real raylib window, captures it, and checks chosen pixels after a PNG
 * round trip. The window has to be opened before Graphics attaches to it, and the scene is loaded
 * after that. Frames are then stepped between BeginDrawing and EndDrawing, and the finally block
 * detaches before closing the window, even when an assertion fails.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Media;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.Render.Tests;

/// <summary>The one test that opens a window: raylib opens one window per process.</summary>
public class WindowCaptureTests
{
    [WindowFact]
    public void A_window_capture_decodes_to_the_window_size_and_shows_what_was_drawn_where_the_left_handed_world_puts_it()
    {
        const int w = 320, h = 240;
        // The runner takes the same size as the window, since the pixel positions below are worked
        // out from w and h.
        using var runner = new HeadlessRunner(width: w, height: h);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(w, h, "render test");
        Graphics.AttachWindow();
        try
        {
            var background = new Color(0, 0, 1);
            runner.LoadScene("capture", _ =>
            {
                var cam = new SceneObject("Camera").AddComponent<Camera>();
                cam.Background = background;
                cam.Transform.Position = new Vector3(0, 0, -6);
                // +x is to the right for a camera looking along +z in a left-handed world.
                var cube = new SceneObject("Cube");
                cube.Transform.Position = new Vector3(1.6f, 0, 0);
                cube.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
                // Unlit, so the cube's red does not depend on any light in the scene.
                cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(1, 0, 0)) { Unlit = true };
                // An added glow above-left: blue background plus white light gives white.
                var glow = new SceneObject("Glow").AddComponent<SpriteRenderer>();
                glow.Transform.Position = new Vector3(-1.6f, 1.2f, 0);
                glow.Sprite = Sprite.Whole(Texture2D.White);
                glow.Size = new Vector2(1, 1);
                glow.FaceCamera = true;
                glow.SharedMaterial = new Material(SpriteRenderer.DefaultSpriteMaterial) { Blend = BlendMode.Additive };
            });

            Texture2D shot = null!;
            // Three frames are drawn and the last capture is the one checked. It is taken before
            // EndDrawing, because that call swaps the buffers and the finished picture would no
            // longer be the one being drawn to.
            for (int i = 0; i < 3; i++)
            {
                RL.BeginDrawing();
                runner.Step();
                shot = ScreenCapture.Capture(TextureFormat.RGBA32);
                RL.EndDrawing();
            }

            var decoded = Png.Decode(Png.Encode(shot));
            Assert.Equal((w, h), (decoded.Width, decoded.Height));
            var right = decoded.GetPixel(w / 2 + 45, h / 2);
            var left = decoded.GetPixel(w / 2 - 45, h / 2);
            // The glow sits above the centre in the world and is sampled at h / 2 + 34, so pixel
            // rows count upwards from the bottom. An upside-down capture would show plain
            // background here.
            var glowPixel = decoded.GetPixel(w / 2 - 45, h / 2 + 34);
            Assert.True(right.R > 0.9f && right.B < 0.1f, $"expected the cube right of centre, saw {right}");
            Assert.True(left.B > 0.9f && left.R < 0.1f, $"expected background left of centre, saw {left}");
            Assert.True(glowPixel.R > 0.9f && glowPixel.G > 0.9f && glowPixel.B > 0.9f, $"expected the additive glow, saw {glowPixel}");
            // The corner shows bare background, so this checks that cleared pixels come out
            // opaque.
            Assert.Equal(1f, decoded.GetPixel(0, 0).A);
        }
        finally
        {
            Graphics.DetachWindow();
            RL.CloseWindow();
        }
    }
}
