namespace Lanternfield.Engine.Audio;

/// <summary>
/// The host's sound player. A voice is one playing copy of a clip, named by an id the engine never
/// reuses. The engine times every voice itself and calls <see cref="Stop"/> when one ends, so a
/// backend need not report back. Gains are linear (0 is silence) and already include the mixer.
/// </summary>
public interface IAudioBackend
{
    void Play(int voiceId, AudioClip clip, float gain, float pitch, bool loop);

    void Stop(int voiceId);

    void SetGain(int voiceId, float gain);

    void SetPitch(int voiceId, float pitch);

    /// <summary>Holds a voice where it is (the game's time scale is 0).</summary>
    void Pause(int voiceId);

    /// <summary>Lets a held voice go on; a voice that is not held is left as it is.</summary>
    void Resume(int voiceId);

    /// <summary>Once per frame in which any source was updated, before the sources push their voices.</summary>
    void Update();
}

/// <summary>Plays nothing: headless runs and tests.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public void Play(int voiceId, AudioClip clip, float gain, float pitch, bool loop) { }

    public void Stop(int voiceId) { }

    public void SetGain(int voiceId, float gain) { }

    public void SetPitch(int voiceId, float pitch) { }

    public void Pause(int voiceId) { }

    public void Resume(int voiceId) { }

    public void Update() { }
}
