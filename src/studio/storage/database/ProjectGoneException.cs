namespace Studio.Storage;

/// <summary>
/// A save found no row to write into: the project was deleted (by another window or program) while it was
/// open. Nothing was stored.
/// </summary>
public sealed class ProjectGoneException(string table, int id)
    : Exception($"No row of {table} has id {id}: the project was deleted while it was open; nothing was stored")
{
    public int Id { get; } = id;
}
