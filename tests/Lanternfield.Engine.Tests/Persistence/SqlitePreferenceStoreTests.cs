/*
 * Checks SqlitePreferenceStore against real database files: a test writes or damages a file, then
 * opens the same path again to see what reached the disk and how the store copes with it. Setters
 * change only the open store, and the file follows at Flush or Dispose, so tests that never call
 * Flush end the first store's scope before they reopen. The temp folder and the log sink are
 * instance fields, and xUnit builds a new instance for each test case, so neither files nor log
 * lines carry over. Within one test the sink is shared by all its stores, which is how a repeated
 * warning would show.
 */
using Lanternfield.Engine.Persistence;
using Microsoft.Data.Sqlite;

namespace Lanternfield.Engine.Tests.Persistence;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MemoryLogSink _log = new();

    private string DbPath => _dir.File("prefs.db");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The clock is frozen so that the time stamp in a moved-aside file's name is a known text the
    /// tests can spell out. Without a path, repeated calls reach the same file, which is what makes
    /// a second call a reopen.
    /// </summary>
    private SqlitePreferenceStore Open(string? path = null) =>
        SqlitePreferenceStore.Open(path ?? DbPath, _log, static () => new DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Utc));

    private static void Sql(string path, string sql)
    {
        // With pooling on, the provider would keep the file handle open after Dispose, and the
        // file is read or moved right after this helper returns.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// No Flush is called before the first store goes out of scope, so the test also proves that
    /// Dispose writes what is pending.
    /// </summary>
    [Fact]
    public void ValuesOfEveryTypeSurviveDisposeAndReopen()
    {
        using (var store = Open())
        {
            store.SetInt("coin", 1234);
            store.SetInt("min", int.MinValue);
            store.SetFloat("treex", -2.5f);
            store.SetFloat("tiny", float.Epsilon);
            // SQLite turns a NaN bound as a real into NULL, and the bad-row test below shows that
            // a float row holding NULL is thrown away. The store therefore has to keep NaN in some
            // other form for this value to come back.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.PositiveInfinity);
            store.SetString("SkinEquipped", "red hat ✓");
            store.SetString("empty", "");
        }

        using var reopened = Open();
        Assert.Equal(1234, reopened.GetInt("coin"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(-2.5f, reopened.GetFloat("treex"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, reopened.GetFloat("inf"));
        Assert.Equal("red hat ✓", reopened.GetString("SkinEquipped"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "fallback"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void OpenCreatesTheFolderAndExposesTheFullPath()
    {
        // Neither "a" nor "b" exists yet, so opening has to create more than one level of folders.
        string nested = _dir.File(Path.Combine("a", "b", "prefs.db"));
        using var store = Open(nested);
        Assert.Equal(nested, store.Path);
        Assert.True(store.IsPersistent);
        Assert.True(File.Exists(nested));
    }

    /// <summary>
    /// A key is data, whatever SQL it looks like. Were one spliced into a statement, it could end
    /// the literal, drop the table or clash with a parameter name, and the coin row or the count of
    /// two would give it away.
    /// </summary>
    [Theory]
    [InlineData("a'; DROP TABLE prefs; --")]
    [InlineData("\"quoted\" key")]
    [InlineData("x; DELETE FROM prefs WHERE 1=1; SELECT '")]
    [InlineData("$key")]
    [InlineData("")]
    public void HostileKeysRoundTripAndLeaveOtherKeysAlone(string key)
    {
        using (var store = Open())
        {
            store.SetInt("coin", 7);
            store.SetString(key, key);
            // Puts coin = 7 into the file first, so the later delete and set meet an existing row
            // within one batch. The last operation has to win: 8 is expected, neither 7 nor a
            // missing key.
            store.Flush();
            store.DeleteKey("coin");
            store.SetInt("coin", 8);
        }

        using var reopened = Open();
        Assert.Equal(key, reopened.GetString(key));
        Assert.Equal(8, reopened.GetInt("coin"));
        Assert.Equal(2, reopened.Snapshot().Count);
    }

    [Fact]
    public void WritesReachTheFileOnlyAtFlush()
    {
        using var writer = Open();
        writer.SetInt("coin", 5);
        writer.SetString("SkinEquipped", "hat");

        // A second store reads the file for itself and so sees only committed values. It is closed
        // again before the flush, and a third one is opened afterwards to read the new state.
        using (var before = Open())
        {
            Assert.False(before.HasKey("coin"));
            Assert.False(before.HasKey("SkinEquipped"));
        }

        writer.Flush();
        Assert.Equal(1, writer.CommitCount);

        using var after = Open();
        Assert.Equal(5, after.GetInt("coin"));
        Assert.Equal("hat", after.GetString("SkinEquipped"));
    }

    [Fact]
    public void AFrameOfWritesIsOneCommit()
    {
        using var store = Open();
        // Fifty sets and a delete of a key that never reached the file are merged into one
        // transaction, which leaves 50 - 1 = 49 rows.
        for (int i = 0; i < 50; i++) store.SetInt("k" + i, i);
        store.DeleteKey("k3");
        store.Flush();
        Assert.Equal(1, store.CommitCount);

        using var reopened = Open();
        Assert.Equal(49, reopened.Snapshot().Count);
        Assert.False(reopened.HasKey("k3"));
    }

    [Fact]
    public void FlushWithNothingPendingTouchesNothingAndAllocatesNothing()
    {
        using var store = Open();
        store.SetInt("coin", 1);
        store.Flush();
        // While the store is open, the committed pages can still sit in the write-ahead log beside
        // the database. Both files are compared, since a needless write could land in either.
        byte[] wal = File.ReadAllBytes(DbPath + "-wal");
        byte[] main = File.ReadAllBytes(DbPath);

        // One idle flush runs before the measurement, so first-call costs stay out of the loop.
        // The counter covers the current thread only, so work on other threads does not disturb
        // the result.
        store.Flush();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) store.Flush();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, store.CommitCount);
        Assert.Equal(wal, File.ReadAllBytes(DbPath + "-wal"));
        Assert.Equal(main, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void CommitsOfKnownKeysAllocateNothingAndWriteWhatWasSet()
    {
        using var store = Open();
        // Texts and keys are built before the measurement, because a string made inside Frame
        // would count as an allocation of the store. The three texts differ in length and in bytes
        // per character, so the buffer is reused for short and long values in turn.
        string[] texts = ["", "red hat ✓", new string('w', 1000)];
        string[] keys = ["coin", "treex", "nan", "SkinEquipped", "gone"];
        void Frame(int i)
        {
            store.SetInt(keys[0], i);
            store.SetFloat(keys[1], i * 0.5f);
            store.SetFloat(keys[2], float.NaN);
            store.SetString(keys[3], texts[i % texts.Length]);
            // Alternates between writing and deleting the same key, so both kinds of statement run
            // in the measured frames. The last frame is 303, an odd number, so the key must be
            // absent at the end.
            if (i % 2 == 0) store.SetInt(keys[4], i);
            else store.DeleteKey(keys[4]);
            store.Flush();
        }
        // The first frames make the key bytes and grow the text buffer.
        for (int i = 0; i < 4; i++) Frame(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 4; i < 304; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each frame flushes once: 4 warm-up frames and 300 measured ones. The last index is 303,
        // hence coin = 303 and treex = 303 * 0.5 = 151.5 below.
        Assert.Equal(304, store.CommitCount);
        using var reopened = Open();
        Assert.Equal(303, reopened.GetInt("coin"));
        Assert.Equal(151.5f, reopened.GetFloat("treex"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(texts[303 % 3], reopened.GetString("SkinEquipped", "missing"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// A NUL inside a text would cut it short if it were handled as a C string, so both a key and a
    /// value carry one.
    /// </summary>
    [Fact]
    public void TextWithNulsAndLoneSurrogatesIsWrittenWhole()
    {
        using (var store = Open())
        {
            store.SetString("a\0b", "x\0y");
            store.SetString("lone", "\ud800z");
        }
        using var reopened = Open();
        Assert.Equal("x\0y", reopened.GetString("a\0b"));
        // UTF-8 has no lone surrogates: it becomes the replacement character, as .NET's encoder writes it.
        Assert.Equal("\ufffdz", reopened.GetString("lone"));
    }

    [Fact]
    public void DeleteAllThenSetInTheSameFrameKeepsOnlyTheNewValue()
    {
        using (var store = Open())
        {
            store.SetInt("coin", 10);
            store.SetInt("axe", 2);
            store.Flush();

            // This set is still pending when DeleteAll runs, so DeleteAll has to drop queued
            // writes as well as stored rows. If the queued 3 survived, axe would return at the
            // flush.
            store.SetInt("axe", 3);
            store.DeleteAll();
            store.SetInt("coin", 99);
            Assert.False(store.HasKey("axe"));
            store.Flush();
        }

        using var reopened = Open();
        Assert.Equal(99, reopened.GetInt("coin"));
        Assert.False(reopened.HasKey("axe"));
        Assert.Single(reopened.Snapshot());
    }

    /// <summary>
    /// Getters do not convert: an int is not read as a float, and the text "7" is not parsed as a
    /// number. A mismatch gives the caller's default, so only HasKey tells a wrong type from a
    /// missing key.
    /// </summary>
    [Fact]
    public void ReadingAsAnotherTypeGivesTheDefaultButHasKeyAnswers()
    {
        using (var store = Open())
        {
            store.SetInt("i", 3);
            store.SetFloat("f", 1.5f);
            store.SetString("s", "7");
        }

        using var reopened = Open();
        Assert.Equal(-1f, reopened.GetFloat("i", -1f));
        Assert.Equal("d", reopened.GetString("i", "d"));
        Assert.Equal(-1, reopened.GetInt("f", -1));
        Assert.Equal(-1, reopened.GetInt("s", -1));
        Assert.True(reopened.HasKey("i") && reopened.HasKey("f") && reopened.HasKey("s"));

        // Setting a key under another type replaces both type and value, so the int getter now
        // falls back to its default of 0.
        reopened.SetString("i", "now text");
        Assert.Equal(0, reopened.GetInt("i"));
        Assert.Equal("now text", reopened.GetString("i"));
    }

    [Fact]
    public void SnapshotIsSortedByKeyWithInvariantText()
    {
        using var store = Open();
        store.SetString("b", "x");
        store.SetFloat("a", 0.1f);
        store.SetInt("C", -4);

        // Keys sort by character code: "C" (67) comes before "a" (97), where a culture-aware sort
        // would put it last. The numbers have to read the same under a culture with a decimal
        // comma.
        var snapshot = store.Snapshot();
        Assert.Equal(
            [new("C", PreferenceType.Int, "-4"), new("a", PreferenceType.Float, "0.1"), new PreferenceEntry("b", PreferenceType.String, "x")],
            snapshot);
    }

    /// <summary>
    /// Three ways to fail as a database: plain text, a repeatable byte pattern two 4096-byte pages
    /// long, and the right 16-byte signature with nothing after it. The last one gets past a check
    /// that looks at the signature alone.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles() => new()
    {
        { "garbage", "this is not a database at all, just some text that goes on for a while."u8.ToArray() },
        { "random bytes", Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 + 11)).ToArray() },
        { "header only", "SQLite format 3\0"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void AnUnreadableFileIsMovedAsideWithItsBytesAndAFreshStoreOpens(string label, byte[] bytes)
    {
        // The label only names the case in the test output; the discard counts as a use of the
        // parameter.
        _ = label;
        File.WriteAllBytes(DbPath, bytes);
        // The side file has to move along with the main one. Left behind, it would sit next to the
        // fresh database under the name SQLite uses for that database's own log.
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);

        string aside = DbPath + ".corrupt-20270304T050607Z";
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Snapshot());
            Assert.Equal(aside, store.KeptAside);
            store.SetInt("coin", 1);
        }

        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside + "-wal"));
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Text);

        // The replacement is an ordinary database, so this start reports nothing kept aside and
        // adds no second warning.
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("coin"));
        Assert.Null(reopened.KeptAside);
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void ATruncatedFileIsMovedAside()
    {
        using (var store = Open())
        {
            for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('v', 100));
        }
        byte[] whole = File.ReadAllBytes(DbPath);
        // 400 values of 100 characters take at least 40,000 bytes, more than 8 * 4096 = 32,768.
        // Half of such a file still begins with a valid header but lacks many of its pages, so the
        // damage lies beyond the header.
        Assert.True(whole.Length > 8 * 4096);
        byte[] half = whole[..(whole.Length / 2)];
        File.WriteAllBytes(DbPath, half);

        using var reopened = Open();
        Assert.Empty(reopened.Snapshot());
        Assert.Equal(half, File.ReadAllBytes(DbPath + ".corrupt-20270304T050607Z"));
        Assert.Single(_log.Lines);
    }

    /// <summary>
    /// Each schema is valid SQLite but differs in one respect: no prefs table, no type column, an
    /// integer key, no primary key, or an extra column. The layout must match exactly, or the file
    /// is set aside with its bytes unchanged.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE other (x INTEGER)")]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY, value)")]
    [InlineData("CREATE TABLE prefs (key INTEGER PRIMARY KEY, type INTEGER, value)")]
    [InlineData("CREATE TABLE prefs (key TEXT, type INTEGER, value)")]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER, value, extra)")]
    public void ADatabaseOfAnotherLayoutIsMovedAsideNotOverwritten(string schema)
    {
        Sql(DbPath, schema);
        byte[] original = File.ReadAllBytes(DbPath);

        using (var store = Open())
        {
            store.SetInt("coin", 3);
        }

        Assert.Equal(original, File.ReadAllBytes(DbPath + ".corrupt-20270304T050607Z"));
        Assert.Single(_log.Lines);
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("coin"));
    }

    [Fact]
    public void BadRowsAreRemovedAfterOneWarningAndTheRestLoads()
    {
        using (var store = Open())
        {
            store.SetInt("good", 1);
            store.SetString("text", "fine");
        }
        // Six rows, each broken in its own way: an unknown type, text in an int, 3,000,000,000
        // above int's limit of 2,147,483,647, a blob as a string, NULL as a float, and a blob as
        // the key. The warning must give that count. Damage to single rows must not set the whole
        // file aside.
        Sql(DbPath, "INSERT INTO prefs (key, type, value) VALUES ('unknownType', 9, 1), ('intAsText', 1, 'seven'), "
            + "('tooBig', 1, 3000000000), ('stringAsBlob', 3, x'00ff'), ('nullFloat', 2, NULL), (x'6b', 1, 1)");

        using (var reopened = Open())
        {
            Assert.Equal(1, reopened.GetInt("good"));
            Assert.Equal("fine", reopened.GetString("text"));
            Assert.Equal(2, reopened.Snapshot().Count);
            var warning = Assert.Single(_log.Lines);
            Assert.Contains("6", warning.Text);
            Assert.False(File.Exists(DbPath + ".corrupt-20270304T050607Z"));
            // The rest of the progress is there: nothing to tell the player about a replaced save.
            Assert.Null(reopened.KeptAside);

            // The key of a removed row can be used again; together with the two good rows this
            // makes the three expected below.
            reopened.SetInt("intAsText", 7);
        }

        using var third = Open();
        Assert.Equal(7, third.GetInt("intAsText"));
        Assert.Equal(3, third.Snapshot().Count);
        // Removed with the first warning: it does not come back on every start.
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void AFolderThatCannotBeCreatedKeepsValuesInMemoryWithOneWarning()
    {
        // A file where the folder should be fails even for a superuser.
        File.WriteAllText(_dir.File("blocker"), "x");
        // The path leads through an ordinary file, so no folder can be made there. The store must
        // still work for the session, with Flush committing nothing and adding no further warning.
        using var store = Open(Path.Combine(_dir.File("blocker"), "sub", "prefs.db"));
        Assert.False(store.IsPersistent);
        store.SetInt("coin", 2);
        store.Flush();
        Assert.Equal(2, store.GetInt("coin"));
        Assert.Equal(0, store.CommitCount);
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
    }
}
