/*
 * Builds the Spanish texts that the export and import commands pass to ExportNotice, keeping no
 * state; callers supply the note or failure reason that completes a message.
 */
namespace Studio.Exports;

/// <summary>What the export and import commands tell the person.</summary>
public static class ExportMessages
{
    public const string Nothing = "No hay nada que exportar todavía";
    public const string NoCubes = "No hay cubos que exportar";
    public const string TypeAName = "Escribe en el campo el nombre del archivo .vox que está en la carpeta Exportados";

    /// <summary>
    /// The note is appended with no separator, so a non-empty one must bring its own leading space,
    /// as the result of VoxNotes does.
    /// </summary>
    public static string Written(string path, string note) =>
        $"Exportado a {ExportFolder.FolderName}/{Path.GetFileName(path)}{note}";

    public static string CannotExport(string format) => $"No se pudo exportar {format}";
    /// <summary>
    /// Expects the name without its extension, and ends unpunctuated because ReadVox appends a
    /// colon and the reason.
    /// </summary>
    public static string CannotImport(string name) => $"No se pudo importar «{name}.vox»";
    public static string Missing(string name) => $"No hay ningún archivo «{name}.vox» en la carpeta {ExportFolder.FolderName}";

    public static string Imported(string name, int cubes) => $"Importado «{name}.vox»: {VoxCubes.Thousands(cubes)} {(cubes == 1 ? "cubo" : "cubos")}";

    /// <summary>What a .vox export changed on the way: colours approximated, cubes that shared a cell or stood off the grid.</summary>
    public static string VoxNotes(VoxCubes.Export export)
    {
        var notes = new List<string>();
        if (export.Approximated > 0)
            notes.Add($"{export.Approximated} colores aproximados: el formato guarda 255");
        if (export.Rounded > 0) notes.Add($"{export.Rounded} cubos fuera de la cuadrícula, llevados a su celda");
        if (export.Duplicates > 0) notes.Add($"{export.Duplicates} cubos repetidos en una misma celda, guardados una vez");
        // With Rounded 3 and Duplicates 2, both notes share one pair of brackets, split by a
        // semicolon; with no notes, Written adds nothing.
        return notes.Count == 0 ? "" : $" ({string.Join("; ", notes)})";
    }
}
