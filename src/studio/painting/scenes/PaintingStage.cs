using Studio.Platform.Core;

namespace Studio.Painting;

/// <summary>
/// What both painting scenes start from: the painting world, the game manager, the start that waits for the
/// printed target, and the folder on the workspace that the strokes go into.
/// </summary>
internal static class PaintingStage
{
    public static (PaintingWorld World, SceneObject Strokes) Build()
    {
        var world = PaintingWorld.Build();
        new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("PaintingStart").AddComponent<PaintingStart>(s => s.target = world.Target);

        var strokes = new SceneObject("Strokes");
        strokes.Transform.SetParent(world.Workspace.Transform, false);
        return (world, strokes);
    }
}
