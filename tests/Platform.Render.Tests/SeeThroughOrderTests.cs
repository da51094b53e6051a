/*
 * Checks SeeThroughOrder.TryOrder, which rearranges an array of sort keys in place and returns
 * whether it could order them. Draws turns tint, texture and depth into matching lists of items
 * and keys, and Tip paints the small textures. After ordering, a test follows each key's Index
 * back to its item to see which draw landed where. Depths are negative and smaller is farther, so
 * back to front means rising depth.
 */
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Render.Raylib;

namespace Studio.Platform.Render.Tests;

/// <summary>
/// See-through draws keep the order they were collected in only where no order could show (one colour over
/// a white texture, or additive light); every other draw still goes back to front among them.
/// </summary>
public class SeeThroughOrderTests
{
    /// <summary>
    /// Shared by all the draws here, so tint, texture and depth are what tell them apart.
    /// </summary>
    private static readonly Material Sprite = new("sprite") { Blend = BlendMode.Transparent, Unlit = true, TwoSided = true };
    /// <summary>
    /// Its texels alternate between half-clear and solid white: alpha varies but the colour is one.
    /// PaintedTip alternates orange with white, so a single tint still gives two colours.
    /// </summary>
    private static readonly Texture2D WhiteTip = Tip(Color.White);
    private static readonly Texture2D PaintedTip = Tip(new Color(1, 0.5f, 0, 1));

    private static readonly Color Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1);

    /// <summary>
    /// 37 and 200 share no factor, so the 200 depths are distinct and scrambled: draw 0 lies at
    /// -20, draw 1 at -18.15. Sorting by depth would therefore break the collected order that the
    /// last assert expects. The grid is collected last but lies at -40, so it has to come first.
    /// </summary>
    [Fact]
    public void A_stroke_of_one_colour_keeps_its_order_and_goes_after_a_farther_draw()
    {
        // A stroke between depths -20 and -10 (far is smaller) and a grid well behind it.
        var (items, keys) = Draws(Enumerable.Range(0, 200).Select(i => (Red, WhiteTip, -20f + 10f * ((i * 37) % 200) / 200f))
            .Append((Color.White, WhiteTip, -40f)));
        Assert.True(new SeeThroughOrder().TryOrder(keys, items));
        Assert.Equal(200, keys[0].Index);
        Assert.Equal(Enumerable.Range(0, 200), keys[1..].ToArray().Select(k => k.Index));
    }

    /// <summary>
    /// The stroke covers -20 to -10.2, so the grid falls among its copies, in front of them all, or
    /// behind them all. At -15 it ties with copy 25, and either order passes.
    /// </summary>
    [Theory]
    [InlineData(-15f)]
    [InlineData(-5f)]
    [InlineData(-30f)]
    public void Another_draw_goes_where_its_depth_puts_it_among_a_strokes_copies(float gridDepth)
    {
        var (items, keys) = Draws(Enumerable.Range(0, 50).Select(i => (Red, WhiteTip, -20f + ((i * 7) % 50) * 0.2f)).Append((Color.White, WhiteTip, gridDepth)));
        Assert.True(new SeeThroughOrder().TryOrder(keys, items));
        AssertBackToFrontBetweenColours(items, keys);
    }

    [Fact]
    public void Two_colours_interleaved_in_depth_stay_back_to_front_between_them()
    {
        // 13 and 41 share no factor, so the depths are 41 distinct steps from -20 to 0, with red
        // and blue mixed along them.
        var interleaved = Enumerable.Range(0, 41).Select(i => (i % 2 == 0 ? Red : Blue, WhiteTip, -20f + ((i * 13) % 41) * 0.5f));
        var (items, keys) = Draws(interleaved);
        Assert.True(new SeeThroughOrder().TryOrder(keys, items));
        AssertBackToFrontBetweenColours(items, keys);
    }

    [Fact]
    public void Caps_and_ribbons_of_one_colour_go_out_grouped_by_texture_in_any_depth()
    {
        // Looks the same as WhiteTip but is another texture object, which is enough to split the
        // draws into two groups.
        var ribbon = Tip(Color.White);
        var (items, keys) = Draws(Enumerable.Range(0, 30).Select(i => (Red, i % 3 == 1 ? ribbon : WhiteTip, -20f + i * 0.3f)));
        Assert.True(new SeeThroughOrder().TryOrder(keys, items));
        var textures = keys.ToArray().Select(k => items[k.Index].Texture).ToList();
        // Counts the places where the texture changes and adds one, giving the number of runs. Two
        // runs mean each texture goes out in one piece.
        Assert.Equal(2, textures.Zip(textures.Skip(1)).Count(p => p.First != p.Second) + 1);
        // Draws 1, 4, 7 and so on take the ribbon, leaving 20 with WhiteTip. That group was met
        // first, so it fills the first 20 places in collected order.
        Assert.Equal(Enumerable.Range(0, 30).Where(i => i % 3 != 1), keys[..20].ToArray().Select(k => k.Index));
    }

    [Fact]
    public void A_texture_of_several_colours_is_sorted_draw_by_draw()
    {
        // One tint and depths already back to front, yet the answer is false: the texture's own
        // two colours are enough to refuse.
        var (items, keys) = Draws(Enumerable.Range(0, 100).Select(i => (Red, PaintedTip, -20f + i * 0.1f)));
        Assert.False(new SeeThroughOrder().TryOrder(keys, items));
    }

    // Draws of different colours are back to front (smaller depth first); same-colour ones may go in any order.
    private static void AssertBackToFrontBetweenColours(List<DrawItem> items, RaylibBackend.SortKey[] keys)
    {
        // Each index must appear exactly once, or a lost or doubled draw could slip through the
        // depth check below.
        Assert.Equal(Enumerable.Range(0, keys.Length), keys.Select(k => k.Index).Order());
        // Compares all pairs, as neighbours are not enough: in blue at -12, red at -10, red at
        // -20, no neighbouring pair of different colours is wrong, yet blue goes before the
        // farther red.
        for (int i = 0; i < keys.Length; i++)
            for (int j = i + 1; j < keys.Length; j++)
                if (items[keys[i].Index].Color != items[keys[j].Index].Color)
                    Assert.True(keys[i].Depth <= keys[j].Depth, $"draw {keys[i].Index} at {keys[i].Depth} goes before draw {keys[j].Index} at {keys[j].Depth}");
    }

    // Quad draws with their tint, texture and depth, and the sort keys the backend makes for them.
    private static (List<DrawItem>, RaylibBackend.SortKey[]) Draws(IEnumerable<(Color Tint, Texture2D Texture, float Depth)> draws)
    {
        var items = new List<DrawItem>();
        var keys = new List<RaylibBackend.SortKey>();
        foreach (var (tint, texture, depth) in draws)
        {
            // Index is read before the item is added, so key n points at item n. Key is equal
            // throughout, which leaves Depth and Index to differ.
            keys.Add(new RaylibBackend.SortKey { Key = 1L << 62, Depth = depth, Index = items.Count });
            items.Add(new DrawItem { Mesh = Mesh.SharedQuad, Material = Sprite, Color = tint, Texture = texture, World = Matrix4x4.Identity });
        }
        return (items, keys.ToArray());
    }

    private static Texture2D Tip(Color colour)
    {
        var t = new Texture2D(8, 8, "tip");
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) t.SetPixel(x, y, (x + y) % 2 == 0 ? colour with { A = 0.5f } : Color.White);
        t.Apply();
        return t;
    }
}
