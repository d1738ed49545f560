/*
 * Checks that OpenExclusive lets one store at a time hold a database and that a refused caller
 * gets null plus the holder's process id. The lock lives in a ".lock" file beside the database and
 * ends when the holding store is disposed.
 */
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Engine.Tests.Persistence;

public sealed class StoreLockTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Db => _dir.File("prefs.db");

    [Fact]
    public void A_second_exclusive_open_is_refused_with_the_holder_and_allowed_once_the_first_closes()
    {
        var log = new MemoryLogSink();
        var first = SqlitePreferenceStore.OpenExclusive(Db, log, out int? none);
        Assert.NotNull(first);
        Assert.Null(none);
        Assert.True(first!.HoldsLock);
        first.SetInt("coin", 4);
        first.Flush();

        // Even from the same process, and after another handle to the lock file comes and goes.
        Assert.Null(SqlitePreferenceStore.OpenExclusive(Db, log, out int? holder));
        Assert.Equal(Environment.ProcessId, holder);
        // On Unix, closing any handle to a file can drop the process's record locks on it. Reading
        // the lock file here opens and closes such a handle, and the next open must still be
        // refused.
        File.ReadAllText(Db + ".lock");
        Assert.Null(SqlitePreferenceStore.OpenExclusive(Db, log, out _));

        first.Dispose();
        using var second = SqlitePreferenceStore.OpenExclusive(Db, log, out _);
        Assert.NotNull(second);
        Assert.Equal(4, second!.GetInt("coin"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_lock_file_left_behind_does_not_block_a_start()
    {
        // Being held makes the lock, not the file's existence. The stale id must be replaced by
        // the new holder's.
        File.WriteAllText(Db + ".lock", "999999\n");
        using var store = SqlitePreferenceStore.OpenExclusive(Db, new MemoryLogSink(), out _);
        Assert.NotNull(store);
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(Db + ".lock").Trim());
    }
}
