using Studio.Platform.AR;
using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>How the scene's status handlers find the image target they follow.</summary>
public static class FirstImageTarget
{
    /// <summary>
    /// A routine that waits one second, so the tracker has set up the scene's targets, then hands the first
    /// one (or null) to <paramref name="found"/> and registers <paramref name="handler"/> with it.
    /// </summary>
    public static IEnumerator<Wait> RegisterAfterASecond(Action<TrackableStatus, TrackableStatus> handler, Action<ImageTarget?> found)
    {
        yield return Wait.Seconds(1f);
        var target = Scenes.Active.FindFirst<ImageTarget>();
        found(target);
        target?.RegisterStatusHandler(handler);
    }

    /// <summary>
    /// Whether the workspace should show before its handler is registered (a second in): true once the scene's
    /// first image target (<paramref name="first"/>, looked up once) is detected or tracked, false while it has
    /// no pose, else as it is.
    /// </summary>
    public static bool ShowsBeforeRegistration(ImageTarget? first, bool shown) => first?.Status switch
    {
        TrackableStatus.Detected or TrackableStatus.Tracked => true,
        TrackableStatus.NoPose or null => false,
        _ => shown,
    };
}
