using Studio.Game;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;

namespace Studio.SharedVoxels;

/// <summary>
/// The project panel of the shared scene, opened from "Proyectos": the new project's name, create and save
/// of the shared cubes into this device's database, and the list of stored cube projects whose rows propose
/// a load to everybody or delete the project. Every command asks first through the confirm dialog.
/// </summary>
public sealed class SharedProjectPanel
{
    public UIInputField Input { get; private init; } = null!;
    public UIToggle ListToggle { get; private init; } = null!;
    public UIVerticalLayout Container { get; private init; } = null!;
    public ProjectObject RowTemplate { get; private init; } = null!;
    public UIButton RefreshButton { get; private init; } = null!;

    public static SharedProjectPanel Build(Component root, MPUserInterface ui)
    {
        var layout = ProjectPanelLayout.Build(root, "Proyectos compartidos",
            new PanelCommand("Crear", ui.MPCreateProject, UIFactory.ButtonStyle.Primary, "CreateButton"),
            new PanelCommand("Guardar", ui.MPSaveProject, UIFactory.ButtonStyle.Normal, "SaveButton"));
        return new SharedProjectPanel
        {
            Input = layout.Input,
            ListToggle = layout.ListToggle,
            Container = layout.Container,
            RowTemplate = layout.RowTemplate,
            RefreshButton = layout.RefreshButton,
        };
    }

    /// <summary>Binds the list to the canvas that owns it.</summary>
    public void Wire(StacklePlayerCanvas canvas)
    {
        var list = ListToggle;
        list.OnValueChanged.Add(_ => canvas.MPShowProjectList(list));
        RefreshButton.OnClick.Add(() =>
        {
            if (list.IsOn) canvas.MPShowProjectList(null);
            else list.IsOn = true;
        });
    }
}
