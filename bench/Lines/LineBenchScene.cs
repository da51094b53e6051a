using System.Numerics;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.Render;

namespace Studio.Benchmarks.Lines;

/// <summary>A camera with the drawing cursor and one line being drawn, the cursor moved by hand along a gentle spiral.</summary>
internal sealed class LineBenchScene : IDisposable
{
    public const int Rings = 2731;

    private readonly HeadlessRunner _runner = new();
    private readonly Transform _cursor;
    public LinesCreator Line { get; private set; } = null!;

    public LineBenchScene()
    {
        Transform cursor = null!;
        SceneObject template = null!;
        _runner.LoadScene("LineBench", _ =>
        {
            var camera = new SceneObject("Camera") { Tag = "MainCamera" };
            camera.Transform.Position = new Vector3(0, 0, -20);
            camera.AddComponent<Camera>();
            var c = new SceneObject("Cursor");
            c.Transform.SetParent(camera.Transform, false);
            c.AddComponent<MeshFilter>(f => f.SharedMesh = Mesh.SharedCube);
            c.AddComponent<MeshRenderer>();
            new SceneObject("Pose").Transform.SetParent(c.Transform, false);
            cursor = c.Transform;
            template = Template();
        });
        _cursor = cursor;
        _cursor.Position = Point(0);
        var line = SceneObject.Clone(template).GetComponent<LinesCreator>()!;
        line.lastTransformPoint = new SceneObject("Marker").Transform;
        _runner.Step();
        Line = line;
    }

    /// <summary>The line template, as the line scene has it, under an inactive folder.</summary>
    public static SceneObject Template()
    {
        var material = new Material(Color.White, "line");
        var folder = new SceneObject("Templates");
        folder.SetActive(false);
        var template = new SceneObject("Line");
        template.Transform.SetParent(folder.Transform, false);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        template.AddComponent<LinesCreator>(l => l.mat = material);
        return template;
    }

    /// <summary>Sample k of the path: 0.2 units apart, so every call samples.</summary>
    public static Vector3 Point(int k) => new(MathF.Cos(k * 0.025f) * 8, MathF.Sin(k * 0.025f) * 8, k * 0.02f);

    public void Sample(int k)
    {
        _cursor.Position = Point(k);
        Line.CreateLineObject();
    }

    /// <summary>Grows the line from its first ring to <see cref="Rings"/>.</summary>
    public void Grow()
    {
        Truncate(1);
        for (int k = 1; k < Rings; k++) Sample(k);
    }

    /// <summary>Drops rings after the first <paramref name="rings"/>, so a ring can be laid again.</summary>
    public void Truncate(int rings)
    {
        var l = Line;
        if (l.RingCount <= rings) return;
        l.verts.RemoveRange(rings * 4, l.verts.Count - rings * 4);
        l.tris.RemoveRange(Math.Max(0, rings - 1) * 24, l.tris.Count - Math.Max(0, rings - 1) * 24);
        l.lastPoint = Point(rings - 1);
    }

    public void Dispose() => _runner.Dispose();
}
