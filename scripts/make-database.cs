#!/usr/bin/env -S dotnet run
#:package Microsoft.Data.Sqlite
// Builds assets/projects.db from assets/schema.sql: the empty project database that ships with the app.
// Run from the repository root: dotnet run scripts/make-database.cs
using Microsoft.Data.Sqlite;

string assets = Path.GetFullPath(args.Length > 0 ? args[0] : "assets");
string schema = File.ReadAllText(Path.Combine(assets, "schema.sql"));
string target = Path.Combine(assets, "projects.db");
string partial = target + ".partial";
File.Delete(partial);

using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
{
    connection.Open();
    using var command = connection.CreateCommand();
    command.CommandText = schema;
    command.ExecuteNonQuery();
    command.CommandText = "VACUUM";
    command.ExecuteNonQuery();
}
File.Move(partial, target, overwrite: true);
Console.WriteLine($"Wrote {target}");
