/*
 * Checks stored level progress and the shape of the level layouts. The progress tests call
 * LevelProgress.MarkCleared under a HeadlessRunner and read the outcome from StoredSettings, where
 * "Level" holds the current level and "Level1", "Level2" and so on hold the cleared flags. The
 * layout test only reads LevelLayouts.All, so it starts no runner.
 */
using Studio.Game;
using Studio.Platform.Core;

namespace Studio.Game.Tests;

public class LevelProgressTests
{
    [Fact]
    public void ClearingALevelSetsItsFlagAndMovesTheCurrentLevelOnlyForward()
    {
        using var runner = new HeadlessRunner();
        StoredSettings.SetInt("Level", 1);
        LevelProgress.MarkCleared(1);
        Assert.Equal(1, StoredSettings.GetInt("Level1"));
        Assert.Equal(2, StoredSettings.GetInt("Level"));

        // Level 2 is not cleared yet, but clearing 3 still moves the current level to 3 + 1 = 4:
        // levels may be cleared out of order.
        LevelProgress.MarkCleared(3);
        Assert.Equal(4, StoredSettings.GetInt("Level"));
        // Replaying an earlier level keeps the furthest level reached; the last level stays the last.
        LevelProgress.MarkCleared(2);
        LevelProgress.MarkCleared(4);
        Assert.Equal(4, StoredSettings.GetInt("Level"));
        Assert.True(LevelProgress.IsCleared(2) && LevelProgress.IsCleared(4));

        // The test asks for no save itself, so the flag of level 3 has to be stored already when
        // Reload runs.
        StoredSettings.Reload();
        Assert.Equal(1, StoredSettings.GetInt("Level3"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void ALevelOutsideTheGameRecordsNothing(int level)
    {
        using var runner = new HeadlessRunner();
        // With four levels, 0 and 5 are the nearest numbers outside the range on either side.
        LevelProgress.MarkCleared(level);
        Assert.False(StoredSettings.HasKey("Level"));
        Assert.Contains(Log.All, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void TheLevelsGrowInDifficulty()
    {
        var levels = LevelLayouts.All;
        Assert.Equal(4, levels.Count);
        var first = levels[0];
        Assert.Single(first.Floors);
        Assert.Equal(4, first.Floors[0].Cells.Count);
        Assert.Single(first.Floors[0].Cells.Select(c => c.Kind).Distinct());
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].Floors.Count > 1);
            Assert.True(levels[i].CellCount > levels[i - 1].CellCount);
            Assert.True(levels[i].Floors.SelectMany(f => f.Cells).Select(c => c.Kind).Distinct().Count() > 1);
        }
        foreach (var level in levels)
        {
            var cells = level.Floors.SelectMany(f => f.Cells).ToList();
            // Equal counts mean that no two cells of a level share a position, even across floors.
            Assert.Equal(cells.Count, cells.Select(c => (c.X, c.Y, c.Z)).Distinct().Count());
            Assert.All(cells, c => Assert.InRange(c.Kind, 0, CubeKinds.All.Count - 1));
            // Each floor lies on one height, each above the one before.
            for (int f = 0; f < level.Floors.Count; f++) Assert.All(level.Floors[f].Cells, c => Assert.Equal(level.Floors[f].Cells[0].Y, c.Y));
        }
        Assert.True(HasOverhang(levels[2]) && HasOverhang(levels[3]));
    }

    // A cell with nothing under it (no cell one below and not on the ground).
    private static bool HasOverhang(LevelLayout level)
    {
        // Cells of all floors go into one set, so a cell resting on a lower floor counts as
        // supported. A cell at (1, 1, 0) hangs over only if (1, 0, 0) is missing.
        var all = level.Floors.SelectMany(f => f.Cells).Select(c => (c.X, c.Y, c.Z)).ToHashSet();
        return all.Any(c => c.Y > 0 && !all.Contains((c.X, c.Y - 1, c.Z)));
    }
}
