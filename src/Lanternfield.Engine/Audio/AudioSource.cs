namespace Lanternfield.Engine.Audio;

/// <summary>
/// Plays clips through the world's <see cref="AudioSystem"/>. One main voice (<see cref="Play"/>) and up
/// to <see cref="MaxOneShots"/> overlapping one-shots (<see cref="PlayOneShot"/>; the oldest gives way).
/// Voices run on game time: at a time scale of 0 they are paused in the backend and resume with the game,
/// because every sound of the game is an effect of play. Other time scales do not bend the pitch.
/// A non-looping voice ends after its clip's length divided by the pitch. Disabling, deactivating or
/// destroying the source stops all its voices. Volume, pitch and the mixer's levels reach playing voices
/// in the same frame they change, after routines and tweens.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const int MaxOneShots = 16;
    public const float MaxPitch = 3f;

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float Time;
        public float Scale;
        public float SentGain;
        public float SentPitch;
    }

    private Voice _main;
    private bool _mainPlaying;
    // With the source (at load), so the first one-shot mid-game makes nothing.
    private Voice[]? _shots = new Voice[MaxOneShots];
    private int _shotCount;
    private bool _paused;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed factor, 0 to <see cref="MaxPitch"/>; 0 holds the voices still.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, 0f, MaxPitch);
    }

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group the voices go through; none plays at the source's own volume.</summary>
    public AudioMixerGroup? Output { get; set; }

    /// <summary>True while the main voice or any one-shot plays.</summary>
    public bool IsPlaying => _mainPlaying || _shotCount > 0;

    /// <summary>Seconds into the clip of the main voice; 0 when it is not playing.</summary>
    public float Time => _mainPlaying ? _main.Time : 0f;

    public int OneShotCount => _shotCount;

    /// <summary>Plays <see cref="Clip"/> from its start, cutting the main voice if it was playing.</summary>
    public void Play()
    {
        if (Clip is null || !CanPlay(nameof(Play))) return;
        var audio = World.Current.Audio;
        if (_mainPlaying) audio.StopVoice(_main.Id);
        _main = Begin(audio, Clip, 1f, Loop);
        _mainPlaying = true;
        FollowTimeScale(audio.Backend, _main.Id);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays already.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay(nameof(PlayOneShot))) return;
        if (float.IsNaN(volumeScale) || volumeScale < 0) volumeScale = 0;
        var audio = World.Current.Audio;
        _shots ??= new Voice[MaxOneShots];
        if (_shotCount == MaxOneShots)
        {
            audio.StopVoice(_shots[0].Id);
            RemoveShot(0);
        }
        var shot = Begin(audio, clip, volumeScale, false);
        _shots[_shotCount++] = shot;
        FollowTimeScale(audio.Backend, shot.Id);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        var audio = World.Current.Audio;
        if (_mainPlaying)
        {
            audio.StopVoice(_main.Id);
            _mainPlaying = false;
            _main = default;
        }
        for (int i = 0; i < _shotCount; i++) audio.StopVoice(_shots![i].Id);
        if (_shotCount > 0) Array.Clear(_shots!, 0, _shotCount);
        _shotCount = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    internal override void OnDestroyedInternal() => Stop();

    internal override void SystemUpdate()
    {
        var world = World.Current;
        var audio = world.Audio;
        audio.BeginFrame();
        var backend = audio.Backend;

        bool paused = world.Clock.TimeScale <= 0;
        SetPaused(backend, paused);

        float advance = paused ? 0f : world.Clock.DeltaTime * _pitch;
        float groupGain = Output?.EffectiveGain ?? 1f;

        if (_mainPlaying)
        {
            if (Advance(ref _main, advance, Loop))
            {
                audio.StopVoice(_main.Id);
                _mainPlaying = false;
                _main = default;
            }
            else Push(backend, ref _main, groupGain);
        }

        int n = 0;
        for (int i = 0; i < _shotCount; i++)
        {
            ref var shot = ref _shots![i];
            if (Advance(ref shot, advance, false))
            {
                audio.StopVoice(shot.Id);
                continue;
            }
            Push(backend, ref shot, groupGain);
            if (n != i) _shots[n] = shot;
            n++;
        }
        if (n < _shotCount) Array.Clear(_shots!, n, _shotCount - n);
        _shotCount = n;
    }

    private bool CanPlay(string operation)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{this}: {operation} ignored, the source is disabled or inactive.");
        return false;
    }

    private Voice Begin(AudioSystem audio, AudioClip clip, float scale, bool loop)
    {
        float gain = GainOf(scale, Output?.EffectiveGain ?? 1f);
        var voice = new Voice
        {
            Id = audio.StartVoice(clip, gain, _pitch, loop),
            Clip = clip,
            Scale = scale,
            SentGain = gain,
            SentPitch = _pitch,
        };
        return voice;
    }

    /// <summary>A voice started while the game stands still starts paused, and so do its siblings.</summary>
    private void FollowTimeScale(IAudioBackend backend, int newVoice)
    {
        bool paused = World.Current.Clock.TimeScale <= 0;
        if (paused == _paused)
        {
            if (paused) backend.Pause(newVoice);
        }
        else SetPaused(backend, paused);
    }

    private void SetPaused(IAudioBackend backend, bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        if (_mainPlaying) Hold(backend, _main.Id, paused);
        for (int i = 0; i < _shotCount; i++) Hold(backend, _shots![i].Id, paused);
    }

    /// <summary>Moves a voice on; true when a non-looping voice has reached its end.</summary>
    private static bool Advance(ref Voice voice, float advance, bool loop)
    {
        float length = voice.Clip.Length;
        voice.Time += advance;
        if (voice.Time < length) return false;
        if (!loop) return true;
        voice.Time = length > 0 ? voice.Time % length : 0f;
        return false;
    }

    private void Push(IAudioBackend backend, ref Voice voice, float groupGain)
    {
        float gain = GainOf(voice.Scale, groupGain);
        if (gain != voice.SentGain)
        {
            voice.SentGain = gain;
            backend.SetGain(voice.Id, gain);
        }
        if (_pitch != voice.SentPitch)
        {
            voice.SentPitch = _pitch;
            backend.SetPitch(voice.Id, _pitch);
        }
    }

    private float GainOf(float scale, float groupGain) => _volume * scale * groupGain;

    private static void Hold(IAudioBackend backend, int id, bool paused)
    {
        if (paused) backend.Pause(id);
        else backend.Resume(id);
    }

    private void RemoveShot(int index)
    {
        var shots = _shots!;
        Array.Copy(shots, index + 1, shots, index, _shotCount - index - 1);
        shots[--_shotCount] = default;
    }
}
