using Microsoft.Data.Sqlite;
using Studio.Platform.Core;

namespace Studio.Storage;

/// <summary>
/// The failures of the project store that a user can act on (the database unreadable, the folder read-only,
/// the disk full, a blob refused), and the short Spanish line that says what happened.
/// </summary>
public static class StorageFailure
{
    /// <summary>Whether <paramref name="e"/> is a failure of the store, not a fault of the program.</summary>
    public static bool Is(Exception e) =>
        e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException or ProjectGoneException;

    /// <summary>What went wrong, in a few words for the screen.</summary>
    public static string Describe(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 13 } => "el disco está lleno",
        SqliteException { SqliteErrorCode: 8 } => "la base de datos es de solo lectura",
        SqliteException { SqliteErrorCode: 5 or 6 } => "la base de datos está ocupada por otro programa; inténtalo de nuevo",
        SqliteException { SqliteErrorCode: 11 or 26 } => "la base de datos de proyectos está dañada o no es una base de datos",
        SqliteException { SqliteErrorCode: 14 } => "no se puede abrir la base de datos de proyectos",
        SqliteException { SqliteErrorCode: 1 } => "la base de datos de proyectos no tiene las tablas esperadas",
        SqliteException => "la base de datos de proyectos dio un error",
        InvalidDataException => "el contenido guardado está dañado",
        ProjectGoneException => "el proyecto ya no existe (se borró en otra ventana); no se ha guardado nada",
        PathRefusedException refused => refused.Spanish,
        UnauthorizedAccessException => "no hay permiso para escribir en la carpeta de datos",
        IOException io when IsDiskFull(io) => "el disco está lleno",
        IOException => "no se pudo leer o escribir la carpeta de datos",
        _ => "error inesperado",
    };

    // ENOSPC on Unix, ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsDiskFull(IOException e) => (e.HResult & 0xFFFF) is 28 or 112 or 39;
}
