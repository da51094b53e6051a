/*
 * Recovers a shared copy the way a user does, through the real menu and drawing scenes in a
 * headless runner. The constructor registers the scenes and installs the recovery hooks; the test
 * then writes copies to the current store, loads the menu, presses the recover button and steps
 * frames until the single mode is open. Projects are built with a known number of cubes or
 * strokes, and the WorkIn overloads count them in the live scene or in a stored payload, so the
 * count tells which copy is where.
 */
using System.Numerics;
using Studio.Game;
using Studio.Lan;
using Studio.Lines;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;
using Studio.Voxel;

namespace Studio.Recovery.Tests;

/// <summary>
/// Shared work in the main menu (headless): a copy of the shared cubes or strokes is offered under the shared
/// mode's title, says where it opens, and opens in this device's own mode, where it becomes that mode's copy.
/// </summary>
public sealed class SharedRecoveryTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public SharedRecoveryTests()
    {
        DataFolders.Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Scenes.Register(MenuModes.MainMenuScene, MainMenuScene.Build);
        Scenes.Register(GameScenes.FreeBuild, GameScenes.BuildFreeBuild);
        Scenes.Register(LinesScene.SceneName, LinesScene.Build);
        RecoveryHooks.Install();
    }

    public void Dispose() => _runner.Dispose();

    private static RecoveryStore Store => RecoveryStore.Current;

    /// <summary>
    /// Cubes stand one unit apart along x: for n = 3 at x = 0, 1 and 2, with red at 0, 0.1 and 0.2.
    /// </summary>
    private static byte[] CubesBlob(int n) => BinarySaveSystem.ToBlob(new ProjectData("",
        Enumerable.Range(0, n).Select(i => (CubeData?)new CubeData(new Vector3(i, 0, 0), new Color(0.1f * i, 0.5f, 0.2f), i % 2)).ToArray()));

    private static byte[] LinesBlob(int n)
    {
        var ring = new[] { new Vector3(0, 0, 1), new Vector3(0, 1, 1), new Vector3(1, 1, 1), new Vector3(1, 0, 1) };
        // Eight vertices: the ring at its own depth, then the same ring two units further along z.
        // Tubes start 2 * i along x and are one unit wide, so neighbours do not touch. The two
        // triangles above vertices 0, 1, 4 and 5 cover one side, which is enough for a stroke to
        // be stored.
        Vector3[] Tube(float x) => [.. ring.Select(v => v + new Vector3(x, 0, 0)), .. ring.Select(v => v + new Vector3(x, 0, 2))];
        return BinarySaveSystem.ToBlob(new ProjectStrokeData("", Enumerable.Range(0, n)
            .Select(i => (StrokeData?)new StrokeData(Color.Red, [new StrokeVertices(Tube(2 * i))], [new StrokeTriangles([0, 1, 5, 0, 5, 4])])).ToArray()));
    }

    /// <summary>
    /// Counts what the open scene really holds, so the scene of the given mode must be active.
    /// </summary>
    private static int WorkIn(string single) => single == GameScenes.FreeBuild
        ? Scenes.Active.FindFirst<WorldController>()!.CurrentCubes().Length
        : Scenes.Active.FindFirst<CubicLinesController>()!.Scan().Length;

    /// <summary>
    /// Decoding goes through static fields of BinarySaveSystem, so each call replaces the project
    /// loaded before it. A payload that yields no data counts as 0.
    /// </summary>
    private static int WorkIn(string single, RecoveryCopy copy)
    {
        if (single == GameScenes.FreeBuild)
        {
            BinarySaveSystem.LoadProject(copy.Payload);
            return BinarySaveSystem.myProjectData?.cubesData?.Length ?? 0;
        }
        BinarySaveSystem.LoadStrokeProject(copy.Payload);
        return BinarySaveSystem.myProjectStrokeData?.strokeData?.Length ?? 0;
    }

    public static TheoryData<string, string, string, string> SharedModes => new()
    {
        { GameModes.CubesScene, "Cubos compartidos", GameScenes.FreeBuild, "Construcción libre" },
        { GameModes.StrokesScene, "Trazos compartidos", LinesScene.SceneName, "Dibujo de líneas" },
    };

    [Theory]
    [MemberData(nameof(SharedModes))]
    public void A_shared_copy_is_offered_and_opens_in_the_single_mode_without_losing_that_modes_own_copy(
        string shared, string sharedTitle, string single, string singleTitle)
    {
        // Both copies of a pair use the same blob format, which is what lets the single mode open
        // the shared one. Sizes 2 and 3 keep them apart.
        Func<int, byte[]> blob = single == GameScenes.FreeBuild ? CubesBlob : LinesBlob;
        // The single mode's own copy from an earlier session waits too.
        Store.Write(single, () => new RecoveryCopy(single, DateTime.UtcNow.AddHours(-1), -1, "", Thumbnail.Empty, blob(2)));
        Store.Write(shared, () => new RecoveryCopy(shared, DateTime.UtcNow, -1, "", Thumbnail.Empty, blob(3)));
        Store.Flush();

        Scenes.LoadImmediately(MenuModes.MainMenuScene);
        _runner.Step(2);
        var row = Scenes.Active.FindAll<UIImage>().Single(i => i.SceneObject.Name == "Copy-" + shared);
        var texts = row.SceneObject.GetComponentsInChildren<UIText>().Select(t => t.Text).ToList();
        Assert.Contains(sharedTitle, texts);
        // The row's text has more in front of this ending, so only the end is compared.
        Assert.Contains(texts, t => t.EndsWith(RecoveryOffer.OpensInText + singleTitle));
        row.SceneObject.GetComponentsInChildren<UIButton>().Single(b => b.Label?.Text == RecoveryOffer.RecoverText).Press();
        _runner.Step(4);

        Assert.Equal(single, Scenes.Active.Name);
        Assert.Equal(3, WorkIn(single));
        // Recovered work must count as unsaved in the mode it opened in.
        Assert.True(Autosaver.Active!.HasUnsavedWork);
        // File operations still waiting have to finish before the folder is looked at.
        Store.Flush();
        // The shared copy became the single mode's copy; the one that waited there went aside, still offered.
        Assert.False(File.Exists(Store.PathOf(shared)));
        // false sorts before true, so the current copy with 3 elements comes first and the one set
        // aside with 2 second.
        Assert.Equal([(false, 3), (true, 2)], Store.List().Select(f => (f.Previous, WorkIn(single, f.Copy!))).OrderBy(p => p.Previous));
    }
}
