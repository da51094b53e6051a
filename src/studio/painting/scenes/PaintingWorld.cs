using System.Numerics;
using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Platform.Render;
using Studio.Shell;

namespace Studio.Painting;

/// <summary>
/// The 3D part of a painting scene: the AR camera, the image target "MyTarget" with the workspace on it,
/// and the paintable surfaces: the table around the sheet and an upright easel behind it, whose faint grid
/// and frame are the guides.
/// </summary>
public sealed class PaintingWorld
{
    /// <summary>The layer of the surfaces strokes are painted on.</summary>
    public const int PaintLayer = 10;
    public const int PaintMask = 1 << PaintLayer;
    public const float EaselWidth = 16f, EaselHeight = 8f, EaselDistance = 6f;

    /// <summary>Shown while the target is found; parent of the strokes.</summary>
    public SceneObject Workspace { get; private init; } = null!;
    public ImageTarget Target { get; private init; } = null!;
    /// <summary>The easel's grid (its renderer is switched) and its frame (shown or hidden).</summary>
    public SceneObject[] Guides { get; private init; } = [];
    /// <summary>Inactive folder holding the templates, so they neither draw nor take rays.</summary>
    public SceneObject Templates { get; private init; } = null!;

    public static PaintingWorld Build()
    {
        var camera = new SceneObject("ARCamera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.AddComponent<ARCamera>();

        var target = new SceneObject("MyTarget");
        var image = target.AddComponent<ImageTarget>();
        target.Transform.Position = ArSession.Room.TargetPosition;
        var workspace = new SceneObject("Workspace");
        workspace.Transform.SetParent(target.Transform, false);
        new SceneObject("Tracking").AddComponent<TrackingEventManager>(t => { t.target = workspace; t.registerOnStart = true; });

        // The table: strokes lie on the sheet and anywhere on the table top around it.
        var (tableCentre, tableSize) = TableTop();
        var table = new SceneObject("PaintTable") { Layer = PaintLayer };
        table.Transform.SetParent(workspace.Transform, false);
        table.Transform.LocalPosition = tableCentre;
        table.AddComponent<BoxCollider>(b => b.Size = tableSize);

        var easel = new SceneObject("Easel") { Layer = PaintLayer };
        easel.Transform.SetParent(workspace.Transform, false);
        easel.Transform.LocalPosition = new Vector3(0, EaselHeight / 2, EaselDistance);
        easel.AddComponent<BoxCollider>(b => b.Size = new Vector3(EaselWidth, EaselHeight, 0.02f));
        var grid = new SceneObject("EaselGrid");
        grid.Transform.SetParent(easel.Transform, false);
        grid.Transform.LocalPosition = new Vector3(0, 0, 0.02f);
        grid.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Whole(GridTexture(), "easel grid");
            r.Size = new Vector2(EaselWidth, EaselHeight);
            r.SortingOrder = -10;
        });
        var frame = Frame(easel);

        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        return new PaintingWorld { Workspace = workspace, Target = image, Guides = [grid, frame], Templates = templates };
    }

    /// <summary>
    /// The paintable table in the target's frame, at the sheet's height: the whole top of the table the camera
    /// picture shows. A person's own table is unknown to the app, so with a real camera it is the same size.
    /// </summary>
    public static (Vector3 Centre, Vector3 Size) TableTop()
    {
        var room = ArSession.Room;
        var top = room.Boxes.FirstOrDefault(b => b.Name == "table top");
        if (top is null) return (new Vector3(0, 0, 4), new Vector3(40, TableThickness, 26));
        var centre = Vector3.Transform(top.Center - room.TargetPosition, Quaternion.Inverse(room.TargetRotation));
        return (centre with { Y = 0 }, new Vector3(top.Size.X, TableThickness, top.Size.Z));
    }

    private const float TableThickness = 0.02f;

    /// <summary>An empty object to clone: the container of one stroke.</summary>
    public SceneObject Container(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Templates.Transform, false);
        return o;
    }

    // Four thin bars round the easel's edge.
    private static SceneObject Frame(SceneObject easel)
    {
        var frame = new SceneObject("EaselFrame");
        frame.Transform.SetParent(easel.Transform, false);
        var material = new Material(new Color(0.76f, 1f, 0.37f, 0.8f), "easel frame") { Unlit = true, Blend = BlendMode.Transparent };
        const float t = 0.08f;
        foreach (var (pos, size) in new (Vector3, Vector3)[]
                 {
                     (new(0, EaselHeight / 2, 0), new(EaselWidth + t, t, t)), (new(0, -EaselHeight / 2, 0), new(EaselWidth + t, t, t)),
                     (new(EaselWidth / 2, 0, 0), new(t, EaselHeight + t, t)), (new(-EaselWidth / 2, 0, 0), new(t, EaselHeight + t, t)),
                 })
        {
            var bar = new SceneObject("Bar") { Layer = Physics.IgnoreRaysLayer };
            bar.Transform.SetParent(frame.Transform, false);
            bar.Transform.LocalPosition = pos;
            bar.Transform.LocalScale = size;
            bar.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
            bar.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        }
        return frame;
    }

    // A faint square grid, drawn once, with a brighter line every fourth cell.
    private static Texture2D GridTexture()
    {
        const int w = 256, h = 128, cell = 16;
        var t = new Texture2D(w, h, "easel grid") { Filter = TextureFilter.Bilinear };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool major = x % (cell * 4) == 0 || y % (cell * 4) == 0 || x == w - 1 || y == h - 1;
                bool minor = x % cell == 0 || y % cell == 0;
                float a = major ? 0.35f : minor ? 0.14f : 0.05f;
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }
}
