using Studio.Platform.Core;

namespace Studio.Lines;

internal static class TransformChecks
{
    /// <summary>Set, and its object alive.</summary>
    public static bool Exists(this Transform? t) => t is not null && t.SceneObject.Exists();
}
