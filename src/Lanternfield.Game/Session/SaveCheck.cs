using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Content;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Session;

/// <summary>
/// Looks over the saved progress before the first frame and mends what the game's own rules would turn into
/// a crash or a stuck game: a known key of the wrong type is removed (the game reads it as absent anyway),
/// and values out of their range are brought back into it. Unknown keys are left alone. Runs before the world
/// exists, on the thread that makes it, and commits its changes at once.
/// </summary>
public static class SaveCheck
{
    /// <summary>More trees than the farm has places for are never saved by the game.</summary>
    public const int SavedTreesMax = 4;

    /// <summary>
    /// Torches the farm can hold: its two dark pens are 18 u square and a torch lights 2.5 u around it at the
    /// least, so torches a light's radius apart (8 × 8 a pen) light every spot four times over. More only
    /// slow the night down.
    /// </summary>
    public const int SavedTorchesMax = 2 * 8 * 8;

    public const int TutorialStages = 5;
    public const string TreeCountKey = TreeController.TreeNumKey;
    public const string TreeKey = TreeController.TreePosKey;
    public const string CoinKey = LoadManager.CoinKey;
    public const string RoundDeliveriesKey = RoundGoal.DeliveriesKey;

    /// <summary>How far from the farm's centre a saved position may lie.</summary>
    public const float PositionLimit = FarmLevel.HalfSize;

    /// <summary>In station order.</summary>
    private static readonly string[] s_upgradeKeys = UpgradeKinds.All.Select(k => k.Key).ToArray();

    /// <summary>The highest level <paramref name="upgrade"/> can be bought up to on any level.</summary>
    public static int UpgradeLevelMax(string upgrade)
    {
        int i = Array.IndexOf(s_upgradeKeys, upgrade);
        if (i < 0) return 0;
        int max = 0;
        foreach (var level in LevelCatalog.All) max = Math.Max(max, level.Stations[i].Prices.Length);
        return max;
    }

    private static readonly string[] s_plainIntKeys =
    [
        "SoundState", "VibrationState", "JoystickState",
    ];

    /// <summary>
    /// Mends <paramref name="store"/> for a build of <paramref name="sceneCount"/> scenes and writes one warning
    /// line to <paramref name="log"/> listing what it changed. Returns the changes, empty when all was sound.
    /// </summary>
    public static IReadOnlyList<string> Apply(IPreferenceStore store, int sceneCount, ILogSink log)
    {
        var changes = Mend(store, sceneCount);
        if (changes.Count > 0)
        {
            store.Flush();
            log.Write(LogLevel.Warning, $"Save check: mended {changes.Count} saved value(s): {string.Join("; ", changes)}.");
        }
        return changes;
    }

    public static List<string> Mend(IPreferenceStore store, int sceneCount)
    {
        var changes = new List<string>();
        int torchesAbove = 0;
        foreach (var entry in store.Snapshot())
        {
            var expected = ExpectedType(entry.Key);
            if (expected is null) continue;
            if (entry.Type != expected)
            {
                store.DeleteKey(entry.Key);
                changes.Add($"\"{entry.Key}\" held {Describe(entry.Type)} in place of {Describe(expected.Value)}, removed");
                continue;
            }
            if (entry.Type == PreferenceType.Int) MendInt(store, entry.Key, store.GetInt(entry.Key), sceneCount, changes);
            else if (entry.Type == PreferenceType.Float) MendPosition(store, entry.Key, store.GetFloat(entry.Key), changes);
        }
        // Torches past what the farm holds go, with all their keys, in one entry.
        foreach (var entry in store.Snapshot())
        {
            if (TorchId(entry.Key) is not int id || id <= SavedTorchesMax) continue;
            if (entry.Key[^1] == 'x') torchesAbove++;
            store.DeleteKey(entry.Key);
        }
        if (torchesAbove > 0)
            changes.Add($"{Text(torchesAbove)} saved torch(es) past the {Text(SavedTorchesMax)} the farm can hold, removed");
        return changes;
    }

    /// <summary>
    /// Splits a later level's own key ("L2_treeNum") into that level and the key as the first farm names it;
    /// a key without a level prefix belongs to the first farm.
    /// </summary>
    private static (LevelData? Level, string Key) SplitLevelKey(string key)
    {
        if (key.Length < 4 || key[0] != 'L') return (LevelCatalog.All[0], key);
        int cut = key.IndexOf('_', StringComparison.Ordinal);
        if (cut < 2 || !int.TryParse(key.AsSpan(1, cut - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            return (LevelCatalog.All[0], key);
        var level = number >= 2 && number <= LevelCatalog.Count ? LevelCatalog.All[number - 1] : null;
        return level is not null && level.KeyPrefix == key[..(cut + 1)] ? (level, key[(cut + 1)..]) : (null, key);
    }

    /// <summary>The id of a torch position key, or null for any other key.</summary>
    private static int? TorchId(string key)
    {
        if (!IsPositionKey(key) || !key.StartsWith(PrefKeys.TORCH, StringComparison.Ordinal)) return null;
        return int.Parse(key.AsSpan(PrefKeys.TORCH.Length, key.Length - PrefKeys.TORCH.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>The type the game keeps under <paramref name="key"/>, or null for a key it does not know.</summary>
    public static PreferenceType? ExpectedType(string key)
    {
        var (level, bare) = SplitLevelKey(key);
        if (level is null) return null;
        if (!ReferenceEquals(bare, key))
            return bare is TreeCountKey or RoundDeliveriesKey ? PreferenceType.Int : IsPositionKey(bare) ? PreferenceType.Float : null;
        if (key is CoinKey or PrefKeys.TRACKNAME or PrefKeys.LEVEL or PrefKeys.LOOP or TreeCountKey or RoundDeliveriesKey) return PreferenceType.Int;
        if (Array.IndexOf(s_upgradeKeys, key) >= 0 || Array.IndexOf(s_plainIntKeys, key) >= 0) return PreferenceType.Int;
        if (key is PrefKeys.SKIN_UNLOCKED or PrefKeys.SKIN_EQUIPPED) return PreferenceType.String;
        if (IsTutorialKey(key)) return PreferenceType.Int;
        if (IsPositionKey(key)) return PreferenceType.Float;
        return null;
    }

    private static void MendInt(IPreferenceStore store, string key, int value, int sceneCount, List<string> changes)
    {
        if (key == PrefKeys.LEVEL)
        {
            // The saved level plus one is the scene the loader opens; it must be a scene after the start-up one.
            // Every level file plays in the one level scene, so each counts as a scene.
            int last = Math.Max(sceneCount - 2, LevelCatalog.Count);
            if (value < 0 || value > last)
            {
                store.DeleteKey(key);
                changes.Add($"\"{key}\" {Text(value)} points at no scene, removed (the first level loads)");
            }
            return;
        }

        if (Array.IndexOf(s_plainIntKeys, key) >= 0 || IsTutorialKey(key))
        {
            // On/off settings and stage flags: the game reads anything but 1 as off, so that is what it becomes.
            if (value is 0 or 1) return;
            store.SetInt(key, 0);
            changes.Add($"\"{key}\" {Text(value)} -> 0");
            return;
        }

        int max = int.MaxValue;
        if (Array.IndexOf(s_upgradeKeys, key) >= 0) max = UpgradeLevelMax(key);
        else if (SplitLevelKey(key) is { Level: { } level, Key: TreeCountKey }) max = level.Number == 1 ? SavedTreesMax : level.TreePlaces.Length;
        // A count that reached the goal would have won the round, which starts the next one at 0.
        else if (SplitLevelKey(key) is { Level: { } goalLevel, Key: RoundDeliveriesKey }) max = Math.Max(0, goalLevel.GoalDeliveries - 1);
        else if (key is not (CoinKey or PrefKeys.TRACKNAME or PrefKeys.LOOP)) return;

        int mended = Math.Clamp(value, 0, max);
        if (mended == value) return;
        store.SetInt(key, mended);
        changes.Add($"\"{key}\" {Text(value)} -> {Text(mended)}");
    }

    private static void MendPosition(IPreferenceStore store, string key, float value, List<string> changes)
    {
        float mended = float.IsFinite(value) ? Math.Clamp(value, -PositionLimit, PositionLimit) : 0f;
        if (InputFrame.BitEquals(mended, value)) return;
        store.SetFloat(key, mended);
        changes.Add($"\"{key}\" {value.ToString("R", CultureInfo.InvariantCulture)} -> {mended.ToString("R", CultureInfo.InvariantCulture)}");
    }

    private static bool IsTutorialKey(string key) =>
        key.Length == PrefKeys.TUTORAL.Length + 1 && key.StartsWith(PrefKeys.TUTORAL, StringComparison.Ordinal)
        && key[^1] >= '0' && key[^1] < '0' + TutorialStages;

    /// <summary>"tree" or "Torch" + a decimal id, then "x", "y" or "z".</summary>
    private static bool IsPositionKey(string key)
    {
        if (key.Length < 2 || key[^1] is not ('x' or 'y' or 'z')) return false;
        var stem = key.AsSpan(0, key.Length - 1);
        if (stem.SequenceEqual(TreeKey)) return true;
        if (!stem.StartsWith(PrefKeys.TORCH, StringComparison.Ordinal)) return false;
        var id = stem[PrefKeys.TORCH.Length..];
        if (id.Length == 0 || id.Length > 9) return false;
        foreach (char c in id) if (c is < '0' or > '9') return false;
        return id.Length == 1 || id[0] != '0';
    }

    private static string Describe(PreferenceType type) => type switch
    {
        PreferenceType.Int => "a whole number",
        PreferenceType.Float => "a decimal number",
        _ => "text",
    };

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
