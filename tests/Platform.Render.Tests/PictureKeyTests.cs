/*
 * Drives PictureKey.Advance through a scene of one camera and one textured box, and checks when it
 * reports that the picture is unchanged. Each run advances twice so the key settles, makes the
 * change named by the string, then advances twice more: the first answer shows whether the change
 * was noticed, the second that it was taken in. Changes supplies each name with both ways of
 * filling the draw list. The light values are static on Graphics, so the test puts them back when
 * it ends.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

/// <summary>A kept picture is shown again only while its key stays the same: every change that shows must change it.</summary>
public class PictureKeyTests
{
    /// <summary>
    /// Apart from "nothing", a name needs a case in the test's switch. Without one the scene stays
    /// as it was, Advance returns true, and the run fails because it expects false.
    /// </summary>
    private static readonly string[] s_changes =
    [
        "nothing", "camera moves", "camera turns", "field of view", "background", "window size", "light", "light colour",
        "ambient", "box moves", "material colour", "texture painted", "texture filter", "texture repeat", "mesh edited",
        "renderer off",
    ];

    // Each change with the list collected afresh every frame, and with the camera's kept list, which a still
    // frame's key trusts for the draws: what it does not cover (textures, light, the setting) must still show.
    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        // 16 names, each with a fresh and a kept list, give 32 runs.
        foreach (var change in s_changes)
            foreach (bool kept in new[] { false, true }) data.Add(change, kept);
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_key_stays_the_same_only_while_nothing_the_picture_shows_changes(string change, bool keptList)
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
        var (light, lightColor, ambient) = (Graphics.LightDirection, Graphics.LightColor, Graphics.AmbientColor);
        var key = new PictureKey();
        var list = new DrawList();
        // Both branches fill the same list object, so only the way of filling differs. Height
        // stays at 360, and width is the one size a case can alter.
        bool Advance(int width = 640)
        {
            if (keptList) list.Refresh(camera);
            else
            {
                list.Clear();
                foreach (var r in Renderer.AllEnabled) if (r.VisibleTo(camera)) r.Collect(list, camera);
            }
            return key.Advance(camera, list, width, 360);
        }
        // The first call has no earlier picture to match, so it returns false; the second sees the
        // same scene and returns true. Without this pair, a false after the change could just be a
        // key that never settles.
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
            case "light colour": Graphics.LightColor = Color.Red; break;
            case "ambient": Graphics.AmbientColor = Color.Red; break;
            case "box moves": box.Transform.Position += new Vector3(0, 0.01f, 0); break;
            case "material colour": renderer.SharedMaterial!.Color = Color.Red; break;
            case "texture painted": texture.SetPixel(0, 0, Color.Red); texture.Apply(); break;
            // Flipped from its present value, so this is a real change whatever the default filter
            // is.
            case "texture filter": texture.Filter = texture.Filter == TextureFilter.Point ? TextureFilter.Bilinear : TextureFilter.Point; break;
            case "texture repeat": texture.Repeat = !texture.Repeat; break;
            // Only vertex colours are replaced, one per vertex; the box keeps its mesh object and
            // its place.
            case "mesh edited": mesh.SetColors(new Color[mesh.VertexCount]); break;
            case "renderer off": renderer.Enabled = false; break;
        }
        try
        {
            Assert.Equal(change == "nothing", Advance(width));
            // The change is the new key: nothing further, the same again.
            Assert.True(Advance(width));
        }
        finally { (Graphics.LightDirection, Graphics.LightColor, Graphics.AmbientColor) = (light, lightColor, ambient); }
    }
}
