using Lanternfield.Engine;
using Lanternfield.Engine.Audio;

namespace Lanternfield.Game.Fx;

/// <summary>Routes sources to the mixer's groups and switches the master level.</summary>
public sealed class MixerController : Behaviour
{
    public enum SoundType
    {
        effect = 0,
        ambient = 1,
    }

    public const string MasterPath = "Master";
    public const string VolumeParameter = "Volume";
    public const float FullLevelDb = 0f;
    public const float SilentLevelDb = AudioMixer.MinVolumeDb;

    public AudioMixer masterMixer = null!;

    private readonly List<AudioMixerGroup> _groups = new(4);

    /// <summary>Position 0 of the "Master" groups is the master itself, then effects, then ambient.</summary>
    public void SetMixer(SoundType soundType, AudioSource src)
    {
        if (soundType != SoundType.effect && soundType != SoundType.ambient) return;
        _groups.Clear();
        masterMixer.FindMatchingGroups(MasterPath, _groups);
        src.Output = _groups[soundType == SoundType.effect ? 1 : 2];
        _groups.Clear();
    }

    public void RestrictMaster(bool active) =>
        masterMixer.SetFloat(VolumeParameter, active ? FullLevelDb : SilentLevelDb);

    /// <summary>The effects group's level for a volume of 0 to 100 percent: 100 is 0 dB, 0 the mixer's floor.</summary>
    public void SetEffectsVolume(int percent)
    {
        _groups.Clear();
        masterMixer.FindMatchingGroups(MasterPath, _groups);
        if (_groups.Count > 1) _groups[1].VolumeDb = AudioMixer.LinearToDb(Math.Clamp(percent, 0, 100) / 100f);
        _groups.Clear();
    }
}
