/*
 * Checks when a renderer shares a material, when it gets a copy of its own, and how a property
 * block overrides values without touching either. Reading Material makes the copy on first use,
 * while SharedMaterial returns whatever the renderer holds now without copying. A property block
 * is a set of values stored on the renderer, and Resolve combines it with a given material into
 * the colour and texture to draw. Many asserts therefore depend on which of the two properties is
 * read, and in which order.
 */
using System.Numerics;
using Studio.Platform.Core;

namespace Studio.Platform.Render.Tests;

public class MaterialTests
{
    /// <summary>
    /// Assigns through SharedMaterial so that the renderer starts with the very instance passed in
    /// and no copy of its own.
    /// </summary>
    private static MeshRenderer Cube(Material shared, string name = "Cube")
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = Mesh.SharedCube;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Each_renderers_own_material_is_a_copy_made_once_so_one_cubes_colour_leaves_the_others()
    {
        using var runner = new HeadlessRunner();
        var shared = new Material(Color.White, "Cube") { MainTexture = Texture2D.White, TwoSided = true };
        var a = Cube(shared, "A");
        var b = Cube(shared, "B");

        Assert.False(a.HasOwnMaterial);
        // Reading Material here is what makes the copy; the colour is then set on that copy.
        a.Material.Color = Color.Red;
        Assert.True(a.HasOwnMaterial);
        Assert.Same(a.Material, a.Material); // made the first time only
        // The copy has taken the place of the shared material in this renderer, so both properties
        // now give the same object.
        Assert.Same(a.Material, a.SharedMaterial);

        Assert.Equal(Color.White, shared.Color);
        // Read through SharedMaterial first, because the next line's b.Material gives this
        // renderer its own copy.
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
        Assert.Equal(Color.White, b.Material.Color);
        Assert.NotSame(a.Material, b.Material);
        // The copy carries every other setting of the shared material.
        Assert.Same(Texture2D.White, a.Material.MainTexture);
        // TwoSided was set to true above, so a copy built from the colour alone would be caught
        // here.
        Assert.True(a.Material.TwoSided);
    }

    [Fact]
    public void Assigning_a_material_replaces_the_own_copy_and_the_next_request_copies_again()
    {
        using var runner = new HeadlessRunner();
        var fail = new Material(Color.Red, "Fail");
        var r = Cube(new Material(Color.White));
        // Gives the renderer its own copy first, so that the assignment below has something to
        // replace.
        r.Material.Color = Color.Blue;

        r.Material = fail; // the fail material goes on as it is
        Assert.Same(fail, r.SharedMaterial);
        Assert.False(r.HasOwnMaterial);

        // The assigned material counts as shared again, so this read copies it before the write.
        // Without that copy, the fail material would turn green for its other users.
        r.Material.Color = Color.Green;
        Assert.Equal(Color.Red, fail.Color);
        Assert.Equal(Color.Green, r.SharedMaterial!.Color);
    }

    [Fact]
    public void A_clone_starts_from_its_templates_colour_and_keeps_its_own_copy()
    {
        using var runner = new HeadlessRunner();
        var shared = new Material(Color.White);
        var template = Cube(shared, "Template");
        template.Material.Color = Color.Yellow;

        var clone = SceneObject.Clone(template.SceneObject).GetComponent<MeshRenderer>()!;
        // Yellow exists only on the template's own copy, so the clone must start from that and not
        // from the white shared material.
        Assert.Equal(Color.Yellow, clone.Material.Color);
        clone.Material.Color = Color.Cyan;

        Assert.Equal(Color.Yellow, template.Material.Color);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void A_property_block_changes_what_one_renderer_draws_and_never_the_shared_material()
    {
        using var runner = new HeadlessRunner();
        var texture = new Texture2D(2, 2, "brush");
        var shared = new Material(Color.White, "Trail");
        var a = Cube(shared, "A");
        var b = Cube(shared, "B");

        var block = new MaterialPropertyBlock();
        // Nothing has been set on this renderer yet, so the block comes back empty.
        a.GetPropertyBlock(block);
        Assert.True(block.IsEmpty);
        block.SetTexture(Material.MainTextureProperty, texture);
        block.SetColor(Material.ColorProperty, Color.Red);
        a.SetPropertyBlock(block);
        block.SetColor(Material.ColorProperty, Color.Blue); // the renderer holds its own copy of the values

        // The block's red and texture win over the white, untextured material; the blue written
        // after SetPropertyBlock must not show.
        Assert.Equal((Color.Red, texture), a.Resolve(shared));
        Assert.Equal((Color.White, (Texture2D?)null), b.Resolve(shared));
        Assert.Equal(Color.White, shared.Color);
        Assert.Null(shared.MainTexture);
        // Overriding through a block does not make a copy of the material, which is its advantage
        // over reading Material.
        Assert.False(a.HasOwnMaterial);

        // Read, change one value, write back: the other value stays.
        var again = new MaterialPropertyBlock();
        // Loads the current values first, because setting a block replaces the whole set: a block
        // holding only green would lose the texture.
        a.GetPropertyBlock(again);
        again.SetColor(Material.ColorProperty, Color.Green);
        a.SetPropertyBlock(again);
        Assert.Equal((Color.Green, texture), a.Resolve(shared));

        // Passing null removes the overrides, and the material's own values show again.
        a.SetPropertyBlock(null);
        Assert.Equal((Color.White, (Texture2D?)null), a.Resolve(shared));
    }

    [Fact]
    public void Named_colour_and_texture_properties_are_the_colour_and_main_texture()
    {
        var m = new Material();
        var t = new Texture2D(1, 1);
        m.SetColor("_Color", Color.Magenta);
        m.SetTexture("_MainTex", t);
        Assert.Equal(Color.Magenta, m.Color);
        Assert.Same(t, m.MainTexture);
        // A name without a dedicated property is stored under that name. It has to survive Copy,
        // or a renderer's own material would lose it.
        m.SetColor("_TintColor", Color.Blue);
        Assert.Equal(Color.Blue, m.Copy().GetColor("_TintColor"));
        Assert.True(m.HasProperty("_TintColor"));
        Assert.False(m.HasProperty("_Missing"));
    }
}
