namespace Lanternfield.Engine.Audio;

/// <summary>
/// A node of an <see cref="AudioMixer"/>. Its volume is in decibels from
/// <see cref="AudioMixer.MinVolumeDb"/> (silence) to <see cref="AudioMixer.MaxVolumeDb"/>; what a voice
/// routed here hears is the product of this group's and every ancestor's linear gain.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> _children = new(2);
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Names from the root down, joined by '/': "Master/Effects".</summary>
    public string Path { get; }

    public AudioMixerGroup? Parent { get; }

    public IReadOnlyList<AudioMixerGroup> Children => _children;

    internal List<AudioMixerGroup> ChildList => _children;

    /// <summary>Decibels, clamped to the mixer's range; NaN is ignored.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            if (float.IsNaN(value)) return;
            _volumeDb = Math.Clamp(value, AudioMixer.MinVolumeDb, AudioMixer.MaxVolumeDb);
        }
    }

    /// <summary>This group's own linear gain.</summary>
    public float Gain => AudioMixer.DbToLinear(_volumeDb);

    /// <summary>The linear gain a voice routed here gets from the mixer: this group's times its ancestors'.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var group = this; group is not null; group = group.Parent) g *= group.Gain;
            return g;
        }
    }

    public override string ToString() => Path;
}
