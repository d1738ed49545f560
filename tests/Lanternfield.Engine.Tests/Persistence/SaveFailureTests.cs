/*
 * Makes saving fail in different ways and checks what the preference store keeps, reports and
 * finally writes. The failures are a simulated full disk, a refusing trigger, another writer's
 * lock, a missing database, a lock file that cannot be made and a damaged file. The usual path is
 * to set values, call Flush as a game frame would, confirm the problem, remove the cause and flush
 * for one more retry period. Results are read through a second store on the same file, which sees
 * only what was committed.
 */
using Lanternfield.Engine.Persistence;
using Microsoft.Data.Sqlite;

namespace Lanternfield.Engine.Tests.Persistence;

/// <summary>Writes that do not reach the disk: kept, retried, reported, and never claimed as saved.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Collects lines from the store under test only; stores opened just to read get their own
    /// sink, so line counts here stay exact.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    public void Dispose() => _dir.Dispose();

    private string Db => _dir.File("prefs.db");

    /// <summary>
    /// The fixed clock makes the name of a file kept aside predictable: its stamp is
    /// 20270304T050607Z.
    /// </summary>
    private SqlitePreferenceStore Open() =>
        SqlitePreferenceStore.Open(Db, _log, static () => new DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Utc));

    /// <summary>
    /// Returns −1 when no coin row has been committed, which keeps a missing row apart from any
    /// value the tests save.
    /// </summary>
    private int ReadCoin()
    {
        using var other = SqlitePreferenceStore.Open(Db, new MemoryLogSink());
        return other.GetInt("coin", -1);
    }

    /// <summary>
    /// One Flush stands for one frame. Retries are spaced by counting flushes, so RetryFlushes of
    /// them are enough to reach the next attempt.
    /// </summary>
    private static void Frames(SqlitePreferenceStore store, int n)
    {
        for (int i = 0; i < n; i++) store.Flush();
    }

    [Fact]
    public void A_disk_that_fills_keeps_the_writes_pending_and_they_all_land_once_it_has_room()
    {
        bool full = false;
        using var store = Open();
        // The callback reads the local variable on each call, so the test can fill and empty the
        // disk while the store stays open.
        store.FailWrites = () => full;
        store.SetInt("coin", 1);
        store.Flush();
        Assert.True(store.IsSaved);

        full = true;
        store.SetInt("coin", 2);
        store.SetInt("axe", 1);
        Frames(store, SqlitePreferenceStore.RetryFlushes * 3);
        Assert.False(store.IsSaved);
        Assert.False(store.IsPersistent);
        Assert.Equal("the disk is full", store.SaveProblem);
        // Only the first commit counts, and the file still holds its value of 1.
        Assert.Equal(1, store.CommitCount);
        Assert.Equal(1, ReadCoin());
        // One warning for the whole spell, not one a retry.
        Assert.Single(_log.Lines);

        full = false;
        // Replaces the pending 2, so the recovery commit writes coin 3 together with the axe that
        // has been waiting since the failure.
        store.SetInt("coin", 3);
        Frames(store, SqlitePreferenceStore.RetryFlushes);
        Assert.True(store.IsSaved);
        Assert.Null(store.SaveProblem);
        Assert.Equal(1, store.Recoveries);
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("saving works again", _log.Lines[1].Text, StringComparison.Ordinal);

        using var reopened = SqlitePreferenceStore.Open(Db, new MemoryLogSink());
        Assert.Equal(3, reopened.GetInt("coin"));
        Assert.Equal(1, reopened.GetInt("axe"));
    }

    /// <summary>
    /// Runs one statement on a connection of its own. Pooling is off so that disposing it really
    /// closes the file instead of leaving a handle open.
    /// </summary>
    private void Sql(string sql)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_row_refused_halfway_through_a_commit_leaves_the_last_whole_frame_and_lands_with_the_rest_later()
    {
        using var store = Open();
        store.SetInt("coin", 1);
        store.SetInt("axe", 1);
        store.Flush();
        // Another program's rule that refuses one key: the rows before it in the same commit must not stay.
        Sql("CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'torch' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        store.SetInt("coin", 2);
        store.SetInt("axe", 2);
        store.SetInt("torch", 1);
        Frames(store, SqlitePreferenceStore.RetryFlushes * 2);
        Assert.False(store.IsSaved);
        Assert.Equal("the save file cannot be written", store.SaveProblem);
        Assert.Contains("refused", Assert.Single(_log.Lines).Text, StringComparison.Ordinal);
        // Both rows still have their value from the first commit, so the new coin and axe were
        // rolled back together with the refused torch.
        using (var other = SqlitePreferenceStore.Open(Db, new MemoryLogSink()))
        {
            Assert.Equal(1, other.GetInt("coin"));
            Assert.Equal(1, other.GetInt("axe"));
            Assert.False(other.HasKey("torch"));
        }

        // No value is set again after this: the three pending writes alone must land on the next
        // retry.
        Sql("DROP TRIGGER refuse");
        Frames(store, SqlitePreferenceStore.RetryFlushes);
        Assert.True(store.IsSaved);
        Assert.Equal(1, store.Recoveries);
        using var reopened = SqlitePreferenceStore.Open(Db, new MemoryLogSink());
        Assert.Equal(2, reopened.GetInt("coin"));
        Assert.Equal(2, reopened.GetInt("axe"));
        Assert.Equal(1, reopened.GetInt("torch"));
    }

    [Fact]
    public void A_file_another_program_is_writing_is_waited_for_then_reported_and_written_once_it_lets_go()
    {
        using var store = Open();
        store.SetInt("coin", 1);
        store.Flush();

        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Pooling = false }.ToString()))
        {
            other.Open();
            // The transaction stays open with an uncommitted insert, and SQLite allows one writer
            // at a time, so the store's flush cannot get the write lock until the commit below.
            using var holding = other.BeginTransaction();
            using (var write = other.CreateCommand())
            {
                write.CommandText = "INSERT INTO prefs (key, type, value) VALUES ('other', 1, 5)";
                write.ExecuteNonQuery();
            }
            store.SetInt("coin", 2);
            // A single flush is enough to give up waiting and report the lock.
            store.Flush();
            Assert.False(store.IsSaved);
            Assert.Equal("the save file is locked by another program", store.SaveProblem);
            holding.Commit();
        }

        Frames(store, SqlitePreferenceStore.RetryFlushes);
        Assert.True(store.IsSaved);
        Assert.Equal(2, ReadCoin());
        // The other program's row must survive beside the store's own: the late write adds to the
        // file and does not replace it.
        using var reopened = SqlitePreferenceStore.Open(Db, new MemoryLogSink());
        Assert.Equal(5, reopened.GetInt("other"));
    }

    [Fact]
    public void A_delete_all_that_could_not_be_written_is_still_applied_when_writing_works_again()
    {
        bool full = false;
        using (var store = Open())
        {
            store.FailWrites = () => full;
            // Committed first, so that the file holds rows for the failed delete to remove later.
            store.SetInt("coin", 50);
            store.SetInt("axe", 2);
            store.Flush();
            full = true;
            // The order matters: the delete has to be applied before the coin set after it. The
            // other way round would lose the 7, and dropping the delete would bring back the axe.
            store.DeleteAll();
            store.SetInt("coin", 7);
            Frames(store, 5);
            full = false;
            // Succeeds on the first call after the disk has room, and true means the pending
            // changes were written.
            Assert.True(store.FlushNow());
        }
        using var reopened = SqlitePreferenceStore.Open(Db, new MemoryLogSink());
        Assert.Equal(7, reopened.GetInt("coin"));
        Assert.False(reopened.HasKey("axe"));
    }

    [Fact]
    public void A_last_flush_that_fails_is_told_in_one_line_and_never_claimed_as_saved()
    {
        // Disposed by hand further down, because the log is checked after the store has closed.
        var store = Open();
        store.FailWrites = () => true;
        store.SetInt("coin", 9);
        store.Flush();

        Assert.False(store.FlushNow());
        Assert.StartsWith("Progress could not be saved: the disk is full.", store.UnsavedAtQuit, StringComparison.Ordinal);
        store.Dispose();

        // One warning for the failing spell and one line for the loss at quit; neither FlushNow
        // nor Dispose adds a repeat.
        Assert.Equal(2, _log.Lines.Count);
        Assert.Equal(store.UnsavedAtQuit, _log.Lines[1].Text);
        Assert.Equal(-1, ReadCoin());
    }

    [Fact]
    public void A_log_left_without_its_database_is_kept_aside_with_its_committed_rows()
    {
        byte[] wal;
        // The copy has to be taken inside this block, since SQLite normally folds the log into the
        // database and removes it when the last connection closes.
        using (var store = Open())
        {
            store.SetInt("coin", 1234);
            store.Flush();
            // The log holds the commit until a checkpoint; copy it while the store is open.
            using var copy = new FileStream(Db + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            wal = new byte[copy.Length];
            copy.ReadExactly(wal);
        }
        // Leaves a log with committed rows but no database beside it. A new database opened under
        // the same name must not take over or destroy that log.
        File.Delete(Db);
        File.WriteAllBytes(Db + "-wal", wal);

        string aside = Db + ".corrupt-20270304T050607Z";
        using (var fresh = Open())
        {
            Assert.True(fresh.IsPersistent);
            Assert.Empty(fresh.Snapshot());
            // The player is told where the rows went, since the game opens with none of them.
            Assert.Equal(aside + "-wal", fresh.KeptAside);
            fresh.SetInt("coin", 1);
        }

        // The log is moved aside byte for byte, so the rows in it are not lost.
        Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        var warning = Assert.Single(_log.Lines);
        Assert.Contains(aside + "-wal", warning.Text, StringComparison.Ordinal);
        Assert.Equal(1, ReadCoin());
    }

    [Fact]
    public void Without_a_lock_file_the_store_plays_read_only_and_takes_the_lock_before_its_first_write()
    {
        // A folder where the lock file is: the lock cannot be made, so nothing is written until it can.
        Directory.CreateDirectory(Db + ".lock");
        // The store is returned even though the lock could not be taken; it accepts values in
        // memory and reports why they are not saved.
        var store = SqlitePreferenceStore.OpenExclusive(Db, _log, out _);
        Assert.NotNull(store);
        Assert.False(store!.HoldsLock);
        store.SetInt("coin", 5);
        Frames(store, SqlitePreferenceStore.RetryFlushes * 2);
        Assert.False(store.IsSaved);
        Assert.StartsWith("the save folder", store.SaveProblem, StringComparison.Ordinal);

        Directory.Delete(Db + ".lock");
        // One retry period covers both steps: taking the lock and then committing the waiting
        // coin.
        Frames(store, SqlitePreferenceStore.RetryFlushes);
        Assert.True(store.IsSaved);
        Assert.True(store.HoldsLock);
        // There was no unreadable file here, so nothing was moved aside.
        Assert.Null(store.KeptAside);
        store.Dispose();
        Assert.Equal(5, ReadCoin());
    }

    [Fact]
    public void A_damaged_file_that_could_only_be_read_at_start_is_moved_aside_when_writing_works_and_the_session_is_kept()
    {
        // Plain text without SQLite's file header, so it cannot be opened as a database.
        byte[] damaged = "not a database, whatever it says"u8.ToArray();
        File.WriteAllBytes(Db, damaged);
        Directory.CreateDirectory(Db + ".lock");
        var store = SqlitePreferenceStore.OpenExclusive(Db, _log, static () => new DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Utc), out _);
        Assert.NotNull(store);
        Assert.Empty(store!.Snapshot());
        // The game opens with nothing saved: the player is told the save could not be read, not only why
        // nothing can be written, and keeps being told it on every retry.
        Assert.StartsWith("the save file cannot be read and the save folder", store.SaveProblem, StringComparison.Ordinal);
        // The coin has been through a failed flush before the axe is set, so the recovery must
        // keep changes from different frames.
        store.SetInt("coin", 8);
        store.Flush();
        store.SetInt("axe", 1);
        Frames(store, SqlitePreferenceStore.RetryFlushes * 2);
        Assert.StartsWith("the save file cannot be read and", store.SaveProblem, StringComparison.Ordinal);
        // Without the lock the damaged file stays where it is; it is moved only once the store may
        // write.
        Assert.Null(store.KeptAside);

        Directory.Delete(Db + ".lock");
        Frames(store, SqlitePreferenceStore.RetryFlushes);
        Assert.True(store.IsSaved);
        Assert.Null(store.SaveProblem);
        Assert.Equal(Db + ".corrupt-20270304T050607Z", store.KeptAside);
        store.Dispose();

        // The damaged file keeps its exact bytes under the new name, while the fresh database at
        // the old path holds both values of the session.
        Assert.Equal(damaged, File.ReadAllBytes(Db + ".corrupt-20270304T050607Z"));
        Assert.Contains(_log.Lines, l => l.Text.Contains("this session's progress goes to a fresh store", StringComparison.Ordinal));
        using var reopened = SqlitePreferenceStore.Open(Db, new MemoryLogSink());
        Assert.Equal(8, reopened.GetInt("coin"));
        Assert.Equal(1, reopened.GetInt("axe"));
    }
}
