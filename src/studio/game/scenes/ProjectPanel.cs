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
        var layout = ProjectPanelLayout.Build(root, "Proyectos de cubos",
            new PanelCommand("Crear", editor.CreateProject, UIFactory.ButtonStyle.Primary, "CreateButton"),
            new PanelCommand("Guardar", editor.SaveProject, UIFactory.ButtonStyle.Normal, "SaveButton"),
            new PanelCommand("Limpiar", editor.ClearCubesProject, UIFactory.ButtonStyle.Quiet, "ClearButton"));
        layout.RefreshButton.Interactable = false;
        return new ProjectPanel
        {
            Input = layout.Input,
            ListToggle = layout.ListToggle,
            Container = layout.Container,
            RowTemplate = layout.RowTemplate,
            RefreshButton = layout.RefreshButton,
            Panel = layout.Panel,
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
