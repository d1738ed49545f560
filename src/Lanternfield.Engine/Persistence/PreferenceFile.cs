using Microsoft.Data.Sqlite;

namespace Lanternfield.Engine.Persistence;

/// <summary>Opens, checks and loads the preference database file.</summary>
internal static class PreferenceFile
{
    public const string Table = "prefs";

    private const string CreateSql = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)";

    public enum Outcome
    {
        Opened,
        Unreadable,
        Failed,
    }

    /// <summary>
    /// Opens the file, checks it is a sound store of the expected layout (creating the table in an empty file),
    /// switches it to write-ahead logging and loads every readable row.
    /// </summary>
    public static Outcome TryOpen(string path, Dictionary<string, StoredValue> values, out SqliteConnection? connection,
        out int skippedRows, out string reason)
    {
        connection = null;
        skippedRows = 0;
        values.Clear();

        // The check runs on a read-only connection: closing a writable one over an unreadable file would
        // delete its log file, which must travel with it when it is moved aside.
        var info = new FileInfo(path);
        if (info.Exists && info.Length > 0)
        {
            var check = Run(path, SqliteOpenMode.ReadOnly, CheckLayout, out string? problem);
            if (check != Outcome.Opened) { reason = problem!; return check; }
            if (problem != null) { reason = problem; return Outcome.Unreadable; }
        }

        SqliteConnection? opened = null;
        int skipped = 0;
        var result = Run(path, SqliteOpenMode.ReadWriteCreate, conn =>
        {
            // WAL: a commit appends to the log, so a crash mid-write leaves the last committed state intact.
            // synchronous=NORMAL: commits skip the fsync (it only happens at checkpoints); a process crash
            // loses nothing committed, a power cut may lose the last commits but never corrupts the file,
            // and a frame that writes never stalls on the disk.
            Execute(conn, "PRAGMA journal_mode=WAL");
            Execute(conn, "PRAGMA synchronous=NORMAL");
            Execute(conn, CreateSql);
            skipped = Load(conn, values);
            opened = conn;
            return null;
        }, out string? failure, keepOpen: true);
        reason = failure ?? "";
        skippedRows = skipped;
        connection = opened;
        if (result != Outcome.Opened) values.Clear();
        return result;
    }

    private static Outcome Run(string path, SqliteOpenMode mode, Func<SqliteConnection, string?> body, out string? problem,
        bool keepOpen = false)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // No pooling: a closed store must release the file, so it can be moved aside or reopened.
            Pooling = false,
            DefaultTimeout = 2,
        };
        var conn = new SqliteConnection(builder.ToString());
        try
        {
            conn.Open();
            problem = body(conn);
            if (!keepOpen) conn.Dispose();
            return Outcome.Opened;
        }
        catch (SqliteException e)
        {
            conn.Dispose();
            problem = e.Message;
            int primary = e.SqliteErrorCode & 0xFF;
            return primary is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */ ? Outcome.Unreadable : Outcome.Failed;
        }
    }

    /// <summary>Null when the file is sound and holds the expected table or no table at all.</summary>
    private static string? CheckLayout(SqliteConnection conn)
    {
        using (var check = conn.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            using var reader = check.ExecuteReader();
            if (!reader.Read()) return "integrity check returned nothing";
            string first = reader.IsDBNull(0) ? "" : reader.GetString(0);
            if (first != "ok") return "integrity check: " + first;
        }

        int columns = 0;
        bool layoutOk = true;
        using (var info = conn.CreateCommand())
        {
            info.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = info.ExecuteReader();
            while (reader.Read())
            {
                string name = reader.GetString(0);
                string type = reader.GetString(1);
                long pk = reader.GetInt64(2);
                layoutOk &= columns switch
                {
                    0 => Is(name, "key") && Is(type, "TEXT") && pk == 1,
                    1 => Is(name, "type") && Is(type, "INTEGER") && pk == 0,
                    2 => Is(name, "value") && pk == 0,
                    _ => false,
                };
                columns++;
            }
        }
        if (columns > 0) return layoutOk && columns == 3 ? null : "the prefs table has an unexpected layout";

        using (var any = conn.CreateCommand())
        {
            any.CommandText = "SELECT count(*) FROM sqlite_master";
            return (long)any.ExecuteScalar()! == 0 ? null : "the file holds other data and no prefs table";
        }
    }

    private static int Load(SqliteConnection conn, Dictionary<string, StoredValue> values)
    {
        int skipped = 0;
        using var select = conn.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is string key && StoredValue.TryFromColumn(reader.GetValue(1), reader.GetValue(2), out var value))
                values[key] = value;
            else
                skipped++;
        }
        return skipped;
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static bool Is(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
