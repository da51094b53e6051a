using Studio.Storage;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Voxel;

namespace Studio.Game;

/// <summary>
/// The project panel of the voxel canvas, opened from the "Proyectos" button: the new project's name, the
/// create, save and clear commands, and the list of stored cube projects with a load and a delete button
/// per row. Every command asks first through the confirm dialog.
/// </summary>
public sealed class ProjectPanel
{
    public UIInputField Input { get; private init; } = null!;
    public UIToggle ListToggle { get; private init; } = null!;
    public UIVerticalLayout Container { get; private init; } = null!;
    public ProjectObject RowTemplate { get; private init; } = null!;
    /// <summary>Refreshes the list; usable once stored projects exist.</summary>
    public UIButton RefreshButton { get; private init; } = null!;
    public SceneObject Panel { get; private init; } = null!;

    public static ProjectPanel Build(Component root, WorldController editor)
    {
        const float w = VoxelCanvas.PanelWidth, inner = w - 40;
        var open = UIFactory.Toggle(root, "Proyectos", false, null, new Vector2(210, VoxelCanvas.RowHeight));
        open.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-20, -20), new(210, VoxelCanvas.RowHeight));
        open.GetComponent<UIImage>()!.Color = Theme.Panel;
        open.GetComponent<UIImage>()!.CornerRadius = Theme.Radius;

        var panel = UIFactory.Panel(root, "ProjectPanel", new Vector2(w, 560));
        panel.Rect!.Place(new(1, 0), new(1, 1), new(1, 1), new(-20, -92), new(w, -92 - 64));
        var title = UIFactory.Text(panel, "Proyectos de cubos", Theme.FontTitle - 6, TextAlign.MiddleLeft, Theme.Text, new Vector2(inner, 48), "Title");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -14), new(inner, 48));
        title.Bold = true;

        var input = UIFactory.InputField(panel, "Nombre del proyecto nuevo", new Vector2(inner, Theme.ControlHeight));
        input.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 1), new(0, -70), new(inner, Theme.ControlHeight));
        input.CharacterLimit = ProjectNames.MaxLength;
        input.OnLimitReached.Add(limit => Toast.Error(ProjectNames.CutMessage(limit)));

        float third = (inner - 16) / 3;
        var create = UIFactory.Button(panel, "Crear", editor.CreateProject, new Vector2(third, 56), UIFactory.ButtonStyle.Primary, "CreateButton");
        create.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -146), new(third, 56));
        var save = UIFactory.Button(panel, "Guardar", editor.SaveProject, new Vector2(third, 56), UIFactory.ButtonStyle.Normal, "SaveButton");
        save.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20 + third + 8, -146), new(third, 56));
        var clear = UIFactory.Button(panel, "Limpiar", editor.ClearCubesProject, new Vector2(third, 56), UIFactory.ButtonStyle.Quiet, "ClearButton");
        clear.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20 + 2 * (third + 8), -146), new(third, 56));

        var list = UIFactory.Toggle(panel, "Ver la lista", false, null, new Vector2(inner - 150, 52));
        list.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -216), new(inner - 150, 52));
        var refresh = UIFactory.Button(panel, "Actualizar", null, new Vector2(140, 48), UIFactory.ButtonStyle.Quiet, "LoadButton");
        refresh.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-20, -218), new(140, 48));
        refresh.Interactable = false;

        var scroll = UIFactory.ScrollView(panel, new Vector2(inner, 240), out var content, "ProjectList");
        scroll.GetComponent<UIRect>()!.Place(new(0.5f, 0), new(0.5f, 1), new(0.5f, 1), new(0, -282), new(inner, -282 - 20));
        var template = ProjectObject.CreateTemplate(panel, deleteUsable: false, width: inner - 12);

        panel.SceneObject.SetActive(false);
        open.OnValueChanged.Add(on => panel.SceneObject.SetActive(on));

        return new ProjectPanel
        {
            Input = input,
            ListToggle = list,
            Container = content,
            RowTemplate = template,
            RefreshButton = refresh,
            Panel = panel.SceneObject,
        };
    }

    /// <summary>Binds the list to the canvas that owns it.</summary>
    public void Wire(StacklePlayerCanvas canvas)
    {
        var list = ListToggle;
        list.OnValueChanged.Add(_ => canvas.ShowProjectList(list));
        list.OnValueChanged.Add(_ => canvas.GetRowNumber());
        RefreshButton.OnClick.Add(() =>
        {
            if (list.IsOn) canvas.ShowProjectList(null);
            else list.IsOn = true;
        });
        Panel.AddComponent<ProjectPanelState>(s => s.canvas = canvas);
    }
}
