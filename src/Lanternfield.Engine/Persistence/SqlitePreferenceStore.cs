using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Lanternfield.Engine.Persistence;

/// <summary>
/// The durable store: one SQLite table of (key, type, value). Reads come from a copy loaded at open; writes are
/// buffered and committed together in one transaction at <see cref="Flush"/>, so a crash loses at most the
/// writes of the last frame. Frame-loop thread only.
/// </summary>
/// <remarks>
/// A file that cannot be read as a store is moved aside to <c>prefs.db.corrupt-&lt;UTC time&gt;</c> with its
/// side files and a fresh store takes its place. Single rows with an unknown type or a value that does not fit
/// it are skipped (one warning) but left in the file, so one bad row never costs the rest of the progress;
/// writing that key again or deleting everything replaces them. When the file cannot be opened at all the
/// store keeps the session's values in memory only.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly ILogSink? _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private bool _deleteAllPending;
    private bool _writeFailureReported;
    private StoreLock? _lock;

    private SqlitePreferenceStore(string path, ILogSink? log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>False when the file could not be opened and values live for this session only.</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>Transactions committed so far.</summary>
    public int CommitCount { get; private set; }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>, creating its folder. Never throws on a bad file.</summary>
    public static SqlitePreferenceStore Open(string path, ILogSink? log) => Open(path, log, static () => DateTime.UtcNow);

    internal static SqlitePreferenceStore Open(string path, ILogSink? log, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var store = new SqlitePreferenceStore(System.IO.Path.GetFullPath(path), log);
        store.OpenFile(utcNow);
        return store;
    }

    /// <summary>
    /// Opens the store as <see cref="Open(string, ILogSink?)"/> does, holding its lock until disposed. Null when
    /// another game holds the lock; <paramref name="holderPid"/> is that game's process id when known.
    /// </summary>
    public static SqlitePreferenceStore? OpenExclusive(string path, ILogSink? log, out int? holderPid) =>
        OpenExclusive(path, log, static () => DateTime.UtcNow, out holderPid);

    internal static SqlitePreferenceStore? OpenExclusive(string path, ILogSink? log, Func<DateTime> utcNow, out int? holderPid)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported by the open below, which keeps the session in memory.
        }
        // The lock comes first: moving a bad file aside is a write too.
        var outcome = StoreLock.TryTake(full, out var taken, out holderPid, out _);
        if (outcome == StoreLock.Outcome.Held) return null;
        var store = new SqlitePreferenceStore(full, log) { _lock = taken };
        store.OpenFile(utcNow);
        return store;
    }

    /// <summary>True while this store holds its file's lock.</summary>
    public bool HoldsLock => _lock is not null;

    private void OpenFile(Func<DateTime> utcNow)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Preferences: cannot create the folder of {Path} ({e.Message}); progress is kept in memory only.");
            return;
        }

        var outcome = PreferenceFile.TryOpen(Path, _values, out var connection, out int skipped, out string reason);
        if (outcome == PreferenceFile.Outcome.Unreadable)
        {
            string aside;
            try
            {
                aside = MoveAside(utcNow());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Never write over a file we could not move away.
                Warn($"Preferences: {Path} is unreadable ({reason}) and could not be moved aside ({e.Message}); progress is kept in memory only.");
                return;
            }
            outcome = PreferenceFile.TryOpen(Path, _values, out connection, out skipped, out string freshReason);
            Warn(outcome == PreferenceFile.Outcome.Opened
                ? $"Preferences: {Path} was unreadable ({reason}); moved it to {aside} and started a fresh store."
                : $"Preferences: {Path} was unreadable ({reason}); moved it to {aside}, but a fresh store failed too ({freshReason}); progress is kept in memory only.");
        }
        else if (outcome == PreferenceFile.Outcome.Failed)
        {
            Warn($"Preferences: cannot open {Path} ({reason}); progress is kept in memory only.");
        }

        if (outcome != PreferenceFile.Outcome.Opened || connection is null) return;
        _connection = connection;
        if (skipped > 0)
            Warn($"Preferences: skipped {skipped} unreadable row(s) in {Path}; they keep their place in the file until written again.");
        PrepareCommands(connection);
    }

    private string MoveAside(DateTime utc)
    {
        string stamp = utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = Path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = Path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(Path, aside);
        // Side files follow under matching names, so the moved set still opens as one database.
        foreach (string suffix in new[] { "-wal", "-shm" })
            if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        return aside;
    }

    private void PrepareCommands(SqliteConnection connection)
    {
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) "
            + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$type", SqliteType.Integer);
        _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value", Value = DBNull.Value });
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        _deleteAll.Prepare();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Set(key, StoredValue.Of(value));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        _dirty.Add(key);
    }

    /// <summary>Empties the store; writes made after it in the same frame survive the flush.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        _dirty.Clear();
        _deleteAllPending = true;
    }

    public void Flush()
    {
        if (_dirty.Count == 0 && !_deleteAllPending) return;
        if (_connection is null)
        {
            _dirty.Clear();
            _deleteAllPending = false;
            return;
        }

        try
        {
            using var transaction = _connection.BeginTransaction();
            if (_deleteAllPending) Execute(_deleteAll!, transaction);
            foreach (string key in _dirty)
            {
                if (_values.TryGetValue(key, out var value))
                {
                    _upsert!.Parameters[0].Value = key;
                    _upsert.Parameters[1].Value = (long)value.Type;
                    _upsert.Parameters[2].Value = value.ToColumn();
                    Execute(_upsert, transaction);
                }
                else
                {
                    _delete!.Parameters[0].Value = key;
                    Execute(_delete, transaction);
                }
            }
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            // Kept pending: the next flush retries with everything written since.
            if (!_writeFailureReported) Warn($"Preferences: could not write {Path} ({e.Message}); will retry.");
            _writeFailureReported = true;
            return;
        }

        _dirty.Clear();
        _deleteAllPending = false;
        _writeFailureReported = false;
        CommitCount++;
    }

    public IReadOnlyList<PreferenceEntry> Snapshot()
    {
        var list = new List<PreferenceEntry>(_values.Count);
        foreach (var (key, value) in _values) list.Add(new PreferenceEntry(key, value.Type, value.Format()));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        Flush();
        Close();
    }

    /// <summary>
    /// Drops the writes made since the last flush and closes the file: after a crash the file keeps the last
    /// whole frame, never half of one.
    /// </summary>
    public void CloseWithoutCommit()
    {
        _dirty.Clear();
        _deleteAllPending = false;
        Close();
    }

    private void Close()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _connection?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection = null;
        _lock?.Dispose();
        _lock = null;
    }

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty.Add(key);
    }

    private static void Execute(SqliteCommand command, SqliteTransaction transaction)
    {
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private void Warn(string text)
    {
        if (_log != null) _log.Write(LogLevel.Warning, text);
        else Log.Warning(text);
    }
}
