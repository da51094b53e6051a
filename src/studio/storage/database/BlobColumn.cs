using Microsoft.Data.Sqlite;

namespace Studio.Storage;

/// <summary>Reads a blob column in pieces.</summary>
internal static class BlobColumn
{
    public const int PieceSize = 2048;

    /// <summary>The column's bytes, or null when the column holds NULL (a row saved without content yet).</summary>
    public static byte[]? Read(SqliteDataReader reader, int ordinal)
    {
        if (reader.IsDBNull(ordinal)) return null;
        // The pieces go straight into a buffer of the size the column reports, so a large project is not
        // copied again and again into a growing one; the buffer still grows should the pieces run past it.
        var buffer = new byte[Math.Clamp(reader.GetBytes(ordinal, 0, null, 0, 0), 0, Array.MaxLength)];
        byte[]? spare = null;
        long offset = 0;
        while (true)
        {
            int room = (int)Math.Min(PieceSize, buffer.Length - offset);
            long read;
            if (room > 0) read = reader.GetBytes(ordinal, offset, buffer, (int)offset, room);
            else
            {
                spare ??= new byte[PieceSize];
                read = reader.GetBytes(ordinal, offset, spare, 0, PieceSize);
                if (read > 0)
                {
                    Array.Resize(ref buffer, (int)Math.Min(Array.MaxLength, Math.Max(offset + read, 2L * buffer.Length)));
                    spare.AsSpan(0, (int)read).CopyTo(buffer.AsSpan((int)offset));
                }
            }
            if (read <= 0) break;
            offset += read;
        }
        if (offset != buffer.Length) Array.Resize(ref buffer, (int)offset);
        return buffer;
    }
}
