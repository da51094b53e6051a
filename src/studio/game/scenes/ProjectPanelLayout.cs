using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Game;

/// <summary>One button of a project panel's command row.</summary>
public readonly record struct PanelCommand(string Label, Action Run, UIFactory.ButtonStyle Style, string Name);

/// <summary>
/// The layout the cube project panels share: the "Proyectos" toggle that opens the panel, its title, the new
/// project's name, one row of command buttons of equal width, the list toggle with its refresh button, and
/// the scrolling list with its row template. Rows of file commands (export, import) may follow the command
/// row, each taking room from the list. The panel starts closed.
/// </summary>
public sealed record ProjectPanelLayout(UIInputField Input, UIToggle ListToggle, UIVerticalLayout Container,
    ProjectObject RowTemplate, UIButton RefreshButton, SceneObject Panel)
{
    public static ProjectPanelLayout Build(Component root, string title, params ReadOnlySpan<PanelCommand> commands) =>
        Build(root, title, commands.ToArray(), []);

    public static ProjectPanelLayout Build(Component root, string title, PanelCommand[] commands, PanelCommand[][] fileRows)
    {
        const float w = VoxelCanvas.PanelWidth, inner = w - 40, row = VoxelCanvas.RowHeight;
        var open = UIFactory.Toggle(root, "Proyectos", false, null, new Vector2(210, row));
        open.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-20, -20), new(210, row));
        open.GetComponent<UIImage>()!.Color = Theme.Panel;
        open.GetComponent<UIImage>()!.CornerRadius = Theme.Radius;

        var panel = UIFactory.Panel(root, "ProjectPanel", new Vector2(w, 560));
        panel.Rect!.Place(new(1, 0), new(1, 1), new(1, 1), new(-20, -92), new(w, -92 - 64));
        var heading = UIFactory.Text(panel, title, Theme.FontTitle - 6, TextAlign.MiddleLeft, Theme.Text, new Vector2(inner, 48), "Title");
        heading.Rect!.PlaceAt(new(0.5f, 1), new(0, -14), new(inner, 48));
        heading.Bold = true;

        var input = UIFactory.InputField(panel, "Nombre del proyecto nuevo", new Vector2(inner, Theme.ControlHeight));
        input.GetComponent<UIRect>()!.PlaceAt(new(0.5f, 1), new(0, -70), new(inner, Theme.ControlHeight));
        input.CharacterLimit = ProjectNames.MaxLength;
        input.OnLimitReached.Add(limit => Toast.Error(ProjectNames.CutMessage(limit)));

        Row(panel, commands, inner, -146, 56);
        // File rows are a little lower than the project commands: they are used less.
        const float fileRow = 50;
        for (int r = 0; r < fileRows.Length; r++) Row(panel, fileRows[r], inner, -146 - 64 - r * (fileRow + 8), fileRow);
        float shift = fileRows.Length * (fileRow + 8);

        var list = UIFactory.Toggle(panel, "Ver la lista", false, null, new Vector2(inner - 150, 52));
        list.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20, -216 - shift), new(inner - 150, 52));
        var refresh = UIFactory.Button(panel, "Actualizar", null, new Vector2(140, 48), UIFactory.ButtonStyle.Quiet, "LoadButton");
        refresh.GetComponent<UIRect>()!.PlaceAt(new(1, 1), new(-20, -218 - shift), new(140, 48));

        var scroll = UIFactory.ScrollView(panel, new Vector2(inner, 240 - shift), out var content, "ProjectList");
        scroll.GetComponent<UIRect>()!.Place(new(0.5f, 0), new(0.5f, 1), new(0.5f, 1), new(0, -282 - shift), new(inner, -282 - shift - 20));
        var template = ProjectObject.CreateTemplate(panel, deleteUsable: false, width: inner - 12);

        panel.SceneObject.SetActive(false);
        open.OnValueChanged.Add(on => panel.SceneObject.SetActive(on));
        return new ProjectPanelLayout(input, list, content, template, refresh, panel.SceneObject);
    }

    // One row of buttons of equal width, its top at y.
    private static void Row(UIImage panel, PanelCommand[] commands, float inner, float y, float height)
    {
        const float gap = 8;
        float each = (inner - gap * (commands.Length - 1)) / commands.Length;
        for (int i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            var button = UIFactory.Button(panel, c.Label, c.Run, new Vector2(each, height), c.Style, c.Name);
            button.GetComponent<UIRect>()!.PlaceAt(new(0, 1), new(20 + i * (each + gap), y), new(each, height));
        }
    }
}
