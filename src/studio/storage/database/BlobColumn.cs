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
        // Asking without a buffer gives the column's length, so the buffer is made once at its final size
        // (a large project would otherwise regrow it many times and copy it once more at the end).
        long length = reader.GetBytes(ordinal, 0, null, 0, 0);
        using var buffer = new MemoryStream((int)Math.Clamp(length, 0, Array.MaxLength));
        var piece = new byte[PieceSize];
        long offset = 0;
        long read;
        while ((read = reader.GetBytes(ordinal, offset, piece, 0, PieceSize)) > 0)
        {
            buffer.Write(piece, 0, (int)read);
            offset += read;
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }
}
