using Studio.Exports;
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
public static class SharedProjectPanel
{
    public static ProjectPanelLayout Build(Component root, MPUserInterface ui) =>
        ProjectPanelLayout.Build(root, "Proyectos compartidos",
            [
                new PanelCommand("Crear", ui.MPCreateProject, UIFactory.ButtonStyle.Primary, "CreateButton"),
                new PanelCommand("Guardar", ui.MPSaveProject, UIFactory.ButtonStyle.Normal, "SaveButton"),
            ],
            [
                [new PanelCommand("Exportar glTF", () => SharedCubeExports.Gltf(ui), UIFactory.ButtonStyle.Quiet, "ExportGltfButton")],
                [
                    new PanelCommand("Exportar .vox", () => SharedCubeExports.Vox(ui), UIFactory.ButtonStyle.Quiet, "ExportVoxButton"),
                    // Proposed to everybody: it runs through the agreed load.
                    new PanelCommand("Importar .vox", () => SharedCubeExports.ImportVox(ui), UIFactory.ButtonStyle.Quiet, "ImportVoxButton"),
                ],
            ]);

    /// <summary>Binds the list to the canvas that owns it.</summary>
    public static void Wire(ProjectPanelLayout panel, StacklePlayerCanvas canvas)
    {
        var list = panel.ListToggle;
        list.OnValueChanged.Add(_ => canvas.MPShowProjectList(list));
        panel.RefreshButton.OnClick.Add(() =>
        {
            if (list.IsOn) canvas.MPShowProjectList(null);
            else list.IsOn = true;
        });
    }
}
