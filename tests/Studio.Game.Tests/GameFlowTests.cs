/*
 * Drives StackleGameManager through its states in a small scene without a picture. Build makes the
 * scene and runs one frame; the tests then report target changes by calling
 * OnTrackableStateChanged, fill floors with Fill and move time on with runner.Step and
 * runner.Advance. Floors change and timed states end only while frames run, so the steps between a
 * call and its assertion matter. Level.curFloor is static, so it is read as the current floor of
 * whichever level is running.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.AR;
using Studio.Platform.Core;

namespace Studio.Game.Tests;

public class GameFlowTests
{
    /// <summary>
    /// The null! fields are set inside Build's scene callback and may be read only after Build has
    /// returned.
    /// </summary>
    private sealed class Fixture
    {
        public StackleGameManager Manager = null!;
        public Level Level = null!;
        public SceneObject Workspace = null!, Target = null!, Parking = null!;
        public Floor[] Floors = null!;
    }

    // A level of two floors with two cells each, the image target and the parking place.
    private static Fixture Build(HeadlessRunner runner)
    {
        // The result is created outside the callback so that the callback can fill it while the
        // scene is being built.
        var f = new Fixture();
        runner.LoadScene("Game", _ =>
        {
            // The manager gets no reference to this object below, yet the tests expect the
            // workspace to end up under it once the target is found.
            f.Target = new SceneObject("MyTarget");
            f.Target.Transform.Position = new Vector3(3, 0, 4);
            f.Parking = new SceneObject("Parking");
            f.Parking.Transform.Position = new Vector3(0, 1, 2);
            f.Workspace = new SceneObject("Workspace");
            // Made first, so it is child 0 of the workspace, and turned by 30° so that a test can
            // see the turn go back to none when the target is found.
            var pivot = new SceneObject("Pivot");
            pivot.Transform.SetParent(f.Workspace.Transform, false);
            pivot.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
            var levelObj = new SceneObject("Level");
            levelObj.Transform.SetParent(f.Workspace.Transform, false);
            f.Floors = new Floor[2];
            for (int i = 0; i < 2; i++)
            {
                var floorObj = new SceneObject($"Floor{i}");
                floorObj.Transform.SetParent(levelObj.Transform, false);
                // The Floor is added before its cells exist, so the cubes array that Fill reads
                // cannot come from its children at this moment.
                f.Floors[i] = floorObj.AddComponent<Floor>();
                for (int c = 0; c < 2; c++)
                {
                    var cell = new SceneObject($"Cell{i}{c}") { Tag = "Red" };
                    cell.Transform.SetParent(floorObj.Transform, false);
                    cell.AddComponent<CubeTemplateObject>();
                }
                // Only the first floor starts active; the level is expected to show the second
                // when the first is done.
                if (i > 0) floorObj.SetActive(false);
            }
            f.Level = levelObj.AddComponent<Level>(l => l.floors = f.Floors.ToList());
            f.Manager = new SceneObject("Manager").AddComponent<StackleGameManager>(m =>
            {
                // Despite its name, target is the workspace that gets moved, not the image target.
                m.target = f.Workspace;
                m.targetPos = f.Parking.Transform;
            });
        });
        runner.Step();
        return f;
    }

    /// <summary>
    /// Completes a floor without any cubes being placed. The level reacts in a later frame, so
    /// callers step the runner before looking at the result.
    /// </summary>
    private static void Fill(Floor floor)
    {
        foreach (var cell in floor.cubes) cell.isOcuped = true;
        floor.FinishFloor();
    }

    [Fact]
    public void StartsUpWaitsForTheTargetAndEndsInThreeStepsAfterTheLastFloor()
    {
        using var runner = new HeadlessRunner();
        var f = Build(runner);
        Assert.Equal(StackleGameState.StartUp, f.Manager.State);
        runner.Step();
        Assert.Equal(StackleGameState.TimedTransition, f.Manager.State);
        // Long enough for the start-up wait to run out. The state then stays at Preplay, which
        // waits for the target.
        runner.Advance(1.2f);
        Assert.Equal(StackleGameState.Preplay, f.Manager.State);
        Assert.Contains(Log.All, l => l.Text == "GameState: STARTUP");

        // Until the target is first found the workspace is hidden.
        Assert.False(f.Workspace.ActiveSelf);
        // Found, then only limited: the workspace stays shown and its level runs on its own, and the manager
        // notices only once the target is detected again.
        f.Manager.OnTrackableStateChanged(0, (int)TrackableStatus.Detected);
        // Counts as losing the target, so the manager does not follow the level's progress until
        // the Tracked call further down.
        f.Manager.OnTrackableStateChanged(2, (int)TrackableStatus.Limited);
        Assert.True(f.Workspace.ActiveSelf);
        Assert.Same(f.Floors[0], Level.curFloor);
        Fill(f.Floors[0]);
        runner.Step();
        Assert.False(f.Floors[0].SceneObject.ActiveSelf);
        Assert.True(f.Floors[1].SceneObject.ActiveSelf);
        Assert.Same(f.Floors[1], Level.curFloor);
        runner.Step();
        Fill(f.Floors[1]);
        runner.Step();
        Assert.True(f.Level.finished);
        Assert.False(f.Floors[1].SceneObject.ActiveSelf);
        // The level is finished, but half a second of frames does not move the manager on while
        // the target counts as lost.
        runner.Advance(0.5f);
        Assert.Equal(StackleGameState.Preplay, f.Manager.State);

        f.Manager.OnTrackableStateChanged(0, (int)TrackableStatus.Tracked);
        int ended = 0;
        f.Manager.onGameEnded.Add(() => ended++);
        var seen = new List<StackleGameState>();
        // Called by hand instead of through frames, so that each single transition is recorded.
        // With the level already finished, Preround goes straight to RoundEnd without passing
        // through Playing.
        for (int i = 0; i < 4; i++) { f.Manager.HandleStateMachine(); seen.Add(f.Manager.State); }
        Assert.Equal(
            new[] { StackleGameState.Preround, StackleGameState.RoundEnd, StackleGameState.EndGame, StackleGameState.Inactive },
            seen);
        Assert.Equal(1, ended);
        Assert.Same(f.Level, f.Manager.level);
    }

    [Fact]
    public void LosingTheTargetParksTheWorkspaceTurnedAndFindingItReattaches()
    {
        using var runner = new HeadlessRunner();
        var f = Build(runner);
        var ws = f.Workspace.Transform;
        // A scale other than 1 shows that attaching resets position and rotation but keeps the
        // size.
        ws.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);

        f.Manager.OnTrackableStateChanged(0, (int)TrackableStatus.Detected);
        Assert.True(f.Manager.detected);
        Assert.Same(f.Target.Transform, ws.Parent);
        Assert.Equal(Vector3.Zero, ws.LocalPosition);
        Assert.Equal(Quaternion.Identity, ws.LocalRotation);
        Assert.Equal(Quaternion.Identity, ws.GetChild(0).LocalRotation);
        Assert.Equal(0.5f, ws.LocalScale.X);

        // Limited and extended tracked count as lost but leave the workspace where it is.
        f.Manager.OnTrackableStateChanged(2, 1);
        Assert.False(f.Manager.detected);
        Assert.Same(f.Target.Transform, ws.Parent);

        // NoPose, unlike limited tracking, moves the workspace under the parking place, still
        // visible and turned by 45°. Its local position is zero, so its world position is that of
        // the parking place.
        f.Manager.OnTrackableStateChanged(1, (int)TrackableStatus.NoPose);
        Assert.False(f.Manager.detected);
        Assert.True(f.Workspace.ActiveSelf);
        Assert.Same(f.Parking.Transform, ws.Parent);
        Assert.Equal(Vector3.Zero, ws.LocalPosition);
        Assert.Equal(45f, ws.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(0, 1, 2), ws.Position);

        f.Manager.OnTrackableStateChanged(0, (int)TrackableStatus.Tracked);
        Assert.Same(f.Target.Transform, ws.Parent);
        Assert.Equal(new Vector3(3, 0, 4), ws.Position);
        Assert.Equal(Quaternion.Identity, ws.LocalRotation);
    }

    [Fact]
    public void EndActionAndTimedTransitionsScheduleAnyState()
    {
        using var runner = new HeadlessRunner();
        var f = Build(runner);
        // Replaces the start-up sequence at once: the state becomes TimedTransition and PostGame
        // follows after 0.1 s. At 0.05 s it is still waiting, at 0.15 s it has changed.
        f.Manager.SetTimedTransition(StackleGameState.PostGame, 0.1f);
        runner.Advance(0.05f);
        Assert.Equal(StackleGameState.TimedTransition, f.Manager.State);
        runner.Advance(0.1f);
        Assert.Equal(StackleGameState.PostGame, f.Manager.State);
        // PostGame does not move on by itself; it takes EndAction, which sets EndGame at once, and
        // then two frames to reach Inactive.
        runner.Advance(0.1f);
        Assert.Equal(StackleGameState.PostGame, f.Manager.State);
        f.Manager.EndAction();
        Assert.Equal(StackleGameState.EndGame, f.Manager.State);
        runner.Step(2);
        Assert.Equal(StackleGameState.Inactive, f.Manager.State);
    }

    [Fact]
    public void PlayingCountsDownThenEndsTheRoundAfterThreeSeconds()
    {
        using var runner = new HeadlessRunner();
        var f = Build(runner);
        // Set directly, without start-up or target, so that only the countdown is tested. 0.15 s
        // outlasts the 0.1 s of play.
        f.Manager.maxTime = 0.1f;
        f.Manager.state = StackleGameState.Playing;
        runner.Advance(0.15f);
        Assert.Equal(StackleGameState.TimedTransition, f.Manager.State);
        Assert.Equal(StackleGameState.RoundEnd, f.Manager.nextState);
        // At most 0.05 s of the wait has already passed, so this reaches 2.95 s at the latest,
        // just short of 3. The 0.2 s after it goes past 3 and leaves frames for RoundEnd and
        // EndGame to run through to Inactive.
        runner.Advance(2.9f);
        Assert.Equal(StackleGameState.TimedTransition, f.Manager.State);
        runner.Advance(0.2f);
        Assert.Equal(StackleGameState.Inactive, f.Manager.State);
    }
}
