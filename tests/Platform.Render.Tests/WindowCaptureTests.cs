using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Media;
using RL = Raylib_cs.Raylib;

namespace Studio.Platform.Render.Tests;

/// <summary>
/// The one test that opens a window (raylib opens one window per process): captures, then a block of cubes
/// drawn alike however it is batched, and alike when drawn from what was kept of the frames before.
/// </summary>
public class WindowCaptureTests
{
    [WindowFact]
    public void A_window_capture_decodes_to_the_window_size_and_shows_what_was_drawn_where_the_left_handed_world_puts_it()
    {
        const int w = 320, h = 240;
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
                cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(1, 0, 0)) { Unlit = true };
                // An added glow above-left: blue background plus white light gives white.
                var glow = new SceneObject("Glow").AddComponent<SpriteRenderer>();
                glow.Transform.Position = new Vector3(-1.6f, 1.2f, 0);
                glow.Sprite = Sprite.Whole(Texture2D.White);
                glow.Size = new Vector2(1, 1);
                glow.FaceCamera = true;
                glow.SharedMaterial = new Material(SpriteRenderer.DefaultSpriteMaterial) { Blend = BlendMode.Additive };
            });

            var shot = Frames(runner);

            var decoded = Png.Decode(Png.Encode(shot));
            Assert.Equal((w, h), (decoded.Width, decoded.Height));
            var right = decoded.GetPixel(w / 2 + 45, h / 2);
            var left = decoded.GetPixel(w / 2 - 45, h / 2);
            var glowPixel = decoded.GetPixel(w / 2 - 45, h / 2 + 34);
            Assert.True(right.R > 0.9f && right.B < 0.1f, $"expected the cube right of centre, saw {right}");
            Assert.True(left.B > 0.9f && left.R < 0.1f, $"expected background left of centre, saw {left}");
            Assert.True(glowPixel.R > 0.9f && glowPixel.G > 0.9f && glowPixel.B > 0.9f, $"expected the additive glow, saw {glowPixel}");
            Assert.Equal(1f, decoded.GetPixel(0, 0).A);

            A_block_of_cubes_looks_the_same_in_the_world_under_a_turned_parent_and_as_one_chunk_mesh(runner);
            What_is_kept_between_frames_draws_as_a_fresh_drawing_would(runner);
        }
        finally
        {
            Graphics.DetachWindow();
            RL.CloseWindow();
        }
    }

    // The same 3×2×2 block three ways: separate cubes in the world (merged in world space), separate cubes
    // under a turned, scaled parent (merged in the parent's space, which takes the parent's matrix and light),
    // and one chunk mesh of the block drawn by a mesh set under that parent.
    private static void A_block_of_cubes_looks_the_same_in_the_world_under_a_turned_parent_and_as_one_chunk_mesh(HeadlessRunner runner)
    {
        var cells = new List<Vector3>();
        for (int x = 0; x < 3; x++) for (int y = 0; y < 2; y++) for (int z = 0; z < 2; z++) cells.Add(new Vector3(x - 1, y, z));
        var turn = MathEx.FromEuler(0, 35, 0);
        const float scale = 0.9f;
        var colour = new Color(0.3f, 0.6f, 0.9f);

        Texture2D Shoot(Action<Material> build)
        {
            runner.LoadScene("block", _ =>
            {
                var cam = new SceneObject("Camera").AddComponent<Camera>();
                cam.Background = Color.Black;
                cam.Transform.Position = new Vector3(1.5f, 3f, -3.5f);
                cam.Transform.LookAt(new Vector3(0, 0.5f, 0.5f));
                build(new Material(colour));
            });
            return Frames(runner);
        }

        var world = Shoot(m =>
        {
            foreach (var c in cells)
            {
                var cube = new SceneObject("Cube");
                cube.Transform.SetPositionAndRotation(Vector3.Transform(c * scale, turn), turn);
                cube.Transform.LocalScale = new Vector3(scale);
                cube.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
                cube.AddComponent<MeshRenderer>().SharedMaterial = m;
            }
        });
        SceneObject Parent()
        {
            var p = new SceneObject("Parent");
            p.Transform.LocalRotation = turn;
            p.Transform.LocalScale = new Vector3(scale);
            return p;
        }
        var parented = Shoot(m =>
        {
            var parent = Parent();
            foreach (var c in cells)
            {
                var cube = new SceneObject("Cube");
                cube.Transform.SetParent(parent.Transform, false);
                cube.Transform.LocalPosition = c;
                cube.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
                cube.AddComponent<MeshRenderer>().SharedMaterial = m;
            }
        });
        var chunk = Shoot(m =>
        {
            const int S = 5;
            var keys = new ulong[S * S * S];
            foreach (var c in cells) keys[(int)c.X + 2 + S * ((int)c.Y + 1 + S * ((int)c.Z + 1))] = CubeMesher.Key(colour, 0);
            var mesh = new Mesh();
            // Box cell (1, 1, 1) is the block's cell (-1, 0, 0).
            CubeMesher.Build(keys, (S, S, S), new Vector3(-1, 0, 0), 1, mesh);
            var set = Parent().AddComponent<MeshSetRenderer>();
            set.SharedMaterial = new Material(Color.White);
            set.Meshes.Add(mesh);
        });

        double a = MeanDifference(world, parented), b = MeanDifference(world, chunk);
        Assert.True(a < 0.01, $"cubes under a parent differ from cubes in the world by {a:0.000} a channel");
        Assert.True(b < 0.02, $"the chunk mesh differs from the cubes by {b:0.000} a channel");
        // And something was drawn: the block covers a good part of the picture.
        int lit = 0;
        for (int y = 0; y < world.Height; y++) for (int x = 0; x < world.Width; x++) if (world.GetPixel(x, y).B > 0.2f) lit++;
        Assert.True(lit > world.Width * world.Height / 10, $"only {lit} pixels show the block");
    }

    // Placed cubes under a workspace (merged in its space), two cubes in the world (merged there) and, later,
    // a see-through sprite (sorted far to near): after each change the kept order and buffers, redone only as
    // far as the change reached, draw what a drawing made afresh draws.
    private static void What_is_kept_between_frames_draws_as_a_fresh_drawing_would(HeadlessRunner runner)
    {
        Transform workspace = null!, placed = null!, loose = null!, brush = null!;
        runner.LoadScene("kept", _ =>
        {
            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.Background = Color.Black;
            cam.Transform.Position = new Vector3(1, 3, -5);
            cam.Transform.LookAt(new Vector3(0, 0, 0));
            var paint = new Material(new Color(0.8f, 0.5f, 0.2f));
            workspace = new SceneObject("Workspace").Transform;
            Transform Cube(Transform? parent, Vector3 at)
            {
                var cube = new SceneObject("Cube");
                if (parent is not null) cube.Transform.SetParent(parent, false);
                cube.Transform.LocalPosition = at;
                cube.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
                cube.AddComponent<MeshRenderer>().SharedMaterial = paint;
                return cube.Transform;
            }
            for (int x = 0; x < 3; x++) for (int z = 0; z < 2; z++) placed = Cube(workspace, new Vector3(x - 1, 0, z));
            loose = Cube(null, new Vector3(-2.5f, 1, 0));
            Cube(null, new Vector3(-2.5f, 2, 0));
            var sprite = new SceneObject("Brush").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Whole(Texture2D.White);
            sprite.Color = new Color(0.2f, 0.6f, 1f, 0.5f);
            sprite.FaceCamera = true;
            sprite.Enabled = false;
            brush = sprite.Transform;
        });
        Frames(runner);
        foreach (var (what, change) in new (string, Action)[]
                 {
                     ("the workspace turns", () => workspace.SetPositionAndRotation(new Vector3(0.3f, 0, 0.2f), MathEx.FromEuler(0, 20, 0))),
                     ("a placed cube moves", () => placed.LocalPosition += new Vector3(0, 1, 0)),
                     ("a cube in the world moves", () => loose.Position += new Vector3(0, 0, 1)),
                     ("the sprite shows", () => brush.SceneObject.GetComponent<SpriteRenderer>()!.Enabled = true),
                     ("the sprite moves", () => brush.Position = new Vector3(0.5f, 0.5f, -1)),
                     ("the workspace turns behind the sprite", () => workspace.Rotation = MathEx.FromEuler(0, -15, 0)),
                 })
        {
            change();
            var kept = Frames(runner);
            RenderChanges.Mark();
            var fresh = Frames(runner);
            double d = MeanDifference(kept, fresh);
            Assert.True(d < 0.001, $"after {what}, the kept drawing differs from a fresh one by {d:0.0000} a channel");
        }
    }

    /// <summary>Draws three frames in the window and keeps what the last one showed.</summary>
    private static Texture2D Frames(HeadlessRunner runner)
    {
        Texture2D shot = null!;
        for (int i = 0; i < 3; i++)
        {
            RL.BeginDrawing();
            runner.Step();
            shot = ScreenCapture.Capture(TextureFormat.RGBA32);
            RL.EndDrawing();
        }
        return shot;
    }

    private static double MeanDifference(Texture2D a, Texture2D b)
    {
        double sum = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
            sum += Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]);
        return sum / (a.Pixels.Length / 4 * 3) / 255.0;
    }
}
