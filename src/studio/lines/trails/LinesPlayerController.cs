using System.Numerics;
using Studio.Platform.Core;
using Studio.Shell;
using Studio.Voxel;

namespace Studio.Lines;

/// <summary>
/// The trail-line mode: each press takes a trail object from the pool, which follows this object while it
/// is held and stays where it was drawn once released.
/// </summary>
public sealed class LinesPlayerController : PlayerTools
{
    /// <summary>Its position is where trail objects are spawned.</summary>
    public SceneObject? spawner;
    public ObjectPooler? objectPooler;
    public string poolTag = "Lines";
    public SceneObject? curPooledObject;
    public LinesCreator? curLine;

    protected override void OnStart() => objectPooler = ObjectPooler.Instance;

    public void OnButtonDown()
    {
        var at = spawner.Exists() ? spawner!.Transform.Position : Transform.Position;
        curPooledObject = objectPooler.Exists() ? objectPooler!.SpawnFromPool(poolTag, at, Quaternion.Identity) : null;
    }

    /// <summary>Lets the trail go, so it stays where it was drawn.</summary>
    public void OnButtonUp()
    {
        if (curPooledObject.Exists()) curPooledObject!.Transform.SetParent(null, keepWorldPose: true);
    }

    public override void OnBackgroundButtonDown() => curLine?.CreateLineObject();
    public override void OnBackgroundButtonUp() { }
    public override void OnBackgroundDrag() { }
}
