using System.Numerics;
using System.Runtime.InteropServices;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>One mesh (or sub-mesh) to draw with a world matrix, a material and the resolved colour and texture.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    /// <summary>The mesh's <see cref="Render.Mesh.Version"/> when collected.</summary>
    public int MeshVersion;
    public int SubMesh;
    public Matrix4x4 World;
    public Material Material;
    public Color Color;
    public Texture2D? Texture;
    /// <summary>Texture coordinates are scaled by xy then offset by zw (sprite rectangles, flips, tiling).</summary>
    public Vector4 Uv;
    public int Order;
    /// <summary>
    /// The renderer's parent, when there is one, and the pose under it: runs of small opaque meshes under one
    /// parent are merged in the parent's space, so moving the parent rebuilds nothing.
    /// </summary>
    public Transform? Space;
    public Matrix4x4 Local;
}

/// <summary>
/// What one camera draws, kept between frames: <see cref="Refresh"/> collects it from the enabled renderers
/// only when something it came from changed, and then only as far as needed. The counters tell the backend
/// how much to redo: <see cref="Content"/> when what is drawn changed (sort, fill, rebuild),
/// <see cref="LocalPoses"/> when a draw moved within its parent's space (rebuild what is merged there), and
/// <see cref="Generation"/> when anything changed at all, poses in the world included (the moving workspace
/// of an AR session changes only this). Each counter moves whenever the ones before it move.
/// </summary>
internal sealed class DrawList
{
    /// <summary>A renderer that the camera sees, the draws it added, and what they were collected from.</summary>
    private struct Source
    {
        public Renderer Renderer;
        public Transform Transform;
        public int TransformVersion, LocalVersion, DrawsVersion, First, Count;
    }

    /// <summary>Everything about a camera that decides which draws it collects and how they face it.</summary>
    private readonly record struct Sight(Camera? Camera, Vector3 Position, Quaternion Rotation, float FieldOfView,
        float Near, float Far, int CullingMask, float Aspect);

    /// <summary>
    /// When set, every refresh that kept draws also collects them afresh and throws when the two differ: a
    /// change that was never told shows up as a failed test rather than a stale picture. Tests turn it on
    /// (with STUDIO_VERIFY_DRAWS=1 for the app they start); it doubles the collecting, so the app keeps it off.
    /// </summary>
    internal static bool Verify = Environment.GetEnvironmentVariable("STUDIO_VERIFY_DRAWS") == "1";

    public readonly List<DrawItem> Items = new();
    private readonly List<Source> _sources = new();
    private Sight _sight;
    private int _changes = -1, _layers = -1;
    private DrawList? _scratch;
    private Camera? _turnOf;
    private Matrix4x4 _turn;

    /// <summary>Moves when what is drawn changed: other draws, meshes, materials, colours or order.</summary>
    public int Content { get; private set; }
    /// <summary>Moves when a draw moved within its parent's space, or with <see cref="Content"/>.</summary>
    public int LocalPoses { get; private set; }
    /// <summary>Moves whenever the items may differ from the frame before.</summary>
    public int Generation { get; private set; }

    /// <summary>Empties the list; what is added next is new, so every counter moves.</summary>
    public void Clear()
    {
        Items.Clear();
        _sources.Clear();
        _turnOf = null;
        _changes = -1;
        Content++;
        LocalPoses++;
        Generation++;
    }

    /// <summary>Brings the list up to date for the camera, collecting again only what changed.</summary>
    public void Refresh(Camera camera)
    {
        var t = camera.Transform;
        float aspect = camera.TargetTexture is { } target ? target.Width / (float)Math.Max(1, target.Height) : camera.Aspect;
        var sight = new Sight(camera, t.Position, t.Rotation, camera.FieldOfView, camera.Near, camera.Far, camera.CullingMask, aspect);
        if (sight != _sight || _changes != RenderChanges.Content || _layers != SceneObject.LayerChanges || !RefreshMoved(camera))
            Collect(camera, sight);
        else if (Verify) Check(camera);
    }

    private void Collect(Camera camera, Sight sight)
    {
        Clear(); // moves every counter
        var renderers = Renderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.VisibleTo(camera)) continue;
            int first = Items.Count;
            r.Collect(this, camera);
            _sources.Add(SourceOf(r, first, Items.Count - first));
        }
        _sight = sight;
        _changes = RenderChanges.Content;
        _layers = SceneObject.LayerChanges;
    }

    private static Source SourceOf(Renderer r, int first, int count)
    {
        var t = r.Transform;
        // Reading the pose makes it current, so the next move of it or a parent counts in its version.
        _ = t.LocalToWorld;
        return new Source
        {
            Renderer = r, Transform = t, TransformVersion = t.Version, LocalVersion = t.LocalVersion, DrawsVersion = r.DrawsVersion,
            First = first, Count = count,
        };
    }

    /// <summary>
    /// Collects again the renderers that moved or told of a change; false when one of them now draws
    /// something else than before (more or fewer draws, another mesh, material or colour): then the whole
    /// list is collected again.
    /// </summary>
    private bool RefreshMoved(Camera camera)
    {
        var scratch = _scratch ??= new DrawList();
        scratch._turnOf = null;
        bool moved = false, local = false;
        var sources = CollectionsMarshal.AsSpan(_sources);
        for (int s = 0; s < sources.Length; s++)
        {
            ref var source = ref sources[s];
            if (source.Transform.Version == source.TransformVersion && source.Renderer.DrawsVersion == source.DrawsVersion) continue;
            moved = true;
            // The common move by far: a parent carrying placed cubes (the workspace following the tracker).
            if (source.Transform.LocalVersion == source.LocalVersion && source.Renderer.DrawsVersion == source.DrawsVersion
                && FollowParent(CollectionsMarshal.AsSpan(Items).Slice(source.First, source.Count), source.Transform.Parent))
            {
                // The parent's chain was just made current, so the next move of any of it reaches this version.
                source.TransformVersion = source.Transform.Version;
                continue;
            }
            scratch.Items.Clear();
            source.Renderer.Collect(scratch, camera);
            if (scratch.Items.Count != source.Count) return false;
            var fresh = CollectionsMarshal.AsSpan(scratch.Items);
            var kept = CollectionsMarshal.AsSpan(Items).Slice(source.First, source.Count);
            for (int i = 0; i < fresh.Length; i++)
            {
                ref readonly var f = ref fresh[i];
                ref var k = ref kept[i];
                if (!SameLook(f, k)) return false;
                if (k.Space is not null && k.Local != f.Local) local = true;
                k.World = f.World;
                k.Local = f.Local;
            }
            source = SourceOf(source.Renderer, source.First, source.Count);
        }
        if (local) LocalPoses++;
        if (moved) Generation++;
        return true;
    }

    /// <summary>
    /// Moves draws placed under <paramref name="parent"/> (<see cref="AddAtTransform"/>) with it, their pose
    /// under it unchanged; false when the renderer draws nothing or draws otherwise (it is collected again).
    /// </summary>
    private static bool FollowParent(Span<DrawItem> items, Transform? parent)
    {
        if (parent is null || items.IsEmpty) return false;
        var toWorld = parent.LocalToWorld;
        foreach (ref var it in items)
        {
            if (!ReferenceEquals(it.Space, parent)) return false;
            // The product the transform itself works out, so the pose is the very one collecting would give.
            it.World = it.Local * toWorld;
        }
        return true;
    }

    /// <summary>Two draws alike in all but where they are.</summary>
    private static bool SameLook(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && a.MeshVersion == b.MeshVersion && a.SubMesh == b.SubMesh
        && ReferenceEquals(a.Material, b.Material) && a.Color == b.Color && ReferenceEquals(a.Texture, b.Texture)
        && a.Uv == b.Uv && a.Order == b.Order && ReferenceEquals(a.Space, b.Space);

    /// <summary>Collects afresh and throws when the kept draws differ (see <see cref="Verify"/>).</summary>
    private void Check(Camera camera)
    {
        var fresh = new DrawList();
        fresh.Collect(camera, _sight);
        for (int i = 0; i < Math.Max(fresh.Items.Count, Items.Count); i++)
        {
            if (i < fresh.Items.Count && i < Items.Count)
            {
                var (a, b) = (fresh.Items[i], Items[i]);
                if (SameLook(a, b) && a.World == b.World && a.Local == b.Local) continue;
            }
            var source = fresh._sources.Find(x => i >= x.First && i < x.First + x.Count).Renderer;
            throw new InvalidOperationException(
                $"Camera '{camera.SceneObject.Name}' kept a stale draw list: draw {i} of {fresh.Items.Count} (kept {Items.Count}), " +
                $"from '{source?.SceneObject.Name}' ({source?.GetType().Name}), differs from what its renderers draw now; " +
                "something changed what is drawn without telling (Renderer.MarkDrawsChanged, RenderChanges.Mark)");
        }
    }

    /// <summary>The camera's rotation as a matrix, worked out once per list for everything that faces it.</summary>
    public ref readonly Matrix4x4 CameraTurn(Camera camera)
    {
        if (!ReferenceEquals(_turnOf, camera))
        {
            _turn = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);
            _turnOf = camera;
        }
        return ref _turn;
    }

    public void Add(Renderer renderer, Mesh mesh, int subMesh, in Matrix4x4 world, Material material)
    {
        var uv = new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y);
        Add(renderer, mesh, subMesh, world, material, uv, Color.White);
    }

    /// <summary>
    /// A draw at the renderer's own transform (<paramref name="world"/> is its <see cref="Transform.LocalToWorld"/>:
    /// its pose under its parent times the parent's). While that pose and the renderer's draws stay, a kept
    /// list moves the draw with the parent without collecting it again.
    /// </summary>
    public void AddAtTransform(Renderer renderer, Mesh mesh, int subMesh, in Matrix4x4 world, Material material)
    {
        Add(renderer, mesh, subMesh, world, material);
        var transform = renderer.Transform;
        if (transform.Parent is not { } parent) return;
        ref var item = ref CollectionsMarshal.AsSpan(Items)[^1];
        item.Space = parent;
        item.Local = transform.LocalMatrix;
    }

    /// <summary>
    /// Adds a draw with its own texture rectangle, a tint multiplied into the material colour and, when
    /// given, a texture of the renderer's own (a sprite's) in place of the material's; a property block
    /// still overrides both.
    /// </summary>
    public void Add(Renderer renderer, Mesh mesh, int subMesh, in Matrix4x4 world, Material material, Vector4 uv, Color tint,
        Texture2D? ownTexture = null)
    {
        var (color, texture) = renderer.Resolve(material, ownTexture);
        Items.Add(new DrawItem
        {
            Mesh = mesh, MeshVersion = mesh.Version, SubMesh = subMesh, World = world, Material = material,
            Color = color * tint, Texture = texture, Uv = uv, Order = renderer.SortingOrder, Local = world,
        });
    }
}
