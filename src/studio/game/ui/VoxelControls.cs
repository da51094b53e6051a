using Studio.Platform.AR;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Voxel;

namespace Studio.Game;

/// <summary>
/// Keeps the voxel canvas's controls in step with the editor: the starting tool, the cube kind's name, the
/// colour swatch, the sight crosshair, and the device camera's keys held back while a name is typed.
/// </summary>
public sealed class VoxelControls : Behaviour
{
    public WorldController? editor;
    public StacklePlayerCanvas? canvas;
    public UIToggle? createToggle;
    public UIText? kindLabel;
    public UIImage? swatch;
    public SceneObject? crosshair;
    /// <summary>Shown in the project card while no project is open.</summary>
    public SceneObject? noProject;
    /// <summary>The hue picker of the colour panel (free building only).</summary>
    public UIColorPicker? picker;

    /// <summary>The game's level and the line that names its current floor and the kinds it takes.</summary>
    public Level? level;
    public UIText? floorInfo;
    /// <summary>The game's cube counter: shown in the warning colour once the floor has no cubes left.</summary>
    public UIText? counter;

    [NotCloned] private bool _heldCameraKeys;
    [NotCloned] private Floor? _shownFloor;
    [NotCloned] private int _shownCells = -1;

    protected override void OnStart()
    {
        // The scene starts with the create tool chosen, in the game too.
        if (createToggle is { IsOn: true }) editor?.SelectCreateAction(true);
        ShowKind();
        if (picker is not null && canvas is not null)
        {
            // Show the scene's starting colour, then count only the person's picks towards the panel's close.
            picker.Color = canvas.cColor;
            var c = canvas;
            picker.SetOnValueChangeCallback(_ => c.OnSelectedColor());
        }
    }

    protected override void OnUpdate()
    {
        if (swatch is not null && canvas is not null) swatch.Color = canvas.cColor;
        if (noProject is not null && canvas is not null)
        {
            bool none = canvas.GetCurProjectName().Length == 0;
            if (noProject.ActiveSelf != none) noProject.SetActive(none);
        }
        if (crosshair is not null && editor is not null && crosshair.ActiveSelf != editor.sightActivated)
            crosshair.SetActive(editor.sightActivated);

        ShowFloor();
        if (counter is not null)
        {
            var colour = level is not null && !level.finished && Level.curFloor is { availableCubes: 0, completed: false }
                ? Theme.Danger : Theme.Accent;
            if (counter.Color != colour) counter.Color = colour;
        }

        // Letters typed into the project name must not walk the camera through the room.
        bool typing = canvas?.newProjectInputField is { IsEditing: true };
        if (typing != _heldCameraKeys)
        {
            _heldCameraKeys = typing;
            ArSession.PersonControls = !typing;
        }
    }

    protected override void OnDestroyed()
    {
        if (_heldCameraKeys) ArSession.PersonControls = true;
    }

    private void ShowFloor()
    {
        if (floorInfo is null || level is null) return;
        var floor = level.finished ? null : Level.curFloor;
        // A floor collects its cells in its first frame: show it again once it has.
        int cells = floor?.cubes.Length ?? 0;
        if (floor == _shownFloor && cells == _shownCells) return;
        _shownFloor = floor;
        _shownCells = cells;
        if (floor is null)
        {
            floorInfo.Text = level.finished ? "Todos los pisos completos" : "";
            return;
        }
        var kinds = floor.cubes.Select(c => CubeKinds.All.FirstOrDefault(k => k.Tag == c.SceneObject.Tag)?.Name)
            .Where(n => n is not null).Distinct();
        floorInfo.Text = $"Piso {level.index + 1} de {level.floors.Count} · {string.Join(", ", kinds)}";
    }

    /// <summary>Bound to the cube-kind button after the canvas's own handler.</summary>
    public void ShowKind()
    {
        if (kindLabel is null || canvas is null) return;
        int type = canvas.currentType;
        kindLabel.Text = type >= 0 && type < CubeKinds.All.Count ? CubeKinds.All[type].Name : "";
    }
}
