/*
 * Checks which tool each selector leaves active, in free mode and in the game. Tools are chosen
 * directly through the two Select actions or through a toggle, whose place in its group decides;
 * the sight toggle sets a separate flag. Tests pass the toggles to the editor by hand, since
 * nothing in the scene connects them.
 */
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Voxel;

namespace Studio.Voxel.Tests.Editor;

public class ToolTests
{
    [Theory]
    // free mode: switching any tool off falls back to create
    [InlineData(true, "create", true, BlockTool.Create)]
    [InlineData(true, "create", false, BlockTool.Create)]
    [InlineData(true, "delete", true, BlockTool.Delete)]
    [InlineData(true, "delete", false, BlockTool.Create)]
    // the game: switching a tool off leaves none
    [InlineData(false, "create", true, BlockTool.Create)]
    [InlineData(false, "create", false, BlockTool.None)]
    [InlineData(false, "delete", true, BlockTool.Delete)]
    [InlineData(false, "delete", false, BlockTool.None)]
    public void Selectors_follow_the_tool_table(bool freeMode, string selector, bool value, BlockTool expected)
    {
        using var f = new EditorFixture(freeMode);
        // Starting from delete makes the create rows prove a real change, since free mode already
        // begins with create.
        f.World.SelectDeleteAction(true);
        if (selector == "create") f.World.SelectCreateAction(value);
        else f.World.SelectDeleteAction(value);
        Assert.Equal(expected, f.World.Tool);
        // A tool is one registered handler, so switching must replace the old one and not add a
        // second.
        Assert.Equal(expected == BlockTool.None ? 0 : 1, f.World.handleBlockActions.Count);
    }

    [Fact]
    public void Free_mode_starts_with_create_and_the_game_with_no_tool()
    {
        using (var free = new EditorFixture(freeMode: true)) Assert.Equal(BlockTool.Create, free.World.Tool);
        using var game = new EditorFixture(freeMode: false);
        Assert.Equal(BlockTool.None, game.World.Tool);
        // Without a tool the tap on this cube neither adds nor removes one.
        game.PlaceCube(System.Numerics.Vector3.Zero);
        game.TapAndSettle();
        Assert.Single(game.Cubes());
    }

    /// <summary>
    /// Place 2 creates, 1 deletes, and the outer two select nothing. A toggle that is off gives no
    /// tool even in free mode, where the direct selectors fall back to create.
    /// </summary>
    [Theory]
    [InlineData(2, true, BlockTool.Create)]
    [InlineData(1, true, BlockTool.Delete)]
    [InlineData(0, true, BlockTool.None)]
    [InlineData(3, true, BlockTool.None)]
    [InlineData(2, false, BlockTool.None)]
    public void A_tool_group_toggle_selects_by_its_place_among_its_siblings(int index, bool on, BlockTool expected)
    {
        using var f = new EditorFixture(freeMode: true);
        var group = new SceneObject("Tools");
        // The toggles are parented in order, so the list index equals the place among the
        // siblings.
        var toggles = Enumerable.Range(0, 4).Select(i =>
        {
            var o = new SceneObject("Tool" + i);
            o.Transform.SetParent(group.Transform);
            return o.AddComponent<UIToggle>();
        }).ToList();
        toggles[index].IsOn = on;

        f.World.SelectCubeAction(toggles[index]);
        Assert.Equal(expected, f.World.Tool);
    }

    [Fact]
    public void The_sight_toggle_switches_sight_mode()
    {
        using var f = new EditorFixture(freeMode: true);
        var toggle = new SceneObject("Sight").AddComponent<UIToggle>();
        toggle.IsOn = true;
        f.World.ChangeToTargetMode(toggle);
        Assert.True(f.World.sightActivated);
        // Changing the toggle alone does not reach the editor; the call that follows carries the
        // new state over.
        toggle.IsOn = false;
        f.World.ChangeToTargetMode(toggle);
        Assert.False(f.World.sightActivated);
    }
}
