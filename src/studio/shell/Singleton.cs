using Studio.Platform.Core;

namespace Studio.Shell;

/// <summary>
/// Base of components of which one instance may live at a time. A second instance destroys its own
/// scene object while the first is alive.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    protected static T? s_instance;

    /// <summary>Raised when an instance takes the place.</summary>
    public static event Action? InstanceSet;

    public static T? s_Instance
    {
        get => s_instance.Exists() ? s_instance : null;
        set => s_instance = value;
    }

    public static bool s_InstanceExists => s_instance.Exists();

    protected override void OnCreated()
    {
        if (s_instance.Exists() && s_instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        s_instance = (T)this;
        InstanceSet?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this) s_instance = null;
    }
}
