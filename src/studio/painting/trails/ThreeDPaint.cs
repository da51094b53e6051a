using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.Physics;
using Studio.Platform.Render;
using Studio.Platform.UI;
using Input = Studio.Platform.Input.Input;

namespace Studio.Painting;

/// <summary>
/// Paints ribbon trails: while the finger is down over a paintable surface a trail follows the touched
/// point, with a brush-tip cap where the stroke begins and where it ends. Keeps the last strokes for undo,
/// clears them all, and shows or hides the guides.
/// </summary>
public sealed partial class ThreeDPaint : Behaviour
{
    public const float RayLength = 50f;
    /// <summary>Moves of the finger's point shorter than this (squared, world units) leave the trail where it is.</summary>
    public const float MinSquaredMove = 0.001f;

    public Trail? trailTemplate;
    public Brush? brushTemplate;
    /// <summary>Template of a stroke container, and the parent of every container.</summary>
    public SceneObject? trailContainer, container;
    public SceneObject? currentTrailContainer;
    public Trail? currentTrail;
    /// <summary>The undo history, oldest first.</summary>
    public List<SceneObject> trails = new();
    public int maxToErase = 10;
    /// <summary>Two guides: the first's renderer is switched, the second object is shown or hidden.</summary>
    public SceneObject?[] guides = new SceneObject?[2];
    public string path = "";
    public int layerMask = Physics.DefaultLayers;
    /// <summary>Hidden while a photo is taken.</summary>
    public SceneObject? backButton, photoButton, toolPanel, shareButton;

    // A press that began on the interface never paints, however far it is dragged.
    [NotCloned] private bool _pressOnInterface;

    protected override void OnStart()
    {
        path = DataFolders.Persistent + "/Paintings/";
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Folder '{path}' not made: {e.Message}"); }
    }

    public bool IsPointerOverUIObject() => UI.IsPointerOverInterface();

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown()) _pressOnInterface = IsPointerOverUIObject();
        if (!GameManager.IsPlaying) return;
        if (Input.GetButtonUp())
        {
            if (currentTrail.Exists()) AddLastPoint(currentTrail!.Transform.Position);
            currentTrail = null;
            _pressOnInterface = false;
            return;
        }
        if (!Input.GetButton() || _pressOnInterface || IsPointerOverUIObject()) return;
        var camera = Camera.Main;
        if (camera is null || !Physics.RayCast(camera.ScreenPointToRay(Input.PointerPosition), out var hit, RayLength, layerMask)) return;
        if (!currentTrail.Exists()) AddFirstPoint(hit.Point);
        else AddPoint(hit.Point);
    }

    public void AddFirstPoint(Vector3 pos)
    {
        if (trailContainer is null || trailTemplate is null || brushTemplate is null) return;
        currentTrailContainer = SceneObject.Clone(trailContainer, pos, Quaternion.Identity, container?.Transform);
        SceneObject.Clone(brushTemplate.SceneObject, pos, brushTemplate.Transform.Rotation, currentTrailContainer.Transform);
        var trail = SceneObject.Clone(trailTemplate.SceneObject, pos, Quaternion.Identity, currentTrailContainer.Transform).GetComponent<Trail>()!;
        trail.SetFreshTrail();
        currentTrail = trail;
    }

    public void AddPoint(Vector3 pos)
    {
        if (currentTrail is null) return;
        if (Vector3.DistanceSquared(currentTrail.Transform.Position, pos) > MinSquaredMove) currentTrail.Transform.Position = pos;
    }

    public void AddLastPoint(Vector3 pos)
    {
        if (currentTrailContainer is null || brushTemplate is null) return;
        SceneObject.Clone(brushTemplate.SceneObject, pos, brushTemplate.Transform.Rotation, currentTrailContainer.Transform);
        if (trails.Count >= maxToErase) trails.RemoveAt(0);
        trails.Add(currentTrailContainer);
        currentTrailContainer = null;
        ForgetRedo();
    }

    /// <summary>Undoes the newest stroke.</summary>
    public void GoBack()
    {
        if (trails.Count == 0)
        {
            Log.Info("The list is empty");
            return;
        }
        var last = trails[^1];
        trails.RemoveAt(trails.Count - 1);
        KeepForRedo(last);
    }

    public void ClearAll()
    {
        if (container is null || container.Transform.ChildCount == 0)
        {
            Log.Info("The container is empty");
            return;
        }
        trails.Clear();
        ForgetRedo();
        foreach (var child in container.Transform.Children.ToArray()) child.SceneObject.Destroy();
        currentTrail = null;
        currentTrailContainer = null;
    }

    public void ChangeVisibility(UIToggle toggle)
    {
        if (guides.Length > 0 && guides[0]?.GetComponent<Renderer>() is { } r) r.Enabled = toggle.IsOn;
        if (guides.Length > 1) guides[1]?.SetActive(toggle.IsOn);
    }
}
