/*
 * Builds the shared scene's project panel and keeps the few widgets that StacklePlayerCanvas needs
 * afterwards. Build comes first: it lays out the panel, binds create and save to MPUserInterface
 * and returns the widgets through the properties. Wire comes second, once the canvas component
 * exists, and connects the list toggle and the refresh button to it. Until then those two controls
 * change no list.
 */
using System.Numerics;
using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;

namespace Studio.SharedVoxels;

/// <summary>
/// The project panel of the shared scene, opened from "Proyectos": the new project's name, create and save
/// of the shared cubes into this device's database, and the list of stored cube projects whose rows propose
/// a load to everybody or delete the project. Every command asks first through the confirm dialog.
/// </summary>
public sealed class SharedProjectPanel
{
    /// <summary>
    /// These properties are filled only by the initializer at the end of Build; the null-forgiving
    /// defaults rely on that.
    /// </summary>
    public UIInputField Input { get; private init; } = null!;
    public UIToggle ListToggle { get; private init; } = null!;
    public UIVerticalLayout Container { get; private init; } = null!;
    public ProjectObject RowTemplate { get; private init; } = null!;
    public UIButton RefreshButton { get; private init; } = null!;

    public static SharedProjectPanel Build(Component root, MPUserInterface ui)
    {
        // The inner width leaves a margin of 20 on each side of the panel.
        const float w = VoxelCanvas.PanelWidth, inner = w - 40, row = VoxelCanvas.RowHeight;
        var open = UIFactory.Toggle(root, "Proyectos", false, null, new Vector2(210, row));
        open.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-20, -20), new(210, row));
        open.GetComponent<UIImage>()!.Color = Theme.Panel;
        open.GetComponent<UIImage>()!.CornerRadius = Theme.Radius;

        var panel = UIFactory.Panel(root, "ProjectPanel", new Vector2(w, 560));
        // Anchored to the full height of the right edge, so the height is the canvas height minus
        // 156: 92 free at the top for the button row and 64 at the bottom, which clears the hint
        // strip ending at 14 + 40 = 54. This replaces the 560 given above.
        panel.Rect!.Place(new(1, 0), new(1, 1), new(1, 1), new(-20, -92), new(w, -92 - 64));
        var title = UIFactory.Text(panel, "Proyectos compartidos", Theme.FontTitle - 6, TextAlign.MiddleLeft, Theme.Text, new Vector2(inner, 48), "Title");
        title.Rect!.PlaceAt(new(0.5f, 1), new(0, -14), new(inner, 48));
        title.Bold = true;

        var input = UIFactory.InputField(panel, "Nombre del proyecto nuevo", new Vector2(inner, Theme.ControlHeight));
        input.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 1), new(0, -70), new(inner, Theme.ControlHeight));
        input.CharacterLimit = ProjectNames.MaxLength;
        // Tells the user that the name was cut, instead of letting typing stop silently.
        input.OnLimitReached.Add(limit => Toast.Error(ProjectNames.CutMessage(limit)));

        // Two halves and the gap of 8 fill the inner width exactly, so the second button starts at
        // 20 + half + 8.
        float half = (inner - 8) / 2;
        var create = UIFactory.Button(panel, "Crear", ui.MPCreateProject, new Vector2(half, 56), UIFactory.ButtonStyle.Primary, "CreateButton");
        create.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -146), new(half, 56));
        var save = UIFactory.Button(panel, "Guardar", ui.MPSaveProject, new Vector2(half, 56), UIFactory.ButtonStyle.Normal, "SaveButton");
        save.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20 + half + 8, -146), new(half, 56));

        var list = UIFactory.Toggle(panel, "Ver la lista", false, null, new Vector2(inner - 150, 52));
        list.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -216), new(inner - 150, 52));
        // Created without a handler because its action needs the canvas, which Wire supplies.
        var refresh = UIFactory.Button(panel, "Actualizar", null, new Vector2(140, 48), UIFactory.ButtonStyle.Quiet, "LoadButton");
        refresh.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-20, -218), new(140, 48));

        var scroll = UIFactory.ScrollView(panel, new Vector2(inner, 240), out var content, "ProjectList");
        // Fills what is left of the panel: 282 above for the controls and 20 below, hence a height
        // of the panel's minus 302.
        scroll.GetComponent<UIRect>()!.Place(new(0.5f, 0), new(0.5f, 1), new(0.5f, 1), new(0, -282), new(inner, -282 - 20));
        // The template is parented to the panel and not to the list's content, so it is not one of
        // the listed rows.
        var template = ProjectObject.CreateTemplate(panel, deleteUsable: false, width: inner - 12);

        // Hidden to match the opening toggle, which starts off; the listener below then keeps the
        // two in step.
        panel.SceneObject.SetActive(false);
        open.OnValueChanged.Add(on => panel.SceneObject.SetActive(on));
        return new SharedProjectPanel { Input = input, ListToggle = list, Container = content, RowTemplate = template, RefreshButton = refresh };
    }

    /// <summary>Binds the list to the canvas that owns it.</summary>
    public void Wire(StacklePlayerCanvas canvas)
    {
        var list = ListToggle;
        list.OnValueChanged.Add(_ => canvas.MPShowProjectList(list));
        RefreshButton.OnClick.Add(() =>
        {
            // With the list already on, setting IsOn to true would change nothing and raise no
            // event, so the canvas is called directly. With it off, switching it on raises the
            // listener above, which fills the list; calling the canvas here too would do the work
            // twice.
            if (list.IsOn) canvas.MPShowProjectList(null);
            else list.IsOn = true;
        });
    }
}
