/*
 * Checks that the frame signature matches while the picture stays the same and fails to match
 * after a change to anything drawn. The fixture holds one small scene and gathers its draw lists
 * per camera, then hands cameras, lists and backdrop to the signature, which compares them with
 * the previous call. A table of named edits drives the theory, one edit per case. Since each call
 * also becomes the reference for the next one, the order of the calls matters.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

/// <summary>A frame is shown again from a kept copy only while nothing it draws has changed.</summary>
public class FrameSignatureTests
{
    private sealed class Fixture
    {
        public Camera Camera = null!;
        public MeshRenderer Cube = null!;
        public Mesh Mesh = null!;
        public SpriteRenderer Sprite = null!;
        public readonly Texture2D Backdrop = new(4, 4);
        public readonly FrameSignature Signature = new();
        /// <summary>
        /// Kept between calls and reused by camera index, so a list must be cleared before it is
        /// filled again.
        /// </summary>
        private readonly List<DrawList> _lists = new();

        /// <summary>Gathers the frame as the renderer does and reports whether it matches the last one.</summary>
        public bool SameAsLast()
        {
            // Sorting by depth gives the cameras a fixed order, so the same scene yields the same
            // sequence of lists each time.
            var cameras = Render.Camera.All.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
            while (_lists.Count < cameras.Count) _lists.Add(new DrawList());
            for (int c = 0; c < cameras.Count; c++)
            {
                _lists[c].Clear();
                foreach (var r in Renderer.AllEnabled) if (r.VisibleTo(cameras[c])) r.Collect(_lists[c], cameras[c]);
            }
            // The pool of lists does not shrink, so only as many as there are cameras now are
            // passed on; a leftover list would bring in old draws.
            return Signature.Update(cameras, _lists.GetRange(0, cameras.Count), Backdrop);
        }
    }

    /// <summary>
    /// Each entry pairs a case name with a single edit. Names must be unique, because the test
    /// finds its entry with Single, which throws on a duplicate. A new input to the picture is
    /// covered by adding a line here.
    /// </summary>
    private static readonly (string what, Action<Fixture> change)[] Changes =
    {
        ("object moved", f => f.Cube.Transform.Position += new Vector3(0.01f, 0, 0)),
        ("material colour", f => f.Cube.Material.Color = new Color(0, 1, 0)),
        ("material blending", f => f.Cube.Material.Blend = BlendMode.Transparent),
        ("mesh edited", f => f.Mesh.SetColors(Enumerable.Repeat(Color.Red, f.Mesh.VertexCount).ToArray())),
        ("texture pixels", f => f.Sprite.Sprite!.Texture.Apply()),
        ("texture sampling", f => f.Sprite.Sprite!.Texture.Filter = TextureFilter.Point),
        ("sprite tint", f => f.Sprite.Color = new Color(1, 1, 1, 0.5f)),
        ("renderer off", f => f.Sprite.Enabled = false),
        ("camera turned", f => f.Camera.Transform.Rotation = MathEx.FromEuler(new Vector3(0, 1, 0))),
        ("field of view", f => f.Camera.FieldOfView = 50),
        ("background", f => f.Camera.Background = Color.Black),
        ("light", f => Graphics.LightDirection = new Vector3(0, -1, 0)),
        ("backdrop picture", f => f.Backdrop.Apply()),
        ("screen size", f => Screen.SetSize(640, 480)),
    };

    /// <summary>
    /// Only the names become theory data; the test looks up the delegate itself. This gives each
    /// case a readable name.
    /// </summary>
    public static TheoryData<string> ChangeNames() => new(Changes.Select(c => c.what));

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Any_change_to_what_is_drawn_breaks_the_match_for_one_frame(string what)
    {
        using var runner = new HeadlessRunner();
        // The light direction is static and outlives the runner, so it is saved here and restored
        // in the finally block, even when an assertion fails.
        var light = Graphics.LightDirection;
        var f = new Fixture();
        runner.LoadScene("frames", _ =>
        {
            f.Camera = new SceneObject("Camera").AddComponent<Camera>();
            f.Camera.Transform.Position = new Vector3(0, 0, -6);
            f.Mesh = Mesh.Cube();
            var cube = new SceneObject("Cube");
            cube.AddComponent<MeshFilter>().SharedMesh = f.Mesh;
            f.Cube = cube.AddComponent<MeshRenderer>();
            f.Sprite = new SceneObject("Dot").AddComponent<SpriteRenderer>();
            f.Sprite.Sprite = Sprite.Whole(GeneratedTextures.SoftDot(8));
            f.Sprite.FaceCamera = true;
        });
        runner.Step();

        Assert.False(f.SameAsLast()); // nothing to match yet
        // Guards against a signature that never matches, which would make the check after the edit
        // pass for nothing.
        Assert.True(f.SameAsLast());
        try
        {
            Changes.Single(c => c.what == what).change(f);
            Assert.False(f.SameAsLast());
            // The changed frame has become the reference, so one edit costs one redraw and not one
            // in every later frame.
            Assert.True(f.SameAsLast());
        }
        finally { Graphics.LightDirection = light; }
    }
}
