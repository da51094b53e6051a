/*
 * Maps each dialog key to a question formatter and a log line, held in one private table. TryBuild
 * looks the key up, runs the formatter on the given name and hands back both texts.
 * ModalPanel.ShowConfirmDialog calls it with the name that DialogSubjects.NameFor finds for the
 * same key, then shows the question and logs the line. The table is filled once, at type
 * initialization, and only read afterwards.
 */
namespace Studio.Shell;

/// <summary>
/// The confirm dialog's kinds: for each key, the question it asks (Spanish, with rich-text tags, built
/// around the name of the project concerned) and the line it leaves in the engine log.
/// </summary>
public static class DialogKinds
{
    /// <summary>
    /// The keys are constants because DialogSubjects.NameFor matches on them as switch patterns. A
    /// new key needs an entry in s_kinds to be known, and an arm in that switch if its question
    /// shows a name; without the arm the name is empty.
    /// </summary>
    public const string Create = "create";
    public const string Leave = "leave";
    public const string Discard = "discard";
    public const string Save = "save";
    public const string SaveCube = "save-cube";
    public const string Load = "load";
    public const string LoadCube = "load-cube";
    public const string LoadCubeMp = "load-cube-mp";
    public const string LoadProjectMp = "load-project-mp";
    public const string Delete = "delete";
    public const string DeleteCube = "delete-cube";
    public const string DeleteProjectMp = "delete-project-mp";
    public const string ExportObj = "export-obj";
    public const string ImportObj = "import-obj";
    public const string DeleteFolder = "delete-folder";

    /// <summary>The highlight colour of names and notes in questions.</summary>
    public const string Accent = "#C1FF5F";

    /// <summary>
    /// Question is a function because the name is known only when the dialog opens; LogLine is
    /// fixed and never includes the name.
    /// </summary>
    private sealed record Kind(Func<string, string> Question, string LogLine);

    /// <summary>
    /// The name goes into the markup unescaped, so callers prepare it first, as ModalPanel.Subject
    /// does with ProjectNames.InQuestion.
    /// </summary>
    private static string SaveQuestion(string n) => $"Guardar cambios en <color={Accent}><size=32>{n}</size></color>?";
    /// <summary>
    /// noteSize affects only the warning under the question: 24 for Load, 28 for the other load
    /// kinds. The name stays at 32.
    /// </summary>
    private static string LoadQuestion(string n, int noteSize) =>
        $"Cargar proyecto <color={Accent}><size=32>{n}</size></color>?\n\n<color={Accent}><size={noteSize}>( perderas los cambios no guardados )</size></color>";
    private static string DeleteQuestion(string n) => $"Eliminar <color={Accent}><size=32>{n}</size></color>?";

    /// <summary>
    /// Keys match by exact case, so "Save" is unknown. A key repeated in this initializer would
    /// silently replace the earlier entry instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Kind> s_kinds = new(StringComparer.Ordinal)
    {
        [Create] = new(_ => $"Crear proyecto?\n\n<color={Accent}><size=28>( no te olvides de guardar tus proyectos antes de irte )</size></color>", "creating project"),
        [Leave] = new(_ => $"Salir\n\n<color={Accent}><size=28>( ¿Estas seguro? asegurate de guardar tus cambios para no perderlos )</size></color>", "discarding changes"),
        [Discard] = new(_ => $"Limpiar proyecto?\n\n<color={Accent}><size=28>( perderas todo el contenido de este proyecto )</size></color>", "discarding changes"),
        [Save] = new(SaveQuestion, "saving changes"),
        [SaveCube] = new(SaveQuestion, "saving changes"),
        [Load] = new(n => LoadQuestion(n, 24), "loading project"),
        [LoadCube] = new(n => LoadQuestion(n, 28), "loading project"),
        [LoadCubeMp] = new(n => LoadQuestion(n, 28), "loading project"),
        [LoadProjectMp] = new(n => LoadQuestion(n, 28), "loading project"),
        [Delete] = new(DeleteQuestion, "deleting project"),
        [DeleteCube] = new(DeleteQuestion, "deleting project"),
        [DeleteProjectMp] = new(DeleteQuestion, "deleting project"),
        [ExportObj] = new(n => $"Exportar OBJ a la carpeta <color={Accent}><size=32>{n}</size></color>?\n\n<color={Accent}><size=24>( los archivos de la exportación anterior se sustituyen por los nuevos )</size></color>", "exporting lines"),
        [ImportObj] = new(n => $"Importar OBJ de la carpeta <color={Accent}><size=32>{n}</size></color>?\n\n<color={Accent}><size=24>( las líneas en pantalla se sustituyen por las importadas )</size></color>", "importing lines"),
        [DeleteFolder] = new(n => $"Borrar la carpeta <color={Accent}><size=32>{n}</size></color>?\n\n<color={Accent}><size=24>( se borran sus archivos, sus filas de proyecto y las líneas en pantalla )</size></color>", "deleting project folder"),
    };

    public static IEnumerable<string> All => s_kinds.Keys;

    /// <summary>
    /// The null test comes first because ContainsKey throws on a null key.
    /// </summary>
    public static bool IsKnown(string? kind) => kind is not null && s_kinds.ContainsKey(kind);

    /// <summary>The question of <paramref name="kind"/> about the project named <paramref name="name"/>.</summary>
    public static bool TryBuild(string? kind, string name, out string question, out string logLine)
    {
        if (kind is null || !s_kinds.TryGetValue(kind, out var k))
        {
            // An unknown or null kind yields empty texts and false; ShowConfirmDialog then logs a
            // warning and leaves the dialog as it was.
            question = logLine = "";
            return false;
        }
        // For "delete" and "casa" this reads "Eliminar casa?", with casa highlighted. Create,
        // Leave and Discard ignore the name.
        question = k.Question(name);
        logLine = k.LogLine;
        return true;
    }
}
