/*
 * Builds a small world with a sound manager and mixer controller for the sound tests, and routes
 * its audio into a VoiceLog. The constructor stores the setting first and then creates the scene
 * inside the world's setup callback. Tests drive time through the step methods and dispose the rig
 * at the end.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Audio;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Fx;

/// <summary>A sound manager and its mixer controller on one object, playing into a <see cref="VoiceLog"/>.</summary>
internal sealed class SoundRig : IDisposable
{
    public static readonly string SoundKey = PrefKeys.GetSettingPrefKey(PrefKeys.PrefSettings.Sound);

    private readonly FrameTestWorld _frame;

    public SfxManager Sfx { get; private set; } = null!;
    public VoiceLog Voices { get; } = new();

    /// <summary>
    /// A null storedSound leaves the key unwritten, as on a first start.
    /// </summary>
    public SoundRig(Sounds[] sounds, int? storedSound = 1, bool withSaveData = false)
    {
        var prefs = new InMemoryPreferenceStore();
        if (storedSound is int s) prefs.SetInt(SoundKey, s);
        _frame = new FrameTestWorld(w =>
        {
            // Set before the sources exist, so sounds that play on awake reach the log too.
            w.Audio.Backend = Voices;
            if (withSaveData) new SceneObject("save").AddComponent<SaveData>();
            var o = new SceneObject("Sfx");
            o.AddComponent(new MixerController { masterMixer = w.Audio.Mixer });
            Sfx = o.AddComponent(new SfxManager { soundsArray = sounds });
        }, prefs: prefs);
    }

    public World World => _frame.World;
    public MemoryLogSink Log => _frame.Log;
    public AudioMixer Mixer => World.Audio.Mixer;

    public float MasterDb
    {
        get
        {
            // Fails when the mixer has no such parameter, so a missing one is not mistaken for 0
            // dB.
            Assert.True(Mixer.GetFloat("Volume", out float db));
            return db;
        }
    }

    public void Step(int frames = 1) => _frame.Step(frames);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, FrameTestWorld.Dt);

    public static Sounds Entry(string name, float length = 10f, float volume = 0.8f, bool loop = false, bool playOnAwake = false) =>
        new() { name = name, Clip = new AudioClip(name, length), Volume = volume, loop = loop, PlayOnAwake = playOnAwake };

    public void Dispose() => _frame.Dispose();
}
