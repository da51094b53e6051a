using Studio.Platform.Core;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Game;

/// <summary>
/// The voxel scenes: free building and the four levels of the cube game. Each stands on the AR workspace:
/// the workspace lies on the image target in the room picture.
/// </summary>
public static class GameScenes
{
    public const string FreeBuild = "FreeBuild";

    public static void BuildFreeBuild(Scene scene)
    {
        EnsureDatabase();
        var world = VoxelWorld.Build();
        new SceneObject("Tracking").AddComponent<TrackingEventManager>(t =>
        {
            t.target = world.WorkspaceRoot;
            t.registerOnStart = true;
        });
        VoxelCanvas.Build(world, level: null, manager: null);
    }

    public static void BuildLevel1(Scene scene) => BuildLevel(1);
    public static void BuildLevel2(Scene scene) => BuildLevel(2);
    public static void BuildLevel3(Scene scene) => BuildLevel(3);
    public static void BuildLevel4(Scene scene) => BuildLevel(4);

    private static void BuildLevel(int number)
    {
        EnsureDatabase();
        var layout = LevelLayouts.Get(number);
        var world = VoxelWorld.Build();
        world.AddLevel(layout);
        var manager = new SceneObject("StackleGameManager").AddComponent<StackleGameManager>(m =>
        {
            m.target = world.WorkspaceRoot;
            m.targetPos = world.Parking.Transform;
            m.maxTime = 600f;
            m.registerOnStart = true;
        });
        VoxelCanvas.Build(world, layout, manager);
    }

    // The project database lives across scenes; a scene opened first makes it (a second one removes itself).
    private static void EnsureDatabase()
    {
        if (!DatabaseManager.Instance.Exists()) new SceneObject("DatabaseManager").AddComponent<DatabaseManager>();
    }
}
