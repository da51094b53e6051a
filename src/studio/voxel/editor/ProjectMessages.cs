/*
 * Builds the Spanish texts that the project commands show as toasts, passing each project name
 * through ProjectNames.Display before it enters a sentence.
 */
using Studio.Storage;
using Studio.Shell;

namespace Studio.Voxel;

/// <summary>What the voxel project commands tell the user.</summary>
internal static class Messages
{
    public const string NothingOpen = "No hay ningún proyecto abierto: crea uno o abre uno de la lista antes de guardar";
    /// <summary>
    /// Failed appends a colon and the storage error's description to this text, so it ends without
    /// punctuation.
    /// </summary>
    public const string CreateFailed = "No se pudo crear el proyecto";
    public const string SaveFailed = "No se pudo guardar el proyecto";
    public const string DeleteFailed = "No se pudo eliminar el proyecto";

    public static string Created(string name) => $"Proyecto creado: {ProjectNames.Display(name)}";
    public static string Saved(string name) => $"Proyecto guardado: {ProjectNames.Display(name)}";
    public static string Loaded(string name) => $"Proyecto cargado: {ProjectNames.Display(name)}";
    public static string Deleted(string name) => $"Proyecto eliminado: {ProjectNames.Display(name)}";
    /// <summary>
    /// Can say that nothing is open because LoadCubeProject closes the current project before it
    /// reads the picked one.
    /// </summary>
    public static string LoadFailed(string name) => $"No se pudo abrir {ProjectNames.Display(name)}; no hay ningún proyecto abierto";
    public static string LoadedWithGaps(string name, int skipped) =>
        $"Proyecto cargado: {ProjectNames.Display(name)} ({skipped} cubos dañados no se cargaron)";
}
