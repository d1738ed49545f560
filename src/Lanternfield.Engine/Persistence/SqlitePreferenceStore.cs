using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Lanternfield.Engine.Persistence;

/// <summary>
/// The durable store: one SQLite table of (key, type, value). Reads come from a copy loaded at open; writes are
/// buffered and committed together in one transaction at <see cref="Flush"/>, so a crash loses at most the
/// writes of the last frame. Frame-loop thread only.
/// </summary>
/// <remarks>
/// A file that cannot be read as a store (the full integrity check at open fails) is moved aside to
/// <c>prefs.db.corrupt-&lt;UTC time&gt;</c> with its side files and a fresh store takes its place; a log
/// file found without its database is kept aside under the same kind of name. Single rows with an unknown
/// type or a value that does not fit it are removed after one warning. When the file cannot be written
/// (a read-only folder or file system, a full disk) the saved progress is loaded read-only and play goes
/// on: writes stay pending, <see cref="SaveProblem"/> says why, and the store tries again every
/// <see cref="RetryFlushes"/> flushes until the writes reach the disk.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    /// <summary>Flushes between attempts while the file cannot be written: about half a second of frames.</summary>
    public const int RetryFlushes = 30;

    // Room for keys a game adds as it goes (torch places, stages), so that the tables grow at open, not mid-game.
    private const int KeyRoom = 512;

    private readonly Dictionary<string, StoredValue> _values = new(KeyRoom, StringComparer.Ordinal);
    private readonly HashSet<string> _dirty = new(KeyRoom, StringComparer.Ordinal);
    private readonly List<long> _badRows = new();
    private readonly Dictionary<string, StoredValue> _scratch = new(StringComparer.Ordinal);
    private Func<DateTime> _utcNow = static () => DateTime.UtcNow;
    private readonly ILogSink? _log;
    private SqliteConnection? _connection;
    private PreferenceWriter? _writer;
    private bool _deleteAllPending;
    private StoreLock? _lock;
    private bool _wantsLock;
    private int _retryIn;
    private bool _quitReported;
    // The saved progress could not be read at open: the session began without it.
    private bool _startedWithoutSave;

    private SqlitePreferenceStore(string path, ILogSink? log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>False while the file cannot be written; the values written since wait in memory.</summary>
    public bool IsPersistent => _connection != null && SaveProblem is null;

    /// <summary>Transactions committed so far.</summary>
    public int CommitCount { get; private set; }

    /// <summary>True when every write made so far is on disk.</summary>
    public bool IsSaved => _dirty.Count == 0 && !_deleteAllPending;

    /// <summary>Why progress cannot be saved right now, in words for the player; null while saving works.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>How many times saving has worked again after <see cref="SaveProblem"/> was set.</summary>
    public int Recoveries { get; private set; }

    /// <summary>
    /// Where the save found damaged at open was kept (the moved-aside file's path), so the player can be told
    /// that a fresh store replaced it; null when nothing was moved aside.
    /// </summary>
    public string? KeptAside { get; private set; }

    /// <summary>True while this store holds its file's lock.</summary>
    public bool HoldsLock => _lock is not null;

    /// <summary>Makes commits fail as a full disk would, while it returns true; for tests.</summary>
    internal Func<bool>? FailWrites { get; set; }

    /// <summary>
    /// Loads and starts the database library, as the first open would, on an in-memory database: a start can
    /// do this on another thread while it does other work. Any failure is left for the real open to report.
    /// </summary>
    public static void Preload()
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            // The open of the store meets it again and says so.
        }
    }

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
            // Reported by the open below.
        }
        // The lock comes first: moving a bad file aside is a write too. Where no lock file can be made (a
        // read-only folder) nothing can be written either; the lock is taken before the first write.
        var outcome = StoreLock.TryTake(full, out var taken, out holderPid, out string? lockProblem);
        if (outcome == StoreLock.Outcome.Held) return null;
        var store = new SqlitePreferenceStore(full, log) { _lock = taken, _wantsLock = true, _utcNow = utcNow };
        if (taken is null)
        {
            // Without the lock nothing may be written, not even a bad file moved aside: play with what is saved.
            bool loaded = PreferenceFile.TryLoadReadOnly(full, store._values, store._badRows);
            store._startedWithoutSave = !loaded;
            store.CannotSave(StoreLock.Describe(lockProblem), $"cannot take {StoreLock.PathFor(full)} ({lockProblem})");
            return store;
        }
        store.OpenFile(utcNow);
        return store;
    }

    private void OpenFile(Func<DateTime> utcNow)
    {
        _utcNow = utcNow;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotSave("the save folder cannot be made", $"cannot create the folder of {Path} ({e.Message})");
            return;
        }

        if (KeepStrayLog(utcNow) is { } strayProblem)
        {
            CannotSave("the save folder is read-only", strayProblem);
            return;
        }

        var outcome = PreferenceFile.TryOpen(Path, _values, _badRows, out var connection, out string reason, out int code);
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
                CannotSave("the save file is damaged and cannot be moved aside",
                    $"{Path} is unreadable ({reason}) and could not be moved aside ({e.Message})");
                return;
            }
            outcome = PreferenceFile.TryOpen(Path, _values, _badRows, out connection, out string freshReason, out code);
            if (outcome == PreferenceFile.Outcome.Opened)
            {
                KeptAside = aside;
                Warn($"Preferences: {Path} was unreadable ({reason}); moved it to {aside} and started a fresh store.");
            }
            else
            {
                CannotSave(PreferenceFile.Describe(code) ?? "the save file cannot be written",
                    $"{Path} was unreadable ({reason}); moved it to {aside}, but a fresh store failed too ({freshReason})");
                return;
            }
        }
        else if (outcome == PreferenceFile.Outcome.Failed)
        {
            // Play with what is saved, read-only, rather than start over.
            bool loaded = PreferenceFile.TryLoadReadOnly(Path, _values, _badRows);
            _startedWithoutSave = !loaded;
            string why = PreferenceFile.Describe(code) ?? "the save file cannot be written";
            CannotSave(why, loaded
                ? $"cannot write {Path} ({reason}); playing with the saved progress, read-only"
                : $"cannot open {Path} ({reason})");
            if (_badRows.Count > 0) Warn($"Preferences: {_badRows.Count} unreadable value(s) in {Path} are ignored.");
            return;
        }

        if (!Connect(connection!)) return;
        if (_badRows.Count > 0)
        {
            try
            {
                PreferenceFile.DeleteRows(connection!, _badRows);
                Warn($"Preferences: removed {_badRows.Count} unreadable value(s) from {Path}.");
            }
            catch (SqliteException e)
            {
                Warn($"Preferences: {_badRows.Count} unreadable value(s) in {Path} are ignored ({e.Message}).");
            }
        }
    }

    /// <summary>
    /// A log file without its database holds committed rows that a fresh database would throw away: it is
    /// kept aside, named as a moved-aside store's log. Null, or why it could not be kept.
    /// </summary>
    private string? KeepStrayLog(Func<DateTime> utcNow)
    {
        string wal = Path + "-wal";
        var db = new FileInfo(Path);
        if ((db.Exists && db.Length > 0) || !File.Exists(wal) || new FileInfo(wal).Length == 0) return null;
        try
        {
            string aside = MoveLogAside(utcNow());
            KeptAside = aside + "-wal";
            Warn($"Preferences: found {wal} without its database; kept it as {aside}-wal and started a fresh store.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"found {wal} without its database and could not keep it aside ({e.Message})";
        }
    }

    private string MoveAside(DateTime utc)
    {
        string aside = AsideName(utc);
        File.Move(Path, aside);
        PauseForCrashTest();
        // Side files follow under matching names, so the moved set still opens as one database. A kill
        // between the moves leaves a log without its database, which the next start keeps aside too.
        foreach (string suffix in new[] { "-wal", "-shm" })
            if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        return aside;
    }

    /// <summary>
    /// The crash tests kill the game between the moves; this variable holds it there long enough. Unset,
    /// as for every player, it costs one look-up on the rare start that moves a file aside.
    /// </summary>
    private static void PauseForCrashTest()
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("LANTERNFIELD_TEST_MOVE_ASIDE_PAUSE_MS"), NumberStyles.None,
                CultureInfo.InvariantCulture, out int ms) && ms > 0)
            Thread.Sleep(Math.Min(ms, 60_000));
    }

    private string MoveLogAside(DateTime utc)
    {
        string aside = AsideName(utc);
        foreach (string suffix in new[] { "-wal", "-shm" })
            if (File.Exists(Path + suffix)) File.Move(Path + suffix, aside + suffix);
        // An empty database file beside it goes too, so the next open starts a fresh one.
        if (File.Exists(Path)) File.Move(Path, aside);
        return aside;
    }

    private string AsideName(DateTime utc)
    {
        string stamp = utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = Path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
            aside = Path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>Keeps the connection with its prepared statements; false (and the problem said) when they cannot be made.</summary>
    private bool Connect(SqliteConnection connection)
    {
        _values.EnsureCapacity(_values.Count + KeyRoom);
        _dirty.EnsureCapacity(_values.Count + KeyRoom);
        _connection = connection;
        try
        {
            _writer = new PreferenceWriter(connection);
            return true;
        }
        catch (SqliteException e)
        {
            Disconnect();
            CannotSave(PreferenceFile.Describe(e.SqliteErrorCode) ?? "the save file cannot be written", $"cannot prepare writes to {Path} ({e.Message})");
            return false;
        }
    }

    private void Disconnect()
    {
        // Statements first: a connection closed under live statements would keep the file open.
        _writer?.Dispose();
        _connection?.Dispose();
        _writer = null;
        _connection = null;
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

    /// <summary>Commits what is pending; while the file cannot be written, tries again every <see cref="RetryFlushes"/> calls.</summary>
    public void Flush()
    {
        if (IsSaved) return;
        if (SaveProblem is not null && --_retryIn > 0) return;
        TryCommit();
    }

    /// <summary>Commits what is pending now, retry wait or not; true when everything written is on disk.</summary>
    public bool FlushNow()
    {
        if (!IsSaved) TryCommit();
        return IsSaved;
    }

    /// <summary>
    /// The line to show when the game ends with writes that never reached the disk; null when all is saved.
    /// </summary>
    public string? UnsavedAtQuit =>
        IsSaved ? null : $"Progress could not be saved: {SaveProblem ?? "the save file cannot be written"}. The progress of this session since the last save is lost.";

    private void TryCommit()
    {
        _retryIn = RetryFlushes;
        if (_connection is null && !Reconnect()) return;
        try
        {
            if (FailWrites?.Invoke() == true) throw new SqliteException("database or disk is full (simulated)", 13);
            var writer = _writer!;
            writer.Begin();
            try
            {
                if (_deleteAllPending) writer.DeleteAll();
                foreach (string key in _dirty)
                {
                    if (_values.TryGetValue(key, out var value)) writer.Upsert(key, value);
                    else writer.Delete(key);
                }
                writer.Commit();
            }
            catch (SqliteException)
            {
                writer.RollBackIfOpen();
                throw;
            }
        }
        catch (SqliteException e)
        {
            // Kept pending: the next attempt writes everything written since, together. The connection is
            // dropped, so a disk that failed mid-write is met with a fresh one.
            Disconnect();
            CannotSave(PreferenceFile.Describe(e.SqliteErrorCode) ?? "the save file cannot be written", $"could not write {Path} ({e.Message})");
            return;
        }

        _dirty.Clear();
        _deleteAllPending = false;
        CommitCount++;
        if (SaveProblem is not null)
        {
            SaveProblem = null;
            Recoveries++;
            // The file now holds this session's progress.
            _startedWithoutSave = false;
            Warn($"Preferences: saving works again; {Path} is up to date.");
        }
    }

    private bool Reconnect()
    {
        if (_wantsLock && _lock is null)
        {
            var locking = StoreLock.TryTake(Path, out _lock, out int? holder, out string? problem);
            if (locking == StoreLock.Outcome.Held)
            {
                CannotSave("another game is using the save folder",
                    $"another game (process {(holder?.ToString(CultureInfo.InvariantCulture) ?? "unknown")}) now holds {StoreLock.PathFor(Path)}");
                return false;
            }
            if (locking == StoreLock.Outcome.Unavailable)
            {
                CannotSave(StoreLock.Describe(problem), $"cannot take {StoreLock.PathFor(Path)} ({problem})");
                return false;
            }
        }
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotSave("the save folder cannot be made", $"cannot create the folder of {Path} ({e.Message})");
            return false;
        }
        // Checked again: a file that could only be read when the game started was never checked, and a disk
        // that failed mid-write may have left damage behind.
        var outcome = PreferenceFile.TryOpen(Path, _scratch, _badRows, out var connection, out string reason, out int code);
        if (outcome == PreferenceFile.Outcome.Unreadable)
        {
            string aside;
            try
            {
                aside = MoveAside(_utcNow());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CannotSave("the save file is damaged and cannot be moved aside", $"{Path} is unreadable ({reason}) and could not be moved aside ({e.Message})");
                return false;
            }
            // Everything this session holds goes into the fresh store, not only what changed.
            foreach (string key in _values.Keys) _dirty.Add(key);
            // A session that began without the saved progress is a new game, and the player is told where the old one went.
            if (_startedWithoutSave) KeptAside = aside;
            Warn($"Preferences: {Path} was unreadable ({reason}); moved it to {aside}; this session's progress goes to a fresh store.");
            outcome = PreferenceFile.TryOpen(Path, _scratch, _badRows, out connection, out reason, out code);
        }
        _scratch.Clear();
        if (outcome != PreferenceFile.Outcome.Opened)
        {
            CannotSave(PreferenceFile.Describe(code) ?? "the save file cannot be written", $"cannot open {Path} for writing ({reason})");
            return false;
        }
        return Connect(connection!);
    }

    /// <summary>
    /// The player's reason, saying also that the saved progress could not be read when that is so: a game that
    /// opens with nothing, saying only that the folder is read-only, would look like progress lost.
    /// </summary>
    private string Unread(string why) => _startedWithoutSave ? "the save file cannot be read and " + why : why;

    /// <summary>Saving stopped or is still stopped: one warning when it starts or its reason changes.</summary>
    private void CannotSave(string forPlayer, string detail)
    {
        forPlayer = Unread(forPlayer);
        _retryIn = RetryFlushes;
        if (SaveProblem == forPlayer) return;
        SaveProblem = forPlayer;
        Warn($"Preferences: {detail}; progress cannot be saved ({forPlayer}); will keep trying.");
    }

    public IReadOnlyList<PreferenceEntry> Snapshot()
    {
        var list = new List<PreferenceEntry>(_values.Count);
        foreach (var (key, value) in _values) list.Add(new PreferenceEntry(key, value.Type, value.Format()));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Commits what is pending and closes the file; a last write that fails is reported in one line.</summary>
    public void Dispose()
    {
        if (!FlushNow() && !_quitReported)
        {
            _quitReported = true;
            Warn(UnsavedAtQuit!);
        }
        Disconnect();
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>
    /// Drops the writes made since the last commit and closes the file: after a crash the file keeps the last
    /// whole frame that reached it, never half of one.
    /// </summary>
    public void CloseWithoutCommit()
    {
        _dirty.Clear();
        _deleteAllPending = false;
        Disconnect();
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>Marks the quit failure as told, when the host has shown <see cref="UnsavedAtQuit"/> itself.</summary>
    public void QuitFailureShown() => _quitReported = true;

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty.Add(key);
    }

    private void Warn(string text)
    {
        if (_log != null) _log.Write(LogLevel.Warning, text);
        else Log.Warning(text);
    }
}
