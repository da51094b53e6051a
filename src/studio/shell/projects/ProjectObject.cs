using Studio.Storage;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;

namespace Studio.Shell;

/// <summary>A row of a project list: the project's name with a load and a delete button.</summary>
public sealed class ProjectObject : Behaviour
{
    public UIText? name;
    public UIButton? loadButton;
    public UIButton? deleteButton;

    public const float RowHeight = 64f;

    /// <summary>
    /// Builds a row template under <paramref name="parent"/>, hidden so it never shows itself; lists clone it.
    /// <paramref name="deleteUsable"/> is the delete button's state in rows of a list built before any
    /// project was created or loaded.
    /// </summary>
    public static ProjectObject CreateTemplate(Component parent, bool deleteUsable = false, float width = 420)
    {
        var row = UIFactory.Image(parent, "ProjectRow", Theme.SurfaceAlt, new Vector2(width, RowHeight), Theme.Radius);
        row.RaycastTarget = false;
        var label = UIFactory.Text(row, "", Theme.FontBody, TextAlign.MiddleLeft, Theme.Text, null, "Name");
        label.Wrap = false;
        label.RichText = false; // names are shown as typed
        label.Ellipsis = true;
        label.Rect!.Place(Vector2.Zero, Vector2.One, new(0, 0.5f), new(18, 0), new(-18 - 2 * 62 - 24, -8));
        label.SceneObject.AddComponent<UIMask>();

        var load = UIFactory.Button(row, "Abrir", null, new Vector2(52, 48), UIFactory.ButtonStyle.Primary, "LoadButton");
        load.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), new(-70, 0), new(52, 48));
        Glyph(load, ShellIcons.Open);
        var delete = UIFactory.Button(row, "Eliminar", null, new Vector2(52, 48), UIFactory.ButtonStyle.Danger, "DeleteButton");
        delete.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), new(-8, 0), new(52, 48));
        Glyph(delete, ShellIcons.Trash);
        delete.Interactable = deleteUsable;

        row.SceneObject.SetActive(false);
        return row.SceneObject.AddComponent<ProjectObject>(p =>
        {
            p.name = label;
            p.loadButton = load;
            p.deleteButton = delete;
        });
    }

    /// <summary>
    /// Clones this template into <paramref name="container"/> as the row of one stored project. The delete
    /// button is made usable when <paramref name="deleteUsable"/>, and otherwise keeps the template's state.
    /// </summary>
    public ProjectObject AddRow(Transform container, string projectName, Action load, Action delete, bool deleteUsable)
    {
        var row = SceneObject.Clone(this, container);
        row.SceneObject.SetActive(true);
        if (row.name is not null) row.name.Text = ProjectNames.Display(projectName);
        if (row.loadButton is not null)
        {
            row.loadButton.OnClick.RemoveAll();
            row.loadButton.OnClick.Add(load);
        }
        if (row.deleteButton is not null)
        {
            row.deleteButton.OnClick.RemoveAll();
            row.deleteButton.OnClick.Add(delete);
            if (deleteUsable) row.deleteButton.Interactable = true;
        }
        return row;
    }

    /// <summary>
    /// Fills a list with <paramref name="fill"/>; when the store cannot be read, a line in the list's place
    /// says why (the log gets the details) instead of an empty list.
    /// </summary>
    public void FillOrSayWhy(SceneObject container, Action fill)
    {
        try { fill(); }
        catch (Exception e) when (StorageFailure.Is(e) || e is InvalidOperationException)
        {
            Log.Error($"Could not list the stored projects: {e.Message}");
            float width = GetComponent<UIRect>()?.SizeDelta.X ?? 420;
            if (container.GetComponent<UIRect>() is not { } parent) return;
            var line = UIFactory.Text(parent,
                "No se pudo leer la lista de proyectos: " + (StorageFailure.Is(e) ? StorageFailure.Describe(e) : "la base de datos no está disponible"),
                Theme.FontSmall, TextAlign.MiddleLeft, Theme.Danger, new Vector2(width, RowHeight * 1.5f), "ListError");
            line.RichText = false;
            line.Wrap = true;
        }
    }

    /// <summary>Shows an icon on a small square button instead of its word.</summary>
    private static void Glyph(UIButton button, Studio.Platform.Render.Sprite icon)
    {
        if (button.Label is { } l) l.SceneObject.SetActive(false);
        var img = UIFactory.Image(button, "Icon", icon, new Vector2(28, 28));
        img.Color = Theme.OnAccent;
        img.RaycastTarget = false;
    }
}
