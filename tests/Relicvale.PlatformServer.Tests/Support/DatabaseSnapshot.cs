/*
 * Reads a SQLite file directly, past the store, and writes each table as a heading line and one
 * line per row, so that texts taken before and after an action can be compared as strings.
 */
using System.Text;
using Microsoft.Data.Sqlite;

namespace Relicvale.PlatformServer.Tests.Support;

/// <summary>Every row of the tables that hold accounts and reports, as text, to show that nothing changed.</summary>
public static class DatabaseSnapshot
{
    public static readonly string[] Tables = ["accounts", "sessions", "shutdown_spans", "progress", "heartbeats", "schema_version"];

    public static string Take(string sqlitePath, params string[] tables)
    {
        // Without pooling the file is released on disposal, and its folder can then be deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = sqlitePath, Pooling = false }.ToString());
        connection.Open();
        var text = new StringBuilder();
        foreach (var table in tables.Length > 0 ? tables : Tables)
        {
            using var command = connection.CreateCommand();
            // Sorting by the first column keeps storage order out of the comparison.
            command.CommandText = $"SELECT * FROM {table} ORDER BY 1";
            using var reader = command.ExecuteReader();
            text.Append("# ").AppendLine(table);
            while (reader.Read())
            {
                for (var i = 0; i < reader.FieldCount; i++) text.Append(reader.GetValue(i)).Append('|');
                text.AppendLine();
            }
        }
        return text.ToString();
    }
}
