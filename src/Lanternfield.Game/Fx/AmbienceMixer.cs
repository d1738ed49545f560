using Lanternfield.Engine;
using Lanternfield.Engine.Audio;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Game.Fx;

/// <summary>
/// Cross-fades the day and night ambience with the cycle. The cycle tweens the ambient light between
/// its day and night colours, so how far along that line the light is tells how deep into night it is;
/// that keeps the sound in step through the transitions without a second clock. Both loops go to the
/// mixer's ambient group.
/// </summary>
public sealed class AmbienceMixer : Behaviour
{
    public SfxManager _sfx = null!;
    public Color _dayColor = new(0.86f, 0.84f, 0.76f);
    public Color _nightColor = new(0.20f, 0.24f, 0.45f);

    /// <summary>When set, its colours are the ends of the fade.</summary>
    public Night.DayNightController? _cycle;

    private AudioSource? _day, _night;
    private float _dayVolume, _nightVolume;

    /// <summary>0 by day, 1 at full night.</summary>
    public float Night { get; private set; }

    protected override void Start()
    {
        for (int i = 0; i < _sfx.soundsArray.Length; i++)
        {
            var s = _sfx.soundsArray[i];
            if (s.Source is null) continue;
            if (s.name == FarmSounds.Ambient) { _day = s.Source; _dayVolume = s.Volume; }
            else if (s.name == FarmSounds.NightAmbient) { _night = s.Source; _nightVolume = s.Volume; }
        }
        if (_day is not null) _sfx.mixerController.SetMixer(MixerController.SoundType.ambient, _day);
        if (_night is not null) _sfx.mixerController.SetMixer(MixerController.SoundType.ambient, _night);
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        var day = _cycle is not null ? _cycle._dayColor : _dayColor;
        var night = _cycle is not null ? _cycle._nightColor : _nightColor;
        Night = Lanternfield.Game.Night.NightLight.Amount(World.Current.Rendering.AmbientLight, day, night);
        if (_day is not null) _day.Volume = _dayVolume * (1f - Night);
        if (_night is not null) _night.Volume = _nightVolume * Night;
    }

}
