using System.Numerics;
using Studio.Lan;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Recovery;

namespace Studio.SharedStrokes.Tests;

/// <summary>A recovery copy of the shared strokes one device sees, opened in the line mode.</summary>
public class StrokeRecoveryTests
{
    [Fact]
    public void A_copy_of_every_stroke_a_device_saw_taken_even_after_the_session_dropped_opens_in_the_line_mode_as_the_same_lines()
    {
        RecoveryCopy copy;
        List<(Vector3[] Vertices, int[] Triangles, Vector3 Colour)> seen;
        using (var s = new StrokePeers(2))
        {
            s.StartStrokeSession();
            var work = new SharedStrokesWork(s[1].Controller, GameModes.StrokesScene);
            Assert.False(work.HasWork);
            long empty = work.ChangeStamp;
            // One stroke of each device: the copy holds what this device sees, not only its own.
            foreach (int peer in new[] { 0, 1 })
            {
                var stroke = s.PressAndBind(peer);
                s.Draw(peer, 3);
                s[peer].Controller.OnBackgroundButtonUp();
                Assert.True(s.MeshEverywhere(stroke.NetId, 16));
            }
            Assert.True(work.HasWork);
            s.Runner.Step();
            long drawn = work.ChangeStamp;
            Assert.NotEqual(empty, drawn);
            seen = s[1].Strokes.Select(st => (st.listVertex[0].vertices, st.listTriangles[0].triangles, Rgb(st.lineColor))).ToList();
            // The device drops out of the session and its copies of the strokes go: the work is what it saw.
            s[1].Lobby.StopClient();
            s.Settle();
            Assert.Empty(s[1].Strokes);
            Assert.True(work.HasWork);
            Assert.Equal(drawn, work.ChangeStamp);
            copy = work.Capture()();
        }
        Assert.Equal((GameModes.StrokesScene, -1), (copy.Mode, copy.ProjectId));

        using var runner = new HeadlessRunner();
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Scenes.Register(LinesScene.SceneName, LinesScene.Build);
        Scenes.LoadImmediately(LinesScene.SceneName);
        runner.Step(2);
        var lines = Scenes.Active.FindFirst<CubicLinesController>()!;
        Assert.True(new LinesWork(lines, LinesScene.SceneName).Restore(copy));
        runner.Step();
        var back = lines.LineMeshes().Select(m => (m.Vertices, m.Triangles, Rgb(m.Colour))).ToList();
        Assert.Equal(seen.Count, back.Count);
        Assert.All(seen, want => Assert.Contains(back, got =>
            got.Vertices.SequenceEqual(want.Vertices) && got.Triangles.SequenceEqual(want.Triangles) && got.Item3 == want.Colour));
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
