using Studio.Platform.Core;

namespace Studio.Game;

/// <summary>
/// A stack of floors filled bottom first. Only the current floor is active; when it is completed it is
/// hidden (the cubes placed on it stay: they belong to the workspace) and the next one is shown.
/// </summary>
public sealed class Level : Behaviour
{
    /// <summary>The floor being filled in the running level; read by the editor's placement and deletion.</summary>
    public static Floor? curFloor;

    /// <summary>Bottom floor first.</summary>
    public List<Floor> floors = new();
    /// <summary>The current floor; the scene sets where the level starts.</summary>
    public int index;
    /// <summary>Index of the last floor.</summary>
    public int maxFloors;
    public bool finished;

    protected override void OnStart() => Initialize();

    public void Initialize()
    {
        maxFloors = floors.Count - 1;
        if (index < 0 || index > maxFloors)
        {
            Log.Error($"Level '{Name}' cannot start at floor {index}: it has {floors.Count} floor(s)");
            curFloor = null;
            return;
        }
        curFloor = floors[index];
    }

    protected override void OnUpdate()
    {
        if (finished || curFloor is null || !curFloor.completed || !floors.Contains(curFloor)) return;
        curFloor.SceneObject.SetActive(false);
        index++;
        if (index <= maxFloors)
        {
            curFloor = floors[index];
            curFloor.SceneObject.SetActive(true);
        }
        else
        {
            finished = true;
        }
    }
}
