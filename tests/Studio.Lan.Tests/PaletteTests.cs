using Studio.Lan;

namespace Studio.Lan.Tests;

public class PaletteTests
{
    [Theory]
    // current, colours of the rows (this row's own included), expected colour, expected list afterwards
    [InlineData(-1, new int[0], 1, new[] { 1 })]                       // never coloured: the search starts at red
    [InlineData(-1, new[] { 1, 2 }, 3, new[] { 1, 2, 3 })]             // skips the other rows' colours
    [InlineData(1, new[] { 1, 2 }, 3, new[] { 3, 2 })]                 // own entry replaced, not appended
    [InlineData(5, new[] { 5, 0 }, 1, new[] { 1, 0 })]                 // wraps past yellow, skips magenta
    [InlineData(0, new[] { 0, 1, 2, 3, 4, 5 }, 0, new[] { 0, 1, 2, 3, 4, 5 })] // all six taken: keeps its colour
    [InlineData(-1, new[] { 0, 1, 2, 3, 4, 5 }, -1, new[] { 0, 1, 2, 3, 4, 5 })]
    public void Next_FindsTheNextFreeColour(int current, int[] inUse, int expected, int[] after)
    {
        var list = inUse.ToList();
        Assert.Equal(expected, LobbyPalette.Next(current, list));
        Assert.Equal(after, list);
    }

    [Fact]
    public void PressingRepeatedly_CyclesThroughTheFreeColours()
    {
        var list = new List<int> { 2, 4 }; // two other rows: cyan and green
        int mine = -1;
        var seen = new List<int>();
        for (int i = 0; i < 5; i++) seen.Add(mine = LobbyPalette.Next(mine, list));
        Assert.Equal([1, 3, 5, 0, 1], seen);
        Assert.Equal(3, list.Count);
    }
}
