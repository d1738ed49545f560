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

    /// <summary>What went wrong, for the player: null when it was not a storage error.</summary>
    public static string? Describe(int sqliteCode) => (sqliteCode & 0xFF) switch
    {
        5 or 6 => "the save file is locked by another program",
        8 => "the save folder or file is read-only",
        10 => "the disk reported an error",
        13 => "the disk is full",
        14 => "the save file cannot be opened for writing",
        23 => "the save file may not be written",
        _ => null,
    };

    /// <summary>
    /// Opens the file, checks it is a sound store of the expected layout (creating the table in an empty file),
    /// switches it to write-ahead logging and loads every readable row. <paramref name="badRows"/> gets the
    /// row ids of rows that cannot be read as a value, which the caller removes.
    /// </summary>
    public static Outcome TryOpen(string path, Dictionary<string, StoredValue> values, List<long> badRows,
        out SqliteConnection? connection, out string reason, out int code)
    {
        connection = null;
        values.Clear();
        badRows.Clear();

        // The check runs on a read-only connection: closing a writable one over an unreadable file would
        // delete its log file, which must travel with it when it is moved aside.
        var info = new FileInfo(path);
        if (info.Exists && info.Length > 0)
        {
            var check = Run(path, SqliteOpenMode.ReadOnly, CheckLayout, out string? problem, out code);
            if (check == Outcome.Opened && problem != null) { reason = problem; return Outcome.Unreadable; }
            // A check that cannot run for want of write access (a read-only folder) is left to the open below.
            if (check == Outcome.Unreadable) { reason = problem!; return check; }
        }

        var result = Reconnect(path, out connection, out reason, out code);
        if (result != Outcome.Opened) return result;
        try
        {
            Load(connection!, values, badRows);
            return Outcome.Opened;
        }
        catch (SqliteException e)
        {
            connection!.Dispose();
            connection = null;
            values.Clear();
            reason = e.Message;
            code = e.SqliteErrorCode;
            return IsCorrupt(code) ? Outcome.Unreadable : Outcome.Failed;
        }
    }

    /// <summary>A writable connection with the store's settings, loading nothing.</summary>
    private static Outcome Reconnect(string path, out SqliteConnection? connection, out string reason, out int code)
    {
        SqliteConnection? opened = null;
        var result = Run(path, SqliteOpenMode.ReadWriteCreate, conn =>
        {
            // WAL: a commit appends to the log, so a crash mid-write leaves the last committed state intact.
            // synchronous=NORMAL: commits skip the fsync (it only happens at checkpoints); a process crash
            // loses nothing committed, a power cut may lose the last commits but never corrupts the file,
            // and a frame that writes never stalls on the disk.
            Execute(conn, "PRAGMA journal_mode=WAL");
            Execute(conn, "PRAGMA synchronous=NORMAL");
            Execute(conn, CreateSql);
            opened = conn;
            return null;
        }, out string? failure, out code, keepOpen: true);
        reason = failure ?? "";
        connection = opened;
        return result;
    }

    /// <summary>
    /// Loads the file without writing anything, for a store that cannot be written: from a read-only
    /// connection, or, where even that needs a write (the log's index in a read-only folder), from a copy.
    /// </summary>
    public static bool TryLoadReadOnly(string path, Dictionary<string, StoredValue> values, List<long> badRows)
    {
        values.Clear();
        badRows.Clear();
        if (!File.Exists(path)) return true;
        if (Run(path, SqliteOpenMode.ReadOnly, conn => { Load(conn, values, badRows); return null; }, out _, out _) == Outcome.Opened)
            return true;

        string copy = Path.Combine(Path.GetTempPath(), "lanternfield-readonly-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copy);
            string db = Path.Combine(copy, Path.GetFileName(path));
            File.Copy(path, db);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", db + "-wal");
            values.Clear();
            badRows.Clear();
            return Run(db, SqliteOpenMode.ReadOnly, conn => { Load(conn, values, badRows); return null; }, out _, out _) == Outcome.Opened;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            try { Directory.Delete(copy, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static Outcome Run(string path, SqliteOpenMode mode, Func<SqliteConnection, string?> body, out string? problem,
        out int code, bool keepOpen = false)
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
            code = 0;
            return Outcome.Opened;
        }
        catch (SqliteException e)
        {
            conn.Dispose();
            problem = e.Message;
            code = e.SqliteErrorCode;
            return IsCorrupt(code) ? Outcome.Unreadable : Outcome.Failed;
        }
    }

    private static bool IsCorrupt(int code) => (code & 0xFF) is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    /// <summary>Null when the file is sound and holds the expected table or no table at all.</summary>
    private static string? CheckLayout(SqliteConnection conn)
    {
        // The full check, not the quick one: only it compares the key index with the rows, which is what
        // catches a flipped bit in a key or a file cut inside a page.
        using (var check = conn.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check(1)";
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

    private static void Load(SqliteConnection conn, Dictionary<string, StoredValue> values, List<long> badRows)
    {
        using var select = conn.CreateCommand();
        select.CommandText = "SELECT key, type, value, rowid FROM prefs";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is string key && StoredValue.TryFromColumn(reader.GetValue(1), reader.GetValue(2), out var value))
                values[key] = value;
            else
                badRows.Add(reader.GetInt64(3));
        }
    }

    /// <summary>Deletes the rows that could not be read, in one transaction.</summary>
    public static void DeleteRows(SqliteConnection conn, List<long> rows)
    {
        using var transaction = conn.BeginTransaction();
        using var delete = conn.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM prefs WHERE rowid = $id";
        var id = delete.Parameters.Add("$id", SqliteType.Integer);
        foreach (long row in rows)
        {
            id.Value = row;
            delete.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static bool Is(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
