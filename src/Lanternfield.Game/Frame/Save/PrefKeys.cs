/*
 * Names the entries that classes such as SaveData and ShopSaveData use in the preference store.
 * Fixed keys are constants, a setting's key is looked up by its enum value, and the upgrade names
 * start as an empty array until SetPrefs fills them.
 */
namespace Lanternfield.Game.Frame;

/// <summary>Key strings of the preference store.</summary>
public static class PrefKeys
{
    public enum PrefSettings
    {
        Joystick = 0,
        Vibration = 1,
        Sound = 2,
    }

    /// <summary>
    /// These texts are the stored names: after changing one, values saved under the old text are no
    /// longer found.
    /// </summary>
    public const string TUTORAL = "Tutorial";
    public const string TORCH = "Torch";
    public const string TRACKNAME = "TrackName";
    public const string LEVEL = "Level";
    public const string LOOP = "Loop";
    public const string SKIN_UNLOCKED = "SkinUnlocked";
    public const string SKIN_EQUIPPED = "SkinEquipped";

    private const string JOYSTICK_STATE = "JoystickState";
    private const string VIBRATION_STATE = "VibrationState";
    private const string SOUND_STATE = "SoundState";

    private static readonly Lanternfield.Engine.SceneSlot<string[]> s_upgrade = new([]);

    /// <summary>The upgrade names, once the scene's <see cref="NameToNumSwitcher.SetPrefs"/> has run.</summary>
    public static string[] UPGRADE
    {
        get => s_upgrade.Value;
        set => s_upgrade.Value = value;
    }

    private static readonly Dictionary<PrefSettings, string> SettingPrefDictionary = new()
    {
        [PrefSettings.Joystick] = JOYSTICK_STATE,
        [PrefSettings.Vibration] = VIBRATION_STATE,
        [PrefSettings.Sound] = SOUND_STATE,
    };

    /// <summary>
    /// Throws KeyNotFoundException for a value without an entry, so a new PrefSettings member needs
    /// one in the dictionary.
    /// </summary>
    public static string GetSettingPrefKey(PrefSettings setting) => SettingPrefDictionary[setting];
}
