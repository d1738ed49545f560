namespace Lanternfield.Engine.Audio;

/// <summary>
/// The world's audio: the mixer the sources route to and the host's backend that plays their voices.
/// Swap the backend before anything plays; voices already started stay with the old one.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private IAudioBackend _backend = NullAudioBackend.Instance;
    private int _lastVoiceId;
    private int _backendFrame = -1;

    internal AudioSystem(World world) => _world = world;

    /// <summary>The host's player; null restores the silent one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? NullAudioBackend.Instance;
    }

    public AudioMixer Mixer { get; set; } = AudioMixer.CreateGameMixer();

    /// <summary>Voices playing right now, over every source.</summary>
    public int LiveVoiceCount { get; private set; }

    internal int StartVoice(AudioClip clip, float gain, float pitch, bool loop)
    {
        int id = ++_lastVoiceId;
        LiveVoiceCount++;
        _backend.Play(id, clip, gain, pitch, loop);
        return id;
    }

    internal void StopVoice(int id)
    {
        LiveVoiceCount--;
        _backend.Stop(id);
    }

    /// <summary>The first source updated in a frame lets the backend do its frame work.</summary>
    internal void BeginFrame()
    {
        int frame = _world.Clock.FrameCount;
        if (frame == _backendFrame) return;
        _backendFrame = frame;
        _backend.Update();
    }
}
