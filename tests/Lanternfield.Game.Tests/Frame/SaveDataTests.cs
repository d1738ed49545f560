/*
 * Checks how SaveData and its shop companion turn game progress, positions, settings and skins
 * into entries of the preference store. Make builds a world holding one SaveData and can be given
 * a store filled beforehand, which stands for an earlier session. The tests act through SaveData
 * and then often read the raw keys as well, so both the public result and the stored form are
 * fixed.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Frame;

public class SaveDataTests
{
    /// <summary>
    /// The scene count matters because the level wraps by it. The caller disposes the returned
    /// world.
    /// </summary>
    private static (FrameTestWorld World, SaveData Save) Make(int sceneCount = 5, InMemoryPreferenceStore? prefs = null)
    {
        SaveData save = null!;
        var t = new FrameTestWorld(_ => save = new SceneObject("save").AddComponent<SaveData>(), sceneCount, prefs);
        return (t, save);
    }

    /// <summary>
    /// Stored levels sit one below the scene index, so five scenes allow 0 to 3. Saving after 2
    /// gives 3, after 3 wraps to 0, and an out-of-range 7 also gives 0. Null leaves the key unset,
    /// which counts like 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    [InlineData(7, 0)]
    public void LevelFinishedAdvancesAndWrapsWithFiveScenes(int? saved, int expected)
    {
        var (t, save) = Make(sceneCount: 5);
        using var _ = t;
        if (saved is int s) t.Prefs.SetInt(PrefKeys.LEVEL, s);

        save.SaveLevelFinished();

        // The fallback of -1 is not an expected result, so a key that was never written fails the
        // test.
        Assert.Equal(expected, t.Prefs.GetInt(PrefKeys.LEVEL, -1));
    }

    [Fact]
    public void ManualLevelIsStoredOneBelowTheSceneIndex()
    {
        var (t, save) = Make();
        using var _ = t;

        // Scene 4 is stored as 3, and GetLevel returns that stored number rather than the scene
        // index.
        save.SetManualLevel(4);

        Assert.Equal(3, t.Prefs.GetInt(PrefKeys.LEVEL, -1));
        Assert.Equal(3, save.GetLevel());
    }

    [Fact]
    public void PositionIsStoredAsThreeFloatsWithOneLogLine()
    {
        var (t, save) = Make();
        using var _ = t;

        save.SavePos("tree", new Vector3(1.5f, 0f, -2f));

        // NaN as the fallback exposes a missing key; with 0 as the fallback, an unwritten y would
        // pass unnoticed.
        Assert.Equal(1.5f, t.Prefs.GetFloat("treex", float.NaN));
        Assert.Equal(0f, t.Prefs.GetFloat("treey", float.NaN));
        Assert.Equal(-2f, t.Prefs.GetFloat("treez", float.NaN));
        var line = Assert.Single(t.Log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains("treex", line.Text);
        Assert.Equal(new Vector3(1.5f, 0f, -2f), save.GetPos("tree"));
    }

    [Fact]
    public void FreshInstallReadsDefaultsAndStartsWithSoundOn()
    {
        var (t, save) = Make();
        using var _ = t;

        // With nothing saved, the level reads 1 while the counters, upgrades and position read
        // zero.
        Assert.Equal(1, save.GetLevel());
        Assert.Equal(0, save.GetValue(LoadManager.CoinKey));
        foreach (var upgrade in new[] { NameToNumSwitcher.CharacterPref, NameToNumSwitcher.AxePref, NameToNumSwitcher.TorchPref, NameToNumSwitcher.TruckUpgrade })
            Assert.Equal(0, save.GetValue(upgrade));
        for (int stage = 0; stage <= 4; stage++) Assert.Equal(0, save.GetValue(PrefKeys.TUTORAL + stage));
        Assert.Equal(0, save.GetValue(PrefKeys.TRACKNAME));
        Assert.Equal(0, save.GetLoopNum());
        Assert.Equal(Vector3.Zero, save.GetPos("tree"));
        Assert.False(save.HasKey(PrefKeys.TORCH + 1 + "x"));
        Assert.Equal(1, save.GetSettingState(PrefKeys.PrefSettings.Sound));
        // The sound default is really written to the store, not just returned, since the raw key
        // no longer gives the fallback of -1.
        Assert.Equal(1, t.Prefs.GetInt("SoundState", -1));
        Assert.Equal(0, save.GetSettingState(PrefKeys.PrefSettings.Vibration));
        Assert.Equal(0, save.GetSettingState(PrefKeys.PrefSettings.Joystick));
    }

    [Fact]
    public void SoundSwitchedOffStaysOff()
    {
        var prefs = new InMemoryPreferenceStore();
        // The 0 is stored before the world exists, so the default of 1 must apply only when the
        // key is absent.
        prefs.SetInt("SoundState", 0);
        var (t, save) = Make(prefs: prefs);
        using var _ = t;

        Assert.Equal(0, save.GetSettingState(PrefKeys.PrefSettings.Sound));
    }

    [Theory]
    [InlineData(PrefKeys.PrefSettings.Sound, "SoundState")]
    [InlineData(PrefKeys.PrefSettings.Vibration, "VibrationState")]
    [InlineData(PrefKeys.PrefSettings.Joystick, "JoystickState")]
    public void SettingStateIsStoredUnderItsKey(PrefKeys.PrefSettings setting, string key)
    {
        var (t, save) = Make();
        using var _ = t;

        // A value of 5 shows that the setting is kept as a plain number and not reduced to on or
        // off.
        save.SaveSettingState(setting, 5);

        Assert.Equal(5, t.Prefs.GetInt(key, -1));
        Assert.Equal(5, save.GetSettingState(setting));
    }

    [Fact]
    public void ShopDataIsAddedAndKeepsEachSkinOnce()
    {
        var (t, save) = Make();
        using var _ = t;
        var shop = save.shopSaveData;

        shop.SaveSkinUnlocked("red hat");
        shop.SaveSkinUnlocked("red hat");
        // The comma and quotes check that a skin name survives being stored in one string with
        // others.
        shop.SaveSkinUnlocked("blue, \"quoted\"");
        shop.SaveSkinEquipped("red hat");

        // The shop data is a component on the same scene object as SaveData.
        Assert.Same(shop, save.GetComponent<ShopSaveData>());
        Assert.True(shop.IsSkinUnlocked("red hat"));
        Assert.True(shop.IsSkinUnlocked("blue, \"quoted\""));
        // "blue" is only the start of a stored name, so a search by substring would wrongly report
        // it as unlocked.
        Assert.False(shop.IsSkinUnlocked("blue"));
        string stored = t.Prefs.GetString(PrefKeys.SKIN_UNLOCKED);
        // Equal first and last positions mean the name occurs once, although it was unlocked twice
        // and then equipped.
        Assert.Equal(stored.IndexOf("red hat", StringComparison.Ordinal), stored.LastIndexOf("red hat", StringComparison.Ordinal));
        Assert.Equal("red hat", shop.GetCurrentSkinEquipped());
    }
}
