namespace Lanternfield.Engine.Audio;

/// <summary>
/// A tree of groups under one root, with exposed parameters: names bound to a group's volume in decibels.
/// Group order is depth-first, parents before children, siblings in the order they were added.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The floor: a group at or below this is silent.</summary>
    public const float MinVolumeDb = -80f;

    public const float MaxVolumeDb = 20f;

    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer", string rootGroup = "Master")
    {
        Name = name;
        Root = new AudioMixerGroup(this, rootGroup, null);
    }

    /// <summary>Master, Master/Effects and Master/Ambient, with "Volume" bound to Master.</summary>
    public static AudioMixer CreateGameMixer()
    {
        var mixer = new AudioMixer();
        mixer.AddGroup("Effects");
        mixer.AddGroup("Ambient");
        mixer.Expose("Volume", mixer.Root);
        return mixer;
    }

    public string Name { get; }

    public AudioMixerGroup Root { get; }

    /// <summary>Adds a group under <paramref name="parent"/> (the root when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.Contains('/')) throw new ArgumentException("A group name cannot contain '/'.", nameof(name));
        parent ??= Root;
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent);
        parent.ChildList.Add(group);
        return group;
    }

    /// <summary>Binds <paramref name="parameter"/> to the volume of <paramref name="group"/>, replacing an earlier binding.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in decibels; false (and no change) for an unknown name or NaN.</summary>
    public bool SetFloat(string name, float value)
    {
        if (float.IsNaN(value) || !_exposed.TryGetValue(name, out var group)) return false;
        group.VolumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false for an unknown name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (_exposed.TryGetValue(name, out var group))
        {
            value = group.VolumeDb;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>
    /// Groups whose path is <paramref name="subPath"/> or lies below it, in group order: "Master" gives
    /// the master group, then its sub-groups. Paths match whole names ("Mast" matches nothing); an empty
    /// path matches every group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var results = new List<AudioMixerGroup>();
        FindMatchingGroups(subPath, results);
        return results.ToArray();
    }

    /// <summary>The list form of <see cref="FindMatchingGroups(string)"/>; appends to <paramref name="results"/>.</summary>
    public void FindMatchingGroups(string subPath, List<AudioMixerGroup> results)
    {
        ArgumentNullException.ThrowIfNull(subPath);
        Collect(Root, subPath.Trim('/'), results);
    }

    private static void Collect(AudioMixerGroup group, string subPath, List<AudioMixerGroup> results)
    {
        if (Matches(group.Path, subPath)) results.Add(group);
        var children = group.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], subPath, results);
    }

    private static bool Matches(string path, string subPath) =>
        subPath.Length == 0
        || (path.StartsWith(subPath, StringComparison.Ordinal)
            && (path.Length == subPath.Length || path[subPath.Length] == '/'));

    /// <summary>Decibels to linear gain; the floor and anything below it is exactly 0.</summary>
    public static float DbToLinear(float db) => db <= MinVolumeDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Linear gain to decibels; 0 (or less) gives the floor.</summary>
    public static float LinearToDb(float gain) =>
        gain <= 0 ? MinVolumeDb : MathF.Max(MinVolumeDb, 20f * MathF.Log10(gain));
}
