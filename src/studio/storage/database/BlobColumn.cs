using Microsoft.Data.Sqlite;

namespace Studio.Storage;

/// <summary>Reads a project's blob column.</summary>
internal static class BlobColumn
{
    public const int PieceSize = 2048;

    /// <summary>
    /// The bytes in <paramref name="column"/> of the row of <paramref name="table"/> with this id; null when no
    /// row matches or the column holds NULL (a row saved without content yet). Table and column are names
    /// from this code, never from outside.
    /// </summary>
    public static byte[]? Read(SqliteConnection connection, string table, string column, int id)
    {
        // Reading the value through a query result copies all of it into the result's own buffer before
        // any of it reaches ours, so a large project cost twice its size. The row's type and rowid come
        // first, and a blob is then read in place, straight into one array of its length.
        long rowid = 0;
        string? type = null;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"SELECT rowid, typeof({column}) FROM {table} WHERE id = (@id)";
            command.Parameters.Add("@id", SqliteType.Integer).Value = id;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                rowid = reader.GetInt64(0);
                type = reader.GetString(1);
            }
        }
        switch (type)
        {
            case null or "null": return null;
            case "blob":
            {
                using var blob = new SqliteBlob(connection, table, column, rowid, readOnly: true);
                // Every byte is read over, so the array is not cleared first.
                var bytes = GC.AllocateUninitializedArray<byte>(checked((int)blob.Length));
                blob.ReadExactly(bytes);
                return bytes;
            }
            default: return ReadAsBytes(connection, table, column, rowid);
        }
    }

    /// <summary>A value of another type (another program may have stored text there) as the bytes SQLite gives for it.</summary>
    private static byte[]? ReadAsBytes(SqliteConnection connection, string table, string column, long rowid)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {column} FROM {table} WHERE rowid = (@rowid)";
        command.Parameters.Add("@rowid", SqliteType.Integer).Value = rowid;
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader, 0) : null;
    }

    /// <summary>The column's bytes, or null when the column holds NULL.</summary>
    private static byte[]? Read(SqliteDataReader reader, int ordinal)
    {
        if (reader.IsDBNull(ordinal)) return null;
        // The pieces go straight into a buffer of the size the column reports, so a large value is not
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
