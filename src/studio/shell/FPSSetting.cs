using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>Sets the frame rate the app aims for and stays alive across scene changes.</summary>
public sealed class FPSSetting : Behaviour
{
    public const int FramesPerSecond = 60;
    private static FPSSetting? s_kept;

    protected override void OnCreated()
    {
        Time.TargetFrameRate = FramesPerSecond;
        // The menu scene builds one each time it opens; keep the first so they do not pile up.
        if (s_kept.Exists() && s_kept != this)
        {
            SceneObject.Destroy();
            return;
        }
        s_kept = this;
        if (Transform.Parent is null) SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        if (s_kept == this) s_kept = null;
    }
}
