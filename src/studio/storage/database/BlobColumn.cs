using Microsoft.Data.Sqlite;

namespace Studio.Storage;

/// <summary>Reads a blob column in pieces into a growing buffer.</summary>
internal static class BlobColumn
{
    public const int PieceSize = 2048;

    /// <summary>The column's bytes, or null when the column holds NULL (a row saved without content yet).</summary>
    public static byte[]? Read(SqliteDataReader reader, int ordinal)
    {
        if (reader.IsDBNull(ordinal)) return null;
        using var buffer = new MemoryStream();
        var piece = new byte[PieceSize];
        long offset = 0;
        long read;
        while ((read = reader.GetBytes(ordinal, offset, piece, 0, PieceSize)) > 0)
        {
            buffer.Write(piece, 0, (int)read);
            offset += read;
        }
        return buffer.ToArray();
    }
}
