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

    public void SavePos(string name, Vector3 value)
    {
        if (Log.IsEnabled(LogLevel.Info)) Log.Info(name + "x");
        Prefs.SetFloat(name + "x", value.X);
        Prefs.SetFloat(name + "y", value.Y);
        Prefs.SetFloat(name + "z", value.Z);
    }

    public Vector3 GetPos(string name) =>
        new(Prefs.GetFloat(name + "x"), Prefs.GetFloat(name + "y"), Prefs.GetFloat(name + "z"));

    public int GetValue(string name) => Prefs.GetInt(name);

    public bool HasKey(string name) => Prefs.HasKey(name);
}
