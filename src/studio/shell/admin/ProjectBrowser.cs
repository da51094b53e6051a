using System.Globalization;
using System.Numerics;
using Studio.Platform.Core;
using Studio.Platform.UI;
using Studio.Storage;

namespace Studio.Shell;

/// <summary>
/// "Mis proyectos": every project of both kinds as cards in a grid (picture, name, kind, date, size), newest
/// first or by name, narrowed by a search as it is typed. Pressing a card opens the project in its own mode;
/// each card renames or deletes its project, a deletion asked through the confirm dialog. Every result is
/// shown in the toast.
/// </summary>
public sealed class ProjectBrowser : Behaviour
{
    public enum Kind { Cubes, Lines }

    /// <summary>How the cards are ordered.</summary>
    public enum Order { Newest, Name }

    /// <summary>
    /// One listed project: its row, and what its card shows (the content's size, when the app last stored it,
    /// when its row was made, whether a picture of it is kept).
    /// </summary>
    public sealed record Entry(Kind kind, int id, string? name)
    {
        public long size { get; init; }
        public DateTime? savedUtc { get; init; }
        public DateTime? createdUtc { get; init; }
        public bool hasPicture { get; init; }

        public ProjectKind StoredKind => kind == Kind.Cubes ? ProjectKind.Cubes : ProjectKind.Lines;
    }

    public ProjectGrid? grid;
    public UIText? countText;
    public DatabaseHandler? handler;
    /// <summary>The rename dialog: its name field and the id label the line projects' rename reads.</summary>
    public SceneObject? renameDialog;
    public UIInputField? renameInput;
    public UIText? renameTitle;

    [NotCloned] private Entry? _renaming;
    [NotCloned] private string _search = "";

    /// <summary>Every project, in the order chosen.</summary>
    public List<Entry> Entries { get; } = new();

    /// <summary>The projects the search lets through, in order: the cards of the grid.</summary>
    public List<Entry> Shown { get; } = new();

    public Order SortOrder { get; private set; } = Order.Newest;

    /// <summary>What the search field holds.</summary>
    public string Search => _search;

    protected override void OnStart() => Refresh();

    /// <summary>Reads both tables again and shows them.</summary>
    public void Refresh()
    {
        Entries.Clear();
        try
        {
            Entries.AddRange(DatabaseManager.Running.ListProjectCards().Select(c => new Entry(c.Kind == ProjectKind.Cubes ? Kind.Cubes : Kind.Lines, c.Id, c.Name)
            {
                size = c.Size,
                savedUtc = c.SavedUtc,
                createdUtc = c.CreatedUtc,
                hasPicture = c.HasPicture,
            }));
        }
        catch (Exception e) when (StorageFailure.Is(e))
        {
            Failed("No se pudo leer la lista de proyectos", e);
        }
        Sort();
        Narrow();
    }

    /// <summary>Orders the cards newest first or by name.</summary>
    public void SetOrder(Order order)
    {
        SortOrder = order;
        Sort();
        Narrow();
    }

    /// <summary>Shows only the projects whose name holds <paramref name="text"/> (case and accents aside).</summary>
    public void SetSearch(string text)
    {
        _search = text ?? "";
        Narrow();
    }

    /// <summary>Opens the project in its own mode (free building or lines).</summary>
    public void Open(Entry entry) => ProjectOpening.Open(entry.StoredKind, entry.id, entry.name);

    // Newest first: the last time the app stored a project, then (for projects it never stored here) cube
    // projects before line projects, newest id first, as the tables list them.
    private void Sort()
    {
        Comparison<Entry> byRow = (a, b) => a.kind != b.kind ? a.kind.CompareTo(b.kind) : b.id.CompareTo(a.id);
        Entries.Sort(SortOrder == Order.Name
            ? (a, b) => string.CompareOrdinal(ProjectCardText.Fold(ProjectNames.Display(a.name)), ProjectCardText.Fold(ProjectNames.Display(b.name))) is var c and not 0 ? c : byRow(a, b)
            : (a, b) => (a.savedUtc, b.savedUtc) switch
            {
                ({ } x, { } y) when x != y => y.CompareTo(x),
                ({ }, null) => -1,
                (null, { }) => 1,
                _ => byRow(a, b),
            });
    }

    private void Narrow()
    {
        Shown.Clear();
        var wanted = ProjectCardText.Fold(_search.Trim());
        foreach (var entry in Entries)
            if (wanted.Length == 0 || ProjectCardText.Fold(entry.name ?? "").Contains(wanted, StringComparison.Ordinal)) Shown.Add(entry);
        if (countText is not null)
            countText.Text = wanted.Length == 0 ? Count(Entries.Count) : $"{Count(Shown.Count)} de {Entries.Count.ToString(CultureInfo.InvariantCulture)}";
        grid?.Show(Shown, Entries.Count == 0 ? "Aún no hay proyectos guardados" : "Ningún proyecto tiene ese nombre");
    }

    private static string Count(int n) => n == 1 ? "1 proyecto" : $"{n.ToString(CultureInfo.InvariantCulture)} proyectos";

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
}
