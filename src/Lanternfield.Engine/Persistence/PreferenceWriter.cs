using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Lanternfield.Engine.Persistence;

/// <summary>
/// The store's commit path on the connection's own SQLite handle: statements prepared once and kept, keys
/// kept as UTF-8, values bound as they are. The store commits about every frame, and the command objects
/// allocated a transaction, a reader and boxed values on each commit. Failures are thrown as the same
/// <see cref="SqliteException"/>s (code and message) that the commands threw.
/// </summary>
internal sealed class PreferenceWriter : IDisposable
{
    /// <summary>How long a statement waits for another connection's lock, as the connection's command timeout did.</summary>
    private const long BusyTimeoutMs = 2000;

    private const int BusySleepMs = 150;

    private static readonly byte[] EmptyText = [0];

    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _begin;
    private readonly sqlite3_stmt _commit;
    private readonly sqlite3_stmt _rollback;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;
    private readonly sqlite3_stmt _deleteAll;
    private byte[] _key = new byte[128];
    private byte[] _text = new byte[256];
    private bool _disposed;

    /// <summary>Prepares the statements on <paramref name="connection"/>'s handle; the connection must outlive the writer.</summary>
    public PreferenceWriter(SqliteConnection connection)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        var made = new List<sqlite3_stmt>(6);
        try
        {
            // IMMEDIATE takes the write lock up front, as the connection's transactions did, so a second
            // writer is met (and waited for) at the start rather than halfway through a frame's rows.
            _begin = Prepare("BEGIN IMMEDIATE"u8, made);
            _commit = Prepare("COMMIT"u8, made);
            _rollback = Prepare("ROLLBACK"u8, made);
            _upsert = Prepare("INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) "u8
                + "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value"u8, made);
            _delete = Prepare("DELETE FROM prefs WHERE key = ?1"u8, made);
            _deleteAll = Prepare("DELETE FROM prefs"u8, made);
        }
        catch
        {
            foreach (var stmt in made) stmt.Dispose();
            throw;
        }
    }

    public void Begin() => Step(_begin);

    public void Commit() => Step(_commit);

    /// <summary>
    /// Ends a transaction that failed part-way, if SQLite has not already rolled it back (it does on some
    /// errors, a full disk among them). Never throws: the failure that led here is the one to report.
    /// </summary>
    public void RollBackIfOpen()
    {
        if (_disposed || raw.sqlite3_get_autocommit(_db) != 0) return;
        raw.sqlite3_step(_rollback);
        raw.sqlite3_reset(_rollback);
    }

    public void DeleteAll() => Step(_deleteAll);

    public void Upsert(string key, in StoredValue value)
    {
        try
        {
            BindText(_upsert, 1, KeyBytes(key));
            Check(raw.sqlite3_bind_int64(_upsert, 2, (long)value.Type));
            switch (value.Type)
            {
                case PreferenceType.Int:
                    Check(raw.sqlite3_bind_int64(_upsert, 3, value.Int));
                    break;
                // NaN goes as text, since SQLite would store a NaN real as NULL.
                case PreferenceType.Float when float.IsNaN(value.Float):
                    BindText(_upsert, 3, "NaN"u8);
                    break;
                case PreferenceType.Float:
                    Check(raw.sqlite3_bind_double(_upsert, 3, value.Float));
                    break;
                default:
                    BindText(_upsert, 3, Utf8(value.Text!));
                    break;
            }
            Step(_upsert);
        }
        finally
        {
            raw.sqlite3_clear_bindings(_upsert);
        }
    }

    public void Delete(string key)
    {
        try
        {
            BindText(_delete, 1, KeyBytes(key));
            Step(_delete);
        }
        finally
        {
            raw.sqlite3_clear_bindings(_delete);
        }
    }

    /// <summary>Finalizes the statements; the connection can then close and release the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
    }

    private sqlite3_stmt Prepare(ReadOnlySpan<byte> sql, List<sqlite3_stmt> made)
    {
        int rc = raw.sqlite3_prepare_v2(_db, sql, out var stmt);
        if (rc != raw.SQLITE_OK)
        {
            stmt?.Dispose();
            SqliteException.ThrowExceptionForRC(rc, _db);
        }
        made.Add(stmt!);
        return stmt!;
    }

    /// <summary>
    /// Runs a statement to its end and resets it, so no statement keeps a read open between commits. A lock held
    /// by another connection is waited for in short sleeps, up to <see cref="BusyTimeoutMs"/>.
    /// </summary>
    private void Step(sqlite3_stmt stmt)
    {
        try
        {
            long start = Stopwatch.GetTimestamp();
            int rc;
            while (IsBusy(rc = raw.sqlite3_step(stmt)) && Stopwatch.GetElapsedTime(start).TotalMilliseconds < BusyTimeoutMs)
            {
                raw.sqlite3_reset(stmt);
                Thread.Sleep(BusySleepMs);
            }
            // None of these statements returns rows.
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _db);
        }
        finally
        {
            raw.sqlite3_reset(stmt);
        }
    }

    /// <summary>Binds text; an empty one as empty text, which an empty span (a null pointer) would bind as NULL.</summary>
    private void BindText(sqlite3_stmt stmt, int index, ReadOnlySpan<byte> utf8) =>
        Check(utf8.IsEmpty
            ? raw.sqlite3_bind_text(stmt, index, utf8z.FromSpan(EmptyText))
            : raw.sqlite3_bind_text(stmt, index, utf8));

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _db);
    }

    private static bool IsBusy(int rc) => rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_LOCKED_SHAREDCACHE;

    /// <summary>A key's UTF-8 bytes, made once per key for the life of the store.</summary>
    // Keys go through a buffer of their own, as values do: a key written for the first time mid-game
    // (a new torch's place) then makes nothing either.
    private ReadOnlySpan<byte> KeyBytes(string key) => Encode(key, ref _key);

    /// <summary>
    /// A value's UTF-8 bytes in a buffer reused from row to row (SQLite copies what is bound). Lone surrogates
    /// become U+FFFD, as the command path wrote them.
    /// </summary>
    private ReadOnlySpan<byte> Utf8(string text) => Encode(text, ref _text);

    private static ReadOnlySpan<byte> Encode(string text, ref byte[] buffer)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most > buffer.Length)
        {
            int needed = Encoding.UTF8.GetByteCount(text);
            if (needed > buffer.Length) buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        }
        return buffer.AsSpan(0, Encoding.UTF8.GetBytes(text, buffer));
    }
}
