using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Game.Frame;

/// <summary>Facade over the preference store for levels, settings, loops, values and positions.</summary>
[CreationOrder(ServiceOrder.Registry)]
public sealed class SaveData : SingleInstanceService<SaveData>
{
    public ShopSaveData shopSaveData = null!;

    private int _levelsCount;

    protected override void OnInstanceTaken()
    {
        // Every level file plays in the one level scene, so each counts as a level scene of the build.
        _levelsCount = Math.Max(World.Current.Scenes.Count, LevelLoader.FirstLevelSceneIndex + Levels.LevelCatalog.Count);
        shopSaveData = SceneObject.AddComponent<ShopSaveData>();
        // A fresh install starts with sound on.
        string soundKey = PrefKeys.GetSettingPrefKey(PrefKeys.PrefSettings.Sound);
        if (!Prefs.HasKey(soundKey)) Prefs.SetInt(soundKey, 1);
    }

    /// <summary>Advances the saved level, wrapping to 0 after the last level scene.</summary>
    public void SaveLevelFinished()
    {
        int a = Prefs.GetInt(PrefKeys.LEVEL, 0);
        Prefs.SetInt(PrefKeys.LEVEL, a >= _levelsCount - 2 ? 0 : a + 1);
    }

    public int GetLevel() => Prefs.GetInt(PrefKeys.LEVEL, 1);

    public void SetManualLevel(int manualLoadIndex) => Prefs.SetInt(PrefKeys.LEVEL, manualLoadIndex - 1);

    public void SaveSettingState(PrefKeys.PrefSettings setting, int state) =>
        Prefs.SetInt(PrefKeys.GetSettingPrefKey(setting), state);

    public int GetSettingState(PrefKeys.PrefSettings setting) => Prefs.GetInt(PrefKeys.GetSettingPrefKey(setting));

    public int GetLoopNum() => Prefs.GetInt(PrefKeys.LOOP);

    public void SaveLoopNum(int loopNum) => Prefs.SetInt(PrefKeys.LOOP, loopNum);

    public void SaveValue(string name, int value) => Prefs.SetInt(name, value);

    // A place's three keys, made once per name: a place saved again and again then makes nothing.
    private readonly Dictionary<string, (string X, string Y, string Z)> _placeKeys = new(StringComparer.Ordinal);

    /// <summary>Makes the keys of place <paramref name="name"/> ahead of its first save.</summary>
    public void KnowPlace(string name) => PlaceKeys(name);

    private (string X, string Y, string Z) PlaceKeys(string name)
    {
        if (!_placeKeys.TryGetValue(name, out var keys)) _placeKeys[name] = keys = (name + "x", name + "y", name + "z");
        return keys;
    }

    public void SavePos(string name, Vector3 value)
    {
        var keys = PlaceKeys(name);
        if (Log.IsEnabled(LogLevel.Info)) Log.Info(keys.X);
        Prefs.SetFloat(keys.X, value.X);
        Prefs.SetFloat(keys.Y, value.Y);
        Prefs.SetFloat(keys.Z, value.Z);
    }

    public Vector3 GetPos(string name) =>
        new(Prefs.GetFloat(name + "x"), Prefs.GetFloat(name + "y"), Prefs.GetFloat(name + "z"));

    public int GetValue(string name) => Prefs.GetInt(name);

    public bool HasKey(string name) => Prefs.HasKey(name);
}
