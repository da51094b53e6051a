using System.Globalization;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>
/// "Mis proyectos": every project of both kinds, newest first, in a scrolling list; each row renames or
/// deletes its project, a deletion asked through the confirm dialog. Every result is shown in the toast.
/// </summary>
public sealed class ProjectBrowser : Behaviour
{
    public enum Kind { Cubes, Lines }

    /// <summary>One listed project.</summary>
    public sealed record Entry(Kind kind, int id, string? name);

    public UIVerticalLayout? content;
    public DatabaseHandler? handler;
    /// <summary>The rename dialog: its name field and the id label the line projects' rename reads.</summary>
    public SceneObject? renameDialog;
    public UIInputField? renameInput;
    public UIText? renameTitle;

    [NotCloned] private Entry? _renaming;

    /// <summary>The projects shown, in list order.</summary>
    public List<Entry> Entries { get; } = new();

    protected override void OnStart() => Refresh();

    /// <summary>Reads both tables again and rebuilds the rows.</summary>
    public void Refresh()
    {
        if (content is null) return;
        foreach (var child in content.Transform.Children.ToArray()) child.SceneObject.Destroy();
        Entries.Clear();
        try
        {
            var db = DatabaseManager.Running;
            Entries.AddRange(db.ListCubeProjectsNewestFirst().Select(p => new Entry(Kind.Cubes, p.id, p.name)));
            Entries.AddRange(db.ListProjectsNewestFirst().Select(p => new Entry(Kind.Lines, p.id, p.name)));
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Failed("No se pudo leer la lista de proyectos", e);
        }
        Header($"PROYECTOS DE CUBOS · {Entries.Count(e => e.kind == Kind.Cubes)}");
        foreach (var entry in Entries.Where(e => e.kind == Kind.Cubes)) Row(entry);
        Header($"PROYECTOS DE LÍNEAS · {Entries.Count(e => e.kind == Kind.Lines)}");
        foreach (var entry in Entries.Where(e => e.kind == Kind.Lines)) Row(entry);
    }

    /// <summary>Asks, naming the project, and deletes it on yes.</summary>
    public void AskDelete(Entry entry)
    {
        string kind = entry.kind == Kind.Cubes ? DialogKinds.DeleteCube : DialogKinds.Delete;
        if (!DialogKinds.TryBuild(kind, ProjectNames.InQuestion(entry.name), out var question, out _)) return;
        ModalPanel.Instance()?.Choice(question, null, () => Delete(entry));
    }

    /// <summary>Asks before the panel's delete-by-id runs; an id without a row, or text that is not an id, is said.</summary>
    public void AskDeleteById(string text)
    {
        if (!DatabaseHandler.TryReadId(text, out int id))
        {
            Toast.Error("Escribe el número de id de un proyecto de líneas");
            return;
        }
        Project row;
        try { row = DatabaseManager.Running.GetCardById(id); }
        catch (Exception e) when (StorageFailure.Is(e)) { Failed("No se pudo leer el proyecto", e); return; }
        if (row.id != id)
        {
            Toast.Error($"No hay ningún proyecto de líneas con id {id.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        if (!DialogKinds.TryBuild(DialogKinds.Delete, ProjectNames.InQuestion(row.name), out var question, out _)) return;
        ModalPanel.Instance()?.Choice(question, null, () => Run(() => handler!.DeleteCard(), $"Proyecto eliminado: {ProjectNames.Display(row.name)}", "No se pudo eliminar el proyecto"));
    }

    /// <summary>Creates a line project through the panel's own operation, once the name passes.</summary>
    public void Create()
    {
        var name = handler?.inputName?.Text ?? "";
        if (ProjectNames.Problem(name) is { } problem)
        {
            Toast.Error(problem);
            return;
        }
        if (Run(() => handler!.CreateCard(), $"Proyecto creado: {ProjectNames.Display(name)}", "No se pudo crear el proyecto"))
            handler!.inputName!.Text = "";
    }

    public void BeginRename(Entry entry)
    {
        _renaming = entry;
        renameInput?.SetTextWithoutNotify(entry.name ?? "");
        if (handler?.u_IdText is { } id) id.Text = entry.id.ToString(CultureInfo.InvariantCulture);
        if (renameTitle is not null) renameTitle.Text = entry.kind == Kind.Cubes ? "Renombrar proyecto de cubos" : "Renombrar proyecto de líneas";
        renameDialog?.SetActive(true);
    }

    /// <summary>Renames the project the dialog opened for; a refused name keeps the dialog open with what was typed.</summary>
    public void SaveRename()
    {
        if (_renaming is not { } entry) { renameDialog?.SetActive(false); return; }
        var name = renameInput?.Text ?? "";
        if (ProjectNames.Problem(name) is { } problem)
        {
            Toast.Error(problem);
            return;
        }
        bool done = Run(() =>
        {
            if (entry.kind == Kind.Cubes) DatabaseManager.Running.RenameCubeProject(entry.id, name);
            else handler!.UpdateCard(); // the panel's own rename, which reads the id label and the name field
        }, $"Proyecto renombrado: {ProjectNames.Display(name)}", "No se pudo renombrar el proyecto");
        if (!done) return;
        _renaming = null;
        renameDialog?.SetActive(false);
    }

    public void CancelRename()
    {
        _renaming = null;
        renameDialog?.SetActive(false);
    }

    private void Delete(Entry entry) => Run(() =>
    {
        if (entry.kind == Kind.Cubes) DatabaseManager.Running.DeleteCubeProject(entry.id);
        else DatabaseManager.Running.DeleteCard(entry.id);
    }, $"Proyecto eliminado: {ProjectNames.Display(entry.name)}", "No se pudo eliminar el proyecto");

    /// <summary>Runs a change, refreshes the list and says how it went; whether it succeeded.</summary>
    private bool Run(Action change, string success, string failure)
    {
        try { change(); }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Failed(failure, e);
            return false;
        }
        Refresh();
        Toast.Say(success);
        return true;
    }

    private static void Failed(string what, Exception e)
    {
        Log.Error($"{what}: {e.Message}");
        Toast.Error($"{what}: {StorageFailure.Describe(e)}");
    }

    private void Header(string text)
    {
        var t = UIFactory.Text(content!, text, Theme.FontSmall - 2, TextAlign.LowerLeft, Theme.TextMuted, new Vector2(0, 36), "Section");
        t.Bold = true;
    }

    private void Row(Entry entry)
    {
        var row = UIFactory.Image(content!, "ProjectRow", Theme.SurfaceAlt, new Vector2(0, 60), 10);
        row.RaycastTarget = false;
        var badge = UIFactory.Image(row, "Kind", entry.kind == Kind.Cubes ? Theme.Accent.WithAlpha(0.18f) : Theme.Info.WithAlpha(0.18f), new Vector2(84, 34), 8);
        badge.Rect!.PlaceAt(new(0, 0.5f), new(12, 0), new(84, 34));
        badge.RaycastTarget = false;
        UIFactory.Label(badge, entry.kind == Kind.Cubes ? "Cubos" : "Líneas", Theme.FontSmall - 4, TextAlign.MiddleCenter,
            entry.kind == Kind.Cubes ? Theme.Accent : Theme.Info);
        var id = UIFactory.Text(row, entry.id.ToString(CultureInfo.InvariantCulture), Theme.FontSmall, TextAlign.MiddleLeft, Theme.TextMuted, null, "Id");
        id.Rect!.Place(new(0, 0), new(0, 1), new(0, 0.5f), new(106, 0), new(56, 0));
        var name = UIFactory.Text(row, ProjectNames.Display(entry.name), Theme.FontBody - 2, TextAlign.MiddleLeft, Theme.Text, null, "Name");
        name.Wrap = false;
        name.RichText = false; // names are shown as typed
        name.Ellipsis = true;
        name.Rect!.Place(Vector2.Zero, Vector2.One, new(0, 0.5f), new(166, 0), new(-166 - 300, 0));
        var rename = UIFactory.Button(row, "Renombrar", () => BeginRename(entry), new Vector2(150, 44));
        rename.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), new(-146, 0), new(150, 44));
        rename.Label!.FontSize = Theme.FontSmall;
        var delete = UIFactory.Button(row, "Eliminar", () => AskDelete(entry), new Vector2(126, 44), UIFactory.ButtonStyle.Danger, "DeleteButton");
        delete.GetComponent<UIRect>()!.PlaceAt(new(1, 0.5f), new(-8, 0), new(126, 44));
        delete.Label!.FontSize = Theme.FontSmall;
    }
}
