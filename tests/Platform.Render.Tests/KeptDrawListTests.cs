/*
 * Tests how far DrawList.Refresh redoes a kept list after one change to a scene. Each test starts
 * a HeadlessRunner, turns on DrawList.Verify through Verifying, builds the Studio scene and
 * refreshes a list before changing anything. The table test reads the extent of the work from the
 * Generation, LocalPoses and Content counters. The others look at the items themselves, at two
 * cameras sharing a scene, and at a renderer whose silent change must make the check throw.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

/// <summary>
/// A camera's draw list is kept between frames and redone only as far as something changed. Every refresh
/// here runs with the check that collects afresh and throws on a difference, so each case proves the kept
/// list right as well as how much was redone.
/// </summary>
public class KeptDrawListTests
{
    /// <summary>What a refresh did, by the counters that moved.</summary>
    public enum Redone { Nothing, WorldPoses, LocalPoses, Everything }

    /// <summary>A camera before a workspace of placed cubes, a cube in the world, a sprite, a line, chunks and sparks.</summary>
    private sealed class Studio
    {
        public readonly Camera Camera;
        public readonly Transform Workspace;
        /// <summary>
        /// Placed hangs under Workspace and Loose has no parent, so the two tell a move within a
        /// space from a move in the world.
        /// </summary>
        public readonly MeshRenderer Placed, Loose;
        /// <summary>
        /// Shared by all the cubes, so a change to it touches several draws at once.
        /// </summary>
        public readonly Material Paint = new(new Color(0.2f, 0.5f, 0.9f));
        /// <summary>
        /// Used by Placed alone, which lets a test edit it without touching Mesh.SharedCube and
        /// find its draw by mesh.
        /// </summary>
        public readonly Mesh OwnMesh = Mesh.Cube();
        public readonly SpriteRenderer Sprite;
        public readonly LineRenderer Line;
        public readonly MeshSetRenderer Chunks;
        public readonly Mesh Chunk = Mesh.Cube();
        public readonly ParticleSystem Sparks;

        public Studio()
        {
            Camera = new SceneObject("Camera").AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0, 1, -6);
            Workspace = new SceneObject("Workspace").Transform;
            for (int i = 0; i < 3; i++) Cube($"Placed {i}", Workspace, new Vector3(i, 0, 0), Mesh.SharedCube);
            Placed = Cube("Placed 3", Workspace, new Vector3(3, 0, 0), OwnMesh);
            Loose = Cube("Loose", null, new Vector3(-2, 0, 0), Mesh.SharedCube);
            Sprite = new SceneObject("Brush").AddComponent<SpriteRenderer>();
            // Qualified because the plain name Sprite means the field in this class.
            Sprite.Sprite = Render.Sprite.Whole(Texture2D.White);
            Sprite.FaceCamera = true;
            Line = new SceneObject("Line").AddComponent<LineRenderer>();
            Line.SetPositions(new[] { Vector3.Zero, Vector3.UnitY });
            var chunks = new SceneObject("Build");
            // Under Workspace, so that moving the workspace carries the chunk out of view along
            // with the placed cubes.
            chunks.Transform.SetParent(Workspace, false);
            Chunks = chunks.AddComponent<MeshSetRenderer>();
            Chunks.Meshes.Add(Chunk);
            Sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
            // Keeps particles out of the list until a test calls Emit, so the draw counts stay
            // predictable.
            Sparks.PlayOnStart = false;
        }

        /// <summary>
        /// The position is set after the parent, so it counts from the parent, or from the world
        /// when there is none. Each cube takes Paint as its shared material; the "own material"
        /// case goes through Material instead.
        /// </summary>
        private MeshRenderer Cube(string name, Transform? parent, Vector3 at, Mesh mesh)
        {
            var cube = new SceneObject(name);
            if (parent is not null) cube.Transform.SetParent(parent, false);
            cube.Transform.LocalPosition = at;
            cube.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = cube.AddComponent<MeshRenderer>();
            r.SharedMaterial = Paint;
            return r;
        }
    }

    /// <summary>
    /// Each name must have an arm in the switch of the test below, which throws on an unknown one.
    /// Moving the workspace leaves each placed cube's pose within it as it was, so only world poses
    /// are redone; moving one cube inside the workspace changes its local pose, the next step up.
    /// </summary>
    public static TheoryData<string, Redone> Changes => new()
    {
        { "nothing", Redone.Nothing },
        { "workspace follows the tracker", Redone.WorldPoses },
        { "cube in the world moves", Redone.WorldPoses },
        { "placed cube moves in the workspace", Redone.LocalPoses },
        { "shared material colour", Redone.Everything },
        { "material blend", Redone.Everything },
        { "renderer disabled", Redone.Everything },
        { "object deactivated", Redone.Everything },
        { "cube added", Redone.Everything },
        { "layer the camera does not see", Redone.Everything },
        { "property block", Redone.Everything },
        { "sorting order", Redone.Everything },
        { "own material", Redone.Everything },
        { "filter given another mesh", Redone.Everything },
        { "mesh edited", Redone.Everything },
        { "chunk edited", Redone.Everything },
        { "chunk added", Redone.Everything },
        { "sprite colour", Redone.Everything },
        { "line position", Redone.Everything },
        { "sparks emitted", Redone.Everything },
        { "camera moves", Redone.Everything },
        { "camera culling mask", Redone.Everything },
        { "camera lens", Redone.Everything },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_list_is_redone_only_as_far_as_what_changed(string change, Redone expected)
    {
        using var runner = new HeadlessRunner();
        using var verify = new Verifying();
        var s = new Studio();
        var list = new DrawList();
        // The first refresh fills the list and the second finds nothing changed, so the work of
        // the first collection cannot be mistaken for the effect of the change.
        list.Refresh(s.Camera);
        list.Refresh(s.Camera);
        int drawn = list.Items.Count;

        // Only chosen here and run below, as it needs this test's scene. The layer case refreshes
        // once inside the action: hiding layer 5 from the camera is itself a change, and that
        // refresh uses it up, so what is measured is the cube's move to a hidden layer.
        Action act = change switch
        {
            "nothing" => () => { },
            "workspace follows the tracker" => () => s.Workspace.SetPositionAndRotation(new Vector3(0.01f, 0, 0.02f), MathEx.FromEuler(0, 1, 0)),
            "cube in the world moves" => () => s.Loose.Transform.Position += Vector3.UnitY,
            "placed cube moves in the workspace" => () => s.Placed.Transform.LocalPosition += Vector3.UnitZ,
            "shared material colour" => () => s.Paint.Color = Color.Red,
            "material blend" => () => s.Paint.Blend = BlendMode.Transparent,
            "renderer disabled" => () => s.Placed.Enabled = false,
            "object deactivated" => () => s.Loose.SceneObject.SetActive(false),
            "cube added" => () => new SceneObject("New").AddComponent<MeshFilter>().SceneObject.AddComponent<MeshRenderer>(),
            "layer the camera does not see" => () => { s.Camera.CullingMask = ~(1 << 5); list.Refresh(s.Camera); s.Loose.SceneObject.Layer = 5; },
            "property block" => () => SetColourBlock(s.Loose),
            "sorting order" => () => s.Loose.SortingOrder = 3,
            "own material" => () => s.Loose.Material.Color = Color.Green,
            "filter given another mesh" => () => s.Loose.GetComponent<MeshFilter>()!.SharedMesh = Mesh.Cube(),
            "mesh edited" => () => s.OwnMesh.SetVertices(s.OwnMesh.VertexSpan.ToArray().Select(v => v * 2).ToArray()),
            "chunk edited" => () => s.Chunk.SetVertices(s.Chunk.VertexSpan.ToArray().Select(v => v + Vector3.UnitY).ToArray()),
            "chunk added" => () => s.Chunks.Meshes.Add(Mesh.Cube()),
            "sprite colour" => () => s.Sprite.Color = Color.Red,
            "line position" => () => s.Line.SetPosition(1, Vector3.UnitX),
            "sparks emitted" => () => s.Sparks.Emit(5),
            "camera moves" => () => s.Camera.Transform.Position += Vector3.UnitX,
            "camera culling mask" => () => s.Camera.CullingMask = ~(1 << 7),
            "camera lens" => () => s.Camera.FieldOfView = 40,
            _ => throw new ArgumentException(change),
        };
        act();
        // Read after the action and before the refresh, so that only what this one refresh does is
        // counted.
        var before = (list.Generation, list.LocalPoses, list.Content);
        list.Refresh(s.Camera);
        var after = (list.Generation, list.LocalPoses, list.Content);

        // Tested from the widest redo to the narrowest, because one refresh may move several
        // counters. With Content tested last, a full collection that also moved Generation would
        // be reported as WorldPoses.
        var redone = after.Content != before.Content ? Redone.Everything
            : after.LocalPoses != before.LocalPoses ? Redone.LocalPoses
            : after.Generation != before.Generation ? Redone.WorldPoses
            : Redone.Nothing;
        Assert.Equal(expected, redone);
        // Other changes may add or remove draws, so the count is held only for this case.
        if (change == "nothing") Assert.Equal(drawn, list.Items.Count);
    }

    [Fact]
    public void Poses_that_move_are_taken_in_place_and_draws_that_appear_or_go_are_collected_again()
    {
        using var runner = new HeadlessRunner();
        using var verify = new Verifying();
        var s = new Studio();
        var list = new DrawList();
        list.Refresh(s.Camera);
        // Taken while there are no sparks, as the base for the count below.
        int drawn = list.Items.Count;

        s.Workspace.Position = new Vector3(0, 0, 1);
        list.Refresh(s.Camera);
        // Single also proves that the move neither dropped this draw nor added it twice.
        var placed = list.Items.Single(i => i.Mesh == s.OwnMesh);
        // The item must hold the pose after the move, not the one collected at first.
        Assert.Equal(s.Placed.Transform.LocalToWorld, placed.World);
        Assert.Same(s.Workspace, placed.Space);

        // Sparks going out of view and a chunk culled by the camera change how many draws there are.
        s.Sparks.Emit(3);
        list.Refresh(s.Camera);
        // Each live particle is a draw of its own, so three sparks add three items.
        Assert.Equal(drawn + 3, list.Items.Count);
        s.Sparks.Clear();
        // The camera stands at z = -6 and sees the scene around the origin, so z = -100 puts the
        // workspace far behind it. The sparks' removal and this move are both taken by the one
        // refresh that follows.
        s.Workspace.Position = new Vector3(0, 0, -100);
        list.Refresh(s.Camera);
        Assert.DoesNotContain(list.Items, i => i.Mesh == s.Chunk);
    }

    [Fact]
    public void Two_cameras_seeing_one_line_from_two_places_each_draw_it_facing_them()
    {
        using var runner = new HeadlessRunner();
        using var verify = new Verifying();
        var s = new Studio();
        var second = new SceneObject("Second camera").AddComponent<Camera>();
        // Looks along x where the first camera looks along z, so a line turned towards one camera
        // has different vertices from a line turned towards the other.
        second.Transform.Position = new Vector3(6, 1, 0);
        second.Transform.LookAt(Vector3.Zero);
        DrawList a = new(), b = new();
        // From the second round on, each list is refreshed after the other camera has had its
        // turn. A list that kept the other camera's vertices would pass the first round and fail
        // here.
        for (int frame = 0; frame < 3; frame++)
        {
            // Each list as its camera draws it, right after its refresh.
            a.Refresh(s.Camera);
            Assert.Equal(Baked(s.Line, s.Camera), LineVertices(a));
            b.Refresh(second);
            Assert.Equal(Baked(s.Line, second), LineVertices(b));
        }

        // Bakes into a new mesh, so the expected vertices owe nothing to the kept list.
        static Vector3[] Baked(LineRenderer line, Camera camera)
        {
            var mesh = new Mesh();
            line.BakeMesh(mesh, camera);
            return mesh.VertexSpan.ToArray();
        }
        // Finds the line's draw by its mesh name, and Single fails if the list holds none or two.
        static Vector3[] LineVertices(DrawList list) =>
            list.Items.Single(i => i.Mesh.Name == "Line").Mesh.VertexSpan.ToArray();
    }

    [Fact]
    public void A_change_nobody_told_of_fails_loudly_when_checking()
    {
        using var runner = new HeadlessRunner();
        using var verify = new Verifying();
        var s = new Studio();
        var sneaky = new SceneObject("Sneaky").AddComponent<UntoldRenderer>();
        var list = new DrawList();
        // The list must hold the old pose first; without this refresh there would be nothing stale
        // to find.
        list.Refresh(s.Camera);

        sneaky.Where = new Vector3(0, 3, 0);
        // The error comes out of Refresh itself, and its message must name the object at fault so
        // that the renderer can be traced.
        var error = Assert.Throws<InvalidOperationException>(() => list.Refresh(s.Camera));
        Assert.Contains("Sneaky", error.Message);
        Assert.Contains("stale", error.Message);
    }

    /// <summary>
    /// Gives one renderer its own colour through a property block, leaving the shared material as
    /// it is.
    /// </summary>
    private static void SetColourBlock(Renderer r)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.Blue);
        r.SetPropertyBlock(block);
    }

    /// <summary>Draws where a field says without telling anyone it moved: the fault the check is there for.</summary>
    private sealed class UntoldRenderer : Renderer
    {
        /// <summary>
        /// A plain field: writing it runs no code that could report a change, and the object's
        /// Transform stays where it was.
        /// </summary>
        public Vector3 Where;

        public override Bounds Bounds => new(Where, Vector3.One);

        /// <summary>
        /// The matrix is made from Where at the time of collecting, so a fresh collection gives the
        /// new place while the kept item still has the old one. That difference is what the check
        /// reports.
        /// </summary>
        internal override void Collect(DrawList list, Camera camera) =>
            list.Add(this, Mesh.SharedCube, 0, Matrix4x4.CreateTranslation(Where), Render.Material.Default);
    }

    /// <summary>Turns the check on for one test (the test run turns it on for the app too).</summary>
    private sealed class Verifying : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the value from before
        /// the check was turned on.
        /// </summary>
        private readonly bool _was = DrawList.Verify;
        public Verifying() => DrawList.Verify = true;
        /// <summary>
        /// Verify is static and outlives the test, so the earlier value is put back rather than
        /// false, which would switch the check off for a run that had it on.
        /// </summary>
        public void Dispose() => DrawList.Verify = _was;
    }
}
