using Studio.Platform.Core;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>A mode's controller that opens a stored project straight away (the project browser's cards).</summary>
public interface IOpensStoredProjects
{
    ProjectKind StoredKind { get; }

    /// <summary>Opens the stored project in this mode, without asking: the user picked it to open.</summary>
    void OpenStored(int id, string name);
}

/// <summary>
/// Opens a stored project in its own mode: loads the mode's scene, then, once its controller has started,
/// hands it the project. The request rides a small object kept across the load and gone once it is done.
/// </summary>
public sealed class ProjectOpening : Behaviour
{
    /// <summary>The scene each kind of project opens in.</summary>
    public static string SceneFor(ProjectKind kind) => kind == ProjectKind.Cubes ? "FreeBuild" : "Lines";

    // The mode's controller starts in the scene's first frames; past this the request is dropped.
    private const float GiveUpSeconds = 10f;

    public ProjectKind kind;
    public int id;
    public string name = "";
    public string scene = "";

    [NotCloned] private float _waited;
    [NotCloned] private int _framesInScene;

    /// <summary>Leaves the current scene for the project's mode and opens it there.</summary>
    public static void Open(ProjectKind kind, int id, string? name)
    {
        var scene = SceneFor(kind);
        if (!Scenes.IsRegistered(scene))
        {
            Log.Error($"Cannot open project {id}: scene '{scene}' is not registered");
            return;
        }
        var carrier = new SceneObject("ProjectOpening");
        carrier.AddComponent<ProjectOpening>(o => { o.kind = kind; o.id = id; o.name = name ?? ""; o.scene = scene; });
        carrier.KeepAcrossLoads();
        Log.Info($"Opening {kind} project {id} in '{scene}'");
        Scenes.Load(scene);
    }

    protected override void OnUpdate()
    {
        _waited += Time.Delta;
        if (_waited > GiveUpSeconds)
        {
            Log.Error($"The {kind} project {id} was not opened: no controller for it in '{scene}'");
            SceneObject.Destroy();
            return;
        }
        if (Scenes.Active.Name != scene) return;
        // Two frames in: the scene's components have started and the database is up.
        if (++_framesInScene < 2) return;
        var opener = Scenes.Active.FindAll<IOpensStoredProjects>().FirstOrDefault(o => o.StoredKind == kind);
        if (opener is null) return;
        SceneObject.Destroy();
        opener.OpenStored(id, name);
    }
}
