using System.Runtime.CompilerServices;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Interface.Menus;

/// <summary>
/// The player's settings, read from and written straight to the preference store, so they survive a
/// restart. One instance per world; <see cref="Changed"/> lets the sound, the window and the UI follow
/// a change at once.
/// </summary>
public sealed class PlayerSettings
{
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string FullscreenKey = "Fullscreen";
    public const string ShowFrameRateKey = "ShowFrameRate";
    public const string UiScaleKey = "UiScale";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";

    public const int VolumeStep = 10;
    /// <summary>0 stands for Auto: the UI follows the window's size.</summary>
    public const int AutoUiScale = 0;
    public const int MinUiScale = 75;
    public const int MaxUiScale = 200;
    public const int UiScaleStep = 25;

    private static readonly ConditionalWeakTable<World, PlayerSettings> s_perWorld = new();

    private readonly IPreferenceStore _store;

    public PlayerSettings(IPreferenceStore store) => _store = store;

    /// <summary>The settings of <paramref name="world"/>'s store, made on first use.</summary>
    public static PlayerSettings For(World world) => s_perWorld.GetValue(world, w => new PlayerSettings(w.Prefs));

    public static PlayerSettings Current => For(World.Current);

    /// <summary>Raised after any setting changed, with the one that did.</summary>
    public event Action<PlayerSettings, string>? Changed;

    public static string SoundKey => PrefKeys.GetSettingPrefKey(PrefKeys.PrefSettings.Sound);

    public static string VibrationKey => PrefKeys.GetSettingPrefKey(PrefKeys.PrefSettings.Vibration);

    /// <summary>The sound manager gives the master its full level only for a stored 1; a fresh install has sound.</summary>
    public bool SoundOn
    {
        get => _store.GetInt(SoundKey, 1) == 1;
        set => Set(SoundKey, value ? 1 : 0);
    }

    /// <summary>Effects volume in percent, 0 to 100 in steps of <see cref="VolumeStep"/>.</summary>
    public int EffectsVolume
    {
        get => Math.Clamp(_store.GetInt(EffectsVolumeKey, 100), 0, 100);
        set => Set(EffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>The vibration key holds "switched off": 1 turns rumble off, nothing stored leaves it on.</summary>
    public bool Vibration
    {
        get => _store.GetInt(VibrationKey, 0) != 1;
        set => Set(VibrationKey, value ? 0 : 1);
    }

    public bool Fullscreen
    {
        get => _store.GetInt(FullscreenKey, 0) == 1;
        set => Set(FullscreenKey, value ? 1 : 0);
    }

    public bool ShowFrameRate
    {
        get => _store.GetInt(ShowFrameRateKey, 0) == 1;
        set => Set(ShowFrameRateKey, value ? 1 : 0);
    }

    /// <summary><see cref="AutoUiScale"/>, or a percentage from 75 to 200; anything else stored reads as Auto.</summary>
    public int UiScale
    {
        get
        {
            int v = _store.GetInt(UiScaleKey, AutoUiScale);
            return v is >= MinUiScale and <= MaxUiScale ? v : AutoUiScale;
        }
        set => Set(UiScaleKey, value is >= MinUiScale and <= MaxUiScale ? value : AutoUiScale);
    }

    /// <summary>What the UI scale multiplies the canvases' own fit by: 1 for Auto.</summary>
    public float UiScaleFactor => UiScale == AutoUiScale ? 1f : UiScale / 100f;

    /// <summary>Steps the volume by <paramref name="direction"/> steps, stopping at 0 and 100.</summary>
    public void StepVolume(int direction) => EffectsVolume = EffectsVolume + Math.Sign(direction) * VolumeStep;

    /// <summary>Auto, 75, 100 … 200 and round again, either way.</summary>
    public void StepUiScale(int direction)
    {
        int[] steps = UiScaleSteps;
        int at = Array.IndexOf(steps, UiScale);
        if (at < 0) at = 0;
        UiScale = steps[((at + Math.Sign(direction)) % steps.Length + steps.Length) % steps.Length];
    }

    private static readonly int[] UiScaleSteps = [AutoUiScale, 75, 100, 125, 150, 175, 200];

    /// <summary>The window's last size and place, or null when none was kept.</summary>
    public (int Width, int Height, int X, int Y)? Window
    {
        get
        {
            if (!_store.HasKey(WindowWidthKey) || !_store.HasKey(WindowHeightKey)) return null;
            int w = _store.GetInt(WindowWidthKey), h = _store.GetInt(WindowHeightKey);
            if (w < 64 || h < 64 || w > 16384 || h > 16384) return null;
            return (w, h, _store.GetInt(WindowXKey), _store.GetInt(WindowYKey));
        }
    }

    /// <summary>Keeps the window's size and place; writes only what changed, so an idle window costs nothing.</summary>
    public void KeepWindow(int width, int height, int x, int y)
    {
        if (Window is { } w && w == (width, height, x, y)) return;
        _store.SetInt(WindowWidthKey, width);
        _store.SetInt(WindowHeightKey, height);
        _store.SetInt(WindowXKey, x);
        _store.SetInt(WindowYKey, y);
    }

    private void Set(string key, int value)
    {
        if (_store.HasKey(key) && _store.GetInt(key, value == 0 ? 1 : 0) == value) return;
        _store.SetInt(key, value);
        Changed?.Invoke(this, key);
    }
}
