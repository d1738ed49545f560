/*
 * Builds a damaged or odd preference file at a given path, with the kind string choosing the
 * damage. Some cases write wrong values through the real store, others first make a good file and
 * then alter its bytes or insert rows by direct SQL. Store leaves the data in the one file with no
 * connection open, which the byte edits depend on.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Microsoft.Data.Sqlite;

namespace Lanternfield.Desktop.Tests;

/// <summary>Preference files as a crash, a bad disk or a curious player could leave them.</summary>
internal static class BadStore
{
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "not sqlite":
                File.WriteAllText(path, "coin=1000000\nLevel=1\n");
                break;
            case "truncated":
                WriteGood(path);
                byte[] bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2 + 100)]);
                break;
            case "wrong table":
                // A valid database, but prefs lacks the key, type and value columns the other
                // inserts use.
                Sql(path, "CREATE TABLE prefs (name TEXT, amount REAL)", "INSERT INTO prefs VALUES ('coin', 5)");
                break;
            case "wrong types":
                Store(path, s =>
                {
                    // The text is stored properly under a key that the out of range case writes as
                    // an int.
                    s.SetString("coin", "a lot");
                    s.SetFloat("axe", 2.5f);
                    s.SetInt("treex", 3);
                });
                break;
            case "out of range":
                Store(path, s =>
                {
                    s.SetInt("coin", -250);
                    s.SetInt("Level", 17);
                    s.SetInt("character", 99);
                    s.SetInt("treeNum", int.MaxValue);
                    s.SetInt("TrackName", 6);
                });
                break;
            case "unreadable row":
                WriteGood(path);
                Sql(path, "INSERT INTO prefs (key, type, value) VALUES ('coin', 1, 'many')");
                break;
            case "unreadable values":
                WriteGood(path);
                // 1e300 is a valid SQLite real but far beyond float's range of about 3.4e38;
                // 'north' is text under the same type number.
                Sql(path, "INSERT INTO prefs (key, type, value) VALUES ('Torch1x', 2, 1e300), ('treex', 2, 'north')");
                break;
            case "cut inside a page":
                // Not at a page boundary: the quick check reads the cut page as zeros and passes it.
                WriteGood(path);
                bytes = File.ReadAllBytes(path);
                // With 4096-byte pages, 12,287 is 3 × 4096 − 1, so the third page lacks its last
                // byte. The filler text alone is 16,000 characters, so the slice stays within the
                // file.
                File.WriteAllBytes(path, bytes[..12_287]);
                break;
            case "flipped key":
                WriteGood(path);
                bytes = File.ReadAllBytes(path);
                // The last copy of the key is its row's: flipped, the row no longer matches its index entry.
                int at = LastIndexOf(bytes, "filler123"u8);
                // Turns the i (0x69) into m (0x6D), giving "fmller123"; the length is unchanged,
                // so the row still parses.
                bytes[at + 1] ^= 0x04;
                File.WriteAllBytes(path, bytes);
                break;
            case "too many torches":
                Store(path, s =>
                {
                    for (int id = 1; id <= 500; id++)
                    {
                        s.SetFloat("Torch" + id + "x", -18);
                        s.SetFloat("Torch" + id + "y", 0);
                        s.SetFloat("Torch" + id + "z", 14.5f);
                    }
                });
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    private static int LastIndexOf(byte[] bytes, ReadOnlySpan<byte> part)
    {
        int at = bytes.AsSpan().LastIndexOf(part);
        // Without this check, -1 would make the caller flip byte 0 of the file instead of a key.
        if (at < 0) throw new InvalidOperationException("no such bytes in the fixture");
        return at;
    }

    private static void WriteGood(string path) => Store(path, s =>
    {
        for (int i = 0; i < 400; i++) s.SetString("filler" + i, new string('x', 40));
        s.SetInt("TrackName", 3);
    });

    private static void Store(string path, Action<IPreferenceStore> write)
    {
        using var store = SqlitePreferenceStore.Open(path, new MemoryLogSink());
        write(store);
        store.Flush();
        // Fold the log back into the file, so the file alone holds the data.
        store.Dispose();
        // Leaving write-ahead mode needs sole access, so the store is disposed first; the using
        // then disposes it a second time on return.
        Sql(path, "PRAGMA wal_checkpoint(TRUNCATE)", "PRAGMA journal_mode=DELETE");
    }

    private static void Sql(string path, params string[] statements)
    {
        // Without pooling, disposing the connection really closes the file, so it can be read and
        // rewritten straight afterwards.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        conn.Open();
        foreach (var sql in statements)
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }
}
