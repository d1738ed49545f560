using Lanternfield.Engine;
using Lanternfield.Engine.Audio;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface.Menus;

namespace Lanternfield.Game.Fx;

/// <summary>
/// Named sounds, one audio source each on this object, played by name from scene bindings; the master
/// level follows the saved sound setting.
/// </summary>
public sealed class SfxManager : Behaviour
{
    /// <summary>Its order is the index taken by <see cref="PlayOneShot(AudioSource, int)"/>.</summary>
    public Sounds[] soundsArray = [];

    public MixerController mixerController = null!;

    private PlayerSettings? _settings;
    private bool _following;

    protected override void Awake()
    {
        mixerController = GetComponent<MixerController>()!;
        for (int i = 0; i < soundsArray.Length; i++)
        {
            var s = soundsArray[i];
            var source = new AudioSource
            {
                Clip = s.Clip,
                Volume = s.Volume,
                Pitch = s.Pitch,
                PlayOnAwake = s.PlayOnAwake,
                Loop = s.loop,
            };
            // Routed before it is attached, so a play-on-awake sound starts in its group.
            mixerController.SetMixer(MixerController.SoundType.effect, source);
            s.Source = SceneObject.AddComponent(source);
        }
    }

    protected override void Start()
    {
        var setting = PrefKeys.PrefSettings.Sound;
        int state = SaveData.Exists
            ? SaveData.Instance!.GetSettingState(setting)
            : Prefs.GetInt(PrefKeys.GetSettingPrefKey(setting));
        mixerController.RestrictMaster(state == 1);
        _settings = PlayerSettings.Current;
        mixerController.SetEffectsVolume(_settings.EffectsVolume);
        Follow(true);
    }

    protected override void OnEnable() => Follow(_settings is not null);

    // Disabled with its scene: a later scene's manager follows the settings instead.
    protected override void OnDisable() => Follow(false);

    private void Follow(bool on)
    {
        if (_settings is null || on == _following) return;
        _following = on;
        if (on) _settings.Changed += ApplySetting;
        else _settings.Changed -= ApplySetting;
    }

    // A change in the menu is heard at once, not only from the next scene on.
    private void ApplySetting(PlayerSettings settings, string key)
    {
        if (key == PlayerSettings.SoundKey) mixerController.RestrictMaster(settings.SoundOn);
        else if (key == PlayerSettings.EffectsVolumeKey) mixerController.SetEffectsVolume(settings.EffectsVolume);
    }

    /// <summary>Plays the sound from its start, then fades it out over about a second after <paramref name="duration"/> game seconds.</summary>
    public void Play(string clipName, float duration)
    {
        var source = Find(clipName)?.Source;
        if (source is null) return;
        source.Play();
        StartRoutine(FadeOut(source, duration));
    }

    public void Play(string clipName) => Find(clipName)?.Source?.Play();

    /// <summary>Plays the sound once over whatever its source is already playing.</summary>
    public void PlayOneShot(string clipName)
    {
        var s = Find(clipName);
        s?.Source?.PlayOneShot(s.Clip);
    }

    /// <summary>Plays the clip of entry <paramref name="soundIndex"/> once on any source.</summary>
    public void PlayOneShot(AudioSource source, int soundIndex) => source.PlayOneShot(soundsArray[soundIndex].Clip);

    /// <summary>True gives the master its full level, false silences it.</summary>
    public void RestrictSounds(bool active) => mixerController.RestrictMaster(active);

    private void RegisterToMixer(AudioSource source, MixerController.SoundType type) => mixerController.SetMixer(type, source);

    private Sounds? Find(string clipName)
    {
        for (int i = 0; i < soundsArray.Length; i++)
            if (string.Equals(soundsArray[i].name, clipName, StringComparison.Ordinal)) return soundsArray[i];
        Log.Warning($"{this}: no sound named \"{clipName}\".");
        return null;
    }

    private static IEnumerator<IWait?> FadeOut(AudioSource source, float duration)
    {
        yield return Wait.Seconds(duration);
        float t = 0f;
        float start = source.Volume;
        while (t <= 1f)
        {
            source.Volume = start + (0f - start) * Math.Clamp(t, 0f, 1f);
            t += Time.DeltaTime;
            yield return null;
        }
        source.Stop();
        source.Volume = start;
    }
}
