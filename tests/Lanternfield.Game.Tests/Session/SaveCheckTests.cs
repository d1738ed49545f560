/*
 * Checks how SaveCheck treats stored values before the game uses them. Bad values are mended or
 * removed and reported together in one warning, while good values and unknown keys stay as they
 * are. Most tests put entries into a store, call Apply, and compare the store, the returned
 * changes and the log. StartsAndPlays then runs a real session on the result, so a value that
 * passes the check but still upsets the game is caught as well.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Session;

public sealed class SaveCheckTests
{
    /// <summary>
    /// The check needs the number of scenes to tell whether a saved level exists.
    /// </summary>
    private static readonly int s_scenes = GameScenes.Build().Count;

    /// <summary>
    /// Adds a valid SoundState beside the tested entry, so a test can see that mending leaves its
    /// neighbours alone. Values are given as text, which allows NaN and infinities.
    /// </summary>
    private static InMemoryPreferenceStore Store(string key, PreferenceType type, string value)
    {
        var store = new InMemoryPreferenceStore();
        StoreFingerprint.Restore(store, [new PreferenceEntry("SoundState", PreferenceType.Int, "1"), new PreferenceEntry(key, type, value)]);
        return store;
    }

    // key, stored type, stored value, the value after the check (null: removed)
    public static TheoryData<string, PreferenceType, string, string?> Mended => new()
    {
        { "coin", PreferenceType.Int, "-5", "0" },
        { "coin", PreferenceType.Int, "-2147483648", "0" },
        { "coin", PreferenceType.String, "lots", null },
        { "coin", PreferenceType.Float, "12.5", null },
        { "Level", PreferenceType.Int, "9", null },
        { "Level", PreferenceType.Int, "-1", null },
        { "Level", PreferenceType.Int, "3", null },
        { "L2_treeNum", PreferenceType.Int, "1000000", "6" },
        { "L2_treeNum", PreferenceType.Float, "1", null },
        { "L2_Torch1x", PreferenceType.Float, "NaN", "0" },
        { "RoundDeliveries", PreferenceType.Int, "3", "2" },
        { "L2_RoundDeliveries", PreferenceType.Int, "-1", "0" },
        { "L2_RoundDeliveries", PreferenceType.String, "2", null },
        { "axe", PreferenceType.Int, "12", "4" },
        { "character", PreferenceType.Int, "-3", "0" },
        { "truck", PreferenceType.Int, "2147483647", "4" },
        { "torch", PreferenceType.String, "3", null },
        { "treeNum", PreferenceType.Int, "1000000", "4" },
        { "TrackName", PreferenceType.Int, "-7", "0" },
        { "Loop", PreferenceType.Int, "-1", "0" },
        { "Tutorial2", PreferenceType.Float, "1", null },
        { "treex", PreferenceType.Float, "NaN", "0" },
        { "Torch3z", PreferenceType.Float, "-Infinity", "0" },
        { "Torch1y", PreferenceType.Float, "1E+30", "32" },
        { "Torch12x", PreferenceType.Int, "5", null },
        { "SkinUnlocked", PreferenceType.Int, "1", null },
        { "Tutorial4", PreferenceType.Int, "7", "0" },
        { "Tutorial0", PreferenceType.Int, "-5", "0" },
        { "VibrationState", PreferenceType.Int, "-1", "0" },
        { "JoystickState", PreferenceType.Int, "2", "0" },
    };

    /// <summary>
    /// A value of the wrong type is removed. A number out of range is usually moved to the nearest
    /// limit: axe 12 becomes 4 and Torch1y 1E+30 becomes 32. Level is removed instead, and switches
    /// such as JoystickState go from 2 to 0, not to 1. Limits can differ by level: treeNum 1000000
    /// becomes 4, but 6 with the L2_ prefix.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mended))]
    public void A_value_the_game_would_trip_over_is_mended_and_reported_in_one_line(
        string key, PreferenceType type, string value, string? after)
    {
        var store = Store(key, type, value);
        var log = new MemoryLogSink();

        var changes = SaveCheck.Apply(store, s_scenes, log);

        Assert.Single(changes);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Save check: mended 1 saved value(s): \"" + key + "\"", line.Text, StringComparison.Ordinal);
        // A null means the key must be gone, not merely hold a default.
        if (after is null) Assert.False(store.HasKey(key));
        else Assert.Contains(store.Snapshot(), e => e.Key == key && e.Value == after);
        Assert.Equal(1, store.GetInt("SoundState"));
        // Mended once is mended for good.
        Assert.Empty(SaveCheck.Mend(store, s_scenes));

        StartsAndPlays(store);
    }

    /// <summary>
    /// Many of these sit right on a limit, such as axe 4, treey -32 and the largest int for coin.
    /// Others only resemble known keys: Torch01x holds an int and would be removed if its leading
    /// zero were accepted, as Torch12x is.
    /// </summary>
    public static TheoryData<string, PreferenceType, string> Sound => new()
    {
        { "coin", PreferenceType.Int, "2147483647" },
        { "Level", PreferenceType.Int, "0" },
        { "Level", PreferenceType.Int, "1" },
        { "Level", PreferenceType.Int, "2" },
        { "L2_treex", PreferenceType.Float, "-12" },
        { "RoundDeliveries", PreferenceType.Int, "2" },
        { "L2_RoundDeliveries", PreferenceType.Int, "0" },
        { "L9_treeNum", PreferenceType.String, "not a level of this game" },
        { "axe", PreferenceType.Int, "4" },
        { "Tutorial4", PreferenceType.Int, "1" },
        { "Tutorial0", PreferenceType.Int, "0" },
        { "VibrationState", PreferenceType.Int, "1" },
        { "treey", PreferenceType.Float, "-32" },
        { "Torch0x", PreferenceType.Float, "3.5" },
        { "Torch01x", PreferenceType.Int, "3" },
        { "someone else's key", PreferenceType.Float, "NaN" },
        { "SkinUnlocked", PreferenceType.String, "not json [" },
    };

    [Theory]
    [MemberData(nameof(Sound))]
    public void Sound_values_and_unknown_keys_are_left_alone_without_a_word(string key, PreferenceType type, string value)
    {
        var store = Store(key, type, value);
        // Compares the whole store before and after, so an added or removed key would show as well
        // as a changed value.
        var before = store.Snapshot();
        var log = new MemoryLogSink();

        Assert.Empty(SaveCheck.Apply(store, s_scenes, log));
        Assert.Empty(log.Lines);
        Assert.Equal(before, store.Snapshot());

        StartsAndPlays(store);
    }

    [Fact]
    public void Several_bad_values_are_listed_together_on_one_line()
    {
        // Three kinds of fault: a number below its range, a level that does not exist and a value
        // of the wrong type.
        var store = new InMemoryPreferenceStore();
        store.SetInt("coin", -1);
        store.SetInt("Level", 40);
        store.SetString("axe", "max");
        var log = new MemoryLogSink();

        SaveCheck.Apply(store, s_scenes, log);

        var line = Assert.Single(log.Lines).Text;
        Assert.StartsWith("Save check: mended 3 saved value(s): ", line, StringComparison.Ordinal);
        // Only the presence of each key is checked, not the order in which they are listed.
        foreach (var key in new[] { "\"coin\"", "\"Level\"", "\"axe\"" }) Assert.Contains(key, line, StringComparison.Ordinal);
    }

    [Fact]
    public void Torches_past_what_the_farm_holds_are_removed_in_one_entry_and_the_rest_kept()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt("SoundState", 1);
        // Each torch takes three keys and has valid coordinates, so their number is the only thing
        // wrong.
        for (int id = 1; id <= 500; id++)
        {
            store.SetFloat("Torch" + id + "x", -18);
            store.SetFloat("Torch" + id + "y", 0);
            store.SetFloat("Torch" + id + "z", 14.5f);
        }
        var log = new MemoryLogSink();

        var changes = SaveCheck.Apply(store, s_scenes, log);

        var change = Assert.Single(changes);
        // The surplus makes one entry in total, not one for each torch or key.
        Assert.Contains((500 - SaveCheck.SavedTorchesMax) + " saved torch(es)", change, StringComparison.Ordinal);
        Assert.Single(log.Lines);
        // These two lines pin the limit: the last torch allowed keeps its keys and the next one
        // loses them.
        Assert.True(store.HasKey("Torch" + SaveCheck.SavedTorchesMax + "z"));
        Assert.False(store.HasKey("Torch" + (SaveCheck.SavedTorchesMax + 1) + "x"));
        Assert.False(store.HasKey("Torch500z"));
        // One key for SoundState and three for each torch kept, so no torch is left with part of
        // its coordinates.
        Assert.Equal(1 + 3 * SaveCheck.SavedTorchesMax, store.Snapshot().Count);
        Assert.Empty(SaveCheck.Mend(store, s_scenes));

        StartsAndPlays(store);
    }

    /// <summary>The mended store carries the game through its start and the first seconds of play.</summary>
    private static void StartsAndPlays(IPreferenceStore store)
    {
        // A log of its own keeps the warnings of the save check out of the search for errors.
        var log = new MemoryLogSink();
        using var session = new GameSession(store, 5, log);
        session.World.RethrowExceptions = true;
        session.Run(300, new TapToStartDriver());
        // Without a started round, 300 quiet frames would prove nothing about the saved values. It
        // is asked while the session is still alive.
        Assert.True(TapToStartDriver.RoundStarted());
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
