using Studio.Platform.Core;

namespace Studio.Recovery;

/// <summary>Change stamps of a mode's work: cheap to take several times a second.</summary>
internal static class WorkStamps
{
    /// <summary>A stamp of the strokes under <paramref name="parent"/>: which they are and how many parts each has.</summary>
    public static long OfChildren(SceneObject? parent)
    {
        long stamp = 17;
        if (parent is not null)
            foreach (var stroke in parent.Transform.Children)
                stamp = stamp * 31 + stroke.SceneObject.GetHashCode() * 7L + stroke.ChildCount;
        return stamp;
    }
}
