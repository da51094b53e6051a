using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

/// <summary>A kept picture is shown again only while its key stays the same: every change that shows must change it.</summary>
public class PictureKeyTests
{
    public static TheoryData<string> Changes => new()
    {
        "nothing", "camera moves", "camera turns", "field of view", "background", "window size", "light",
        "box moves", "material colour", "texture painted", "texture filter", "mesh edited", "renderer off",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_key_stays_the_same_only_while_nothing_the_picture_shows_changes(string change)
    {
        using var runner = new HeadlessRunner();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var texture = new Texture2D(2, 2, "wood");
        var mesh = Mesh.Cube();
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 0, 5);
        box.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("room wood") { MainTexture = texture, Unlit = true };
        var light = Graphics.LightDirection;
        var key = new PictureKey();
        var list = new DrawList();
        bool Advance(int width = 640)
        {
            list.Clear();
            foreach (var r in Renderer.AllEnabled) if (r.VisibleTo(camera)) r.Collect(list, camera);
            return key.Advance(camera, list, width, 360);
        }
        Assert.False(Advance());
        Assert.True(Advance());

        int width = 640;
        switch (change)
        {
            case "camera moves": camera.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "camera turns": camera.Transform.Rotation = MathEx.FromEuler(0, 0.5f, 0); break;
            case "field of view": camera.FieldOfView = 50; break;
            case "background": camera.Background = Color.Red; break;
            case "window size": width = 800; break;
            case "light": Graphics.LightDirection = -Vector3.UnitY; break;
            case "box moves": box.Transform.Position += new Vector3(0, 0.01f, 0); break;
            case "material colour": renderer.SharedMaterial!.Color = Color.Red; break;
            case "texture painted": texture.SetPixel(0, 0, Color.Red); texture.Apply(); break;
            case "texture filter": texture.Filter = texture.Filter == TextureFilter.Point ? TextureFilter.Bilinear : TextureFilter.Point; break;
            case "mesh edited": mesh.SetColors(new Color[mesh.VertexCount]); break;
            case "renderer off": renderer.Enabled = false; break;
        }
        try { Assert.Equal(change == "nothing", Advance(width)); }
        finally { Graphics.LightDirection = light; }
    }
}
