using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Exports;
using Studio.Shell;
using Studio.Voxel;

namespace Studio.Game;

/// <summary>
/// The project panel of the voxel canvas, opened from the "Proyectos" button: the new project's name, the
/// create, save and clear commands, and the list of stored cube projects with a load and a delete button
/// per row. Every command asks first through the confirm dialog.
/// </summary>
public static class ProjectPanel
{
    public static ProjectPanelLayout Build(Component root, WorldController editor)
    {
        var layout = ProjectPanelLayout.Build(root, "Proyectos de cubos",
            [
                new PanelCommand("Crear", editor.CreateProject, UIFactory.ButtonStyle.Primary, "CreateButton"),
                new PanelCommand("Guardar", editor.SaveProject, UIFactory.ButtonStyle.Normal, "SaveButton"),
                new PanelCommand("Limpiar", editor.ClearCubesProject, UIFactory.ButtonStyle.Quiet, "ClearButton"),
            ], FileRows(editor));
        layout.RefreshButton.Interactable = false;
        return layout;
    }

    // Free building exports and imports its cubes in every format; a level's board leaves as a glTF scene.
    private static PanelCommand[][] FileRows(WorldController editor)
    {
        var gltf = new PanelCommand("Exportar glTF", () => CubeModeExports.Gltf(editor), UIFactory.ButtonStyle.Quiet, "ExportGltfButton");
        if (!editor.freeMode) return [[gltf]];
        return
        [
            [gltf, new PanelCommand("Exportar OBJ", () => CubeModeExports.Obj(editor), UIFactory.ButtonStyle.Quiet, "ExportObjButton")],
            [
                new PanelCommand("Exportar .vox", () => CubeModeExports.Vox(editor), UIFactory.ButtonStyle.Quiet, "ExportVoxButton"),
                new PanelCommand("Importar .vox", () => CubeModeExports.ImportVox(editor), UIFactory.ButtonStyle.Quiet, "ImportVoxButton"),
            ],
        ];
    }

    /// <summary>Binds the list to the canvas that owns it.</summary>
    public static void Wire(ProjectPanelLayout panel, StacklePlayerCanvas canvas)
    {
        var list = panel.ListToggle;
        list.OnValueChanged.Add(_ => canvas.ShowProjectList(list));
        list.OnValueChanged.Add(_ => canvas.GetRowNumber());
        panel.RefreshButton.OnClick.Add(() =>
        {
            if (list.IsOn) canvas.ShowProjectList(null);
            else list.IsOn = true;
        });
        panel.Panel.AddComponent<ProjectPanelState>(s => s.canvas = canvas);
    }
}
