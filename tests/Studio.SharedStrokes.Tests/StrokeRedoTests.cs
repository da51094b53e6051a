/*
 * Checks that undo and redo of shared strokes act on every device while the redo history stays
 * with the device that drew. Both tests bind a stroke on device 1, grow it, release it and undo
 * it, then go on either with a redo or with a new stroke. Each undo or redo is followed by a wait,
 * because its result reaches the other devices only as the session steps.
 */
using Studio.Platform.Core;

namespace Studio.SharedStrokes.Tests;

/// <summary>Redo of shared strokes: each device redoes only its own, through the host, for everybody.</summary>
public class StrokeRedoTests
{
    [Fact]
    public void An_undone_stroke_comes_back_on_every_device_with_its_mesh_and_colour_and_can_be_undone_again()
    {
        using var s = new StrokePeers(3);
        s.StartStrokeSession();
        var stroke = s.PressAndBind(1);
        s.Draw(1, 3);
        s[1].Controller.OnBackgroundButtonUp();
        Assert.True(s.MeshEverywhere(stroke.NetId, 16));
        // Vertices and colour are read before the undo, since the undo removes the stroke from
        // every device and the comparison needs the old values.
        var vertices = stroke.listVertex[0].vertices;
        var colour = stroke.lineColor;

        s[1].Handler!.UndoStroke();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Strokes.Count == 0)));
        // Another device has nothing of its own to redo.
        s[2].Handler!.RedoStroke();
        s[1].Handler!.RedoStroke();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Strokes.Count == 1) && s[1].Handler!.strokeContainer.Count == 1));
        // The id is taken anew from the owner's list, so the check does not rely on the redone
        // stroke keeping its former id.
        var back = s[1].Handler!.strokeContainer.Single();
        Assert.All(s.Devices, d =>
        {
            var copy = d.Copy(back)!;
            Assert.Equal(vertices, copy.listVertex[0].vertices);
            Assert.Equal(colour, copy.lineColor);
        });
        Assert.Empty(s[2].Handler!.strokeContainer);

        s[1].Handler!.UndoStroke();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Strokes.Count == 0)));
    }

    [Fact]
    public void A_new_stroke_forgets_what_could_be_redone()
    {
        using var s = new StrokePeers(2);
        s.StartStrokeSession();
        var first = s.PressAndBind(1);
        s.Draw(1, 3);
        Assert.True(s.MeshEverywhere(first.NetId, 16));
        s[1].Controller.OnBackgroundButtonUp();
        s[1].Handler!.UndoStroke();
        Assert.True(s.WaitFor(() => s.Devices.All(d => d.Strokes.Count == 0)));
        Assert.Equal(1, s[1].Handler!.RedoCount);
        var second = s.PressAndBind(1);
        s.Draw(1, 3);
        Assert.True(s.MeshEverywhere(second.NetId, 16));
        s[1].Controller.OnBackgroundButtonUp();
        Assert.Equal(0, s[1].Handler!.RedoCount);
    }
}
