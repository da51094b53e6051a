/*
 * Checks the order, the capacity limit and the drop notice of the undo history with short runs of
 * pushes, undos and redos.
 */
using Studio.History;

namespace Studio.Recovery.Tests;

public class UndoHistoryTests
{
    // Steps: a number pushes it, u undoes, r redoes; then what can be undone (oldest first) and redone (next first).
    [Theory]
    [InlineData("1 2 3", "1 2 3", "")]
    [InlineData("1 2 3 u", "1 2", "3")]
    [InlineData("1 2 3 u u r", "1 2", "3")]
    [InlineData("1 2 u u 4", "4", "")]
    [InlineData("1 u u u r r", "1", "")]
    [InlineData("1 2 3 4 5", "3 4 5", "")]
    [InlineData("1 2 3 4 5 u u u u", "", "3 4 5")]
    public void Undo_and_redo_keep_order_and_a_new_action_clears_redo(string steps, string undoable, string redoable)
    {
        // With room for three, pushing 1 to 5 leaves 3 4 5. An undo or redo with nothing left must
        // change nothing, so the results are ignored.
        var h = new UndoHistory<int>(3);
        foreach (var s in steps.Split(' '))
        {
            if (s == "u") h.TryUndo(out _);
            else if (s == "r") h.TryRedo(out _);
            else h.Push(int.Parse(s));
        }
        // Read before the loop below, which moves entries back to the undo side.
        Assert.Equal(undoable, string.Join(' ', h.UndoEntries));
        var redo = new List<int>();
        while (h.TryRedo(out var e)) redo.Add(e);
        Assert.Equal(redoable, string.Join(' ', redo));
    }

    [Fact]
    public void Entries_leaving_for_good_are_told()
    {
        var h = new UndoHistory<int>(2);
        var dropped = new List<int>();
        h.Dropped += dropped.Add;
        h.Push(1); h.Push(2); h.Push(3);
        h.TryUndo(out _);
        h.Push(4);
        // Pushing 3 exceeds the limit of 2 and drops 1; the undo makes 3 redoable, and pushing 4
        // clears it, which drops 3.
        Assert.Equal([1, 3], dropped);
    }
}
