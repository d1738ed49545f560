/*
 * Checks the mixer's group tree, its decibel arithmetic and its named parameters, with no world or
 * playback involved. The tests start from the game mixer, whose "Volume" parameter drives the root
 * group, and look groups up by path. A group's effective gain is its own linear gain times that of
 * its ancestors, so a change at the root reaches the groups below it.
 */
using Lanternfield.Engine.Audio;

namespace Lanternfield.Engine.Tests.Audio;

public class AudioMixerTests
{
    private static string[] Paths(AudioMixerGroup[] groups) => groups.Select(g => g.Path).ToArray();

    [Fact]
    public void The_game_mixer_lists_master_then_effects_then_ambient()
    {
        var mixer = AudioMixer.CreateGameMixer();
        var groups = mixer.FindMatchingGroups("Master");

        Assert.Equal(new[] { "Master", "Master/Effects", "Master/Ambient" }, Paths(groups));
        // Index 0 is the root, 1 the effects and 2 the ambient group. Other tests pick groups by
        // these positions, so a changed order would break them too.
        Assert.Same(mixer.Root, groups[0]);
        Assert.All(groups.Skip(1), g => Assert.Same(mixer.Root, g.Parent));
    }

    /// <summary>
    /// A path matches by whole segments counted from the root: "Mast" and "Master/Eff" stop inside
    /// a name, and "Effects" does not start at the root, so they find nothing. A trailing slash
    /// makes no difference, and an empty path finds the whole tree.
    /// </summary>
    [Theory]
    [InlineData("Master", "Master,Master/Effects,Master/Effects/Hits,Master/Effects/Steps,Master/Ambient")]
    [InlineData("Master/Effects", "Master/Effects,Master/Effects/Hits,Master/Effects/Steps")]
    [InlineData("Master/Effects/", "Master/Effects,Master/Effects/Hits,Master/Effects/Steps")]
    [InlineData("Master/Ambient", "Master/Ambient")]
    [InlineData("", "Master,Master/Effects,Master/Effects/Hits,Master/Effects/Steps,Master/Ambient")]
    [InlineData("Mast", "")]
    [InlineData("Master/Eff", "")]
    [InlineData("Effects", "")]
    public void Matching_takes_whole_path_prefixes_depth_first(string subPath, string expected)
    {
        var mixer = AudioMixer.CreateGameMixer();
        var effects = mixer.FindMatchingGroups("Master/Effects")[0];
        // Added after "Ambient" existed, yet expected before it: a group's children are listed
        // ahead of its next sibling.
        mixer.AddGroup("Hits", effects);
        mixer.AddGroup("Steps", effects);

        var found = string.Join(",", Paths(mixer.FindMatchingGroups(subPath)));

        Assert.Equal(expected, found);
    }

    /// <summary>
    /// Gain = 10^(dB ÷ 20), so −20 dB gives 0.1 and −6.0206 dB gives 0.5. Gains above 1 are
    /// allowed, and each row is also converted back.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(20f, 10f)]
    public void Decibels_become_linear_gain(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DbToLinear(db), 4);
        Assert.Equal(db, AudioMixer.LinearToDb(gain), 3);
    }

    [Theory]
    [InlineData(-80f)]
    [InlineData(-120f)]
    [InlineData(float.NegativeInfinity)]
    public void The_floor_and_below_is_exact_silence(float db)
    {
        var mixer = AudioMixer.CreateGameMixer();
        Assert.True(mixer.SetFloat("Volume", db));

        // The formula alone would give 10^(−80 ÷ 20) = 0.0001 at −80 dB, which is still a signal;
        // the floor is cut to exactly 0.
        Assert.Equal(0f, AudioMixer.DbToLinear(db));
        Assert.True(mixer.GetFloat("Volume", out var stored));
        // Lower values, negative infinity included, are accepted but stored as −80.
        Assert.Equal(-80f, stored);
        foreach (var g in mixer.FindMatchingGroups("Master")) Assert.Equal(0f, g.EffectiveGain);
        // Zero gain has no finite logarithm, so the way back returns the floor.
        Assert.Equal(AudioMixer.MinVolumeDb, AudioMixer.LinearToDb(0f));
    }

    [Fact]
    public void A_group_hears_the_product_of_its_own_and_its_ancestors_gains()
    {
        var mixer = AudioMixer.CreateGameMixer();
        var groups = mixer.FindMatchingGroups("Master");
        var hits = mixer.AddGroup("Hits", groups[1]);
        groups[0].VolumeDb = -20f;   // 0.1
        groups[1].VolumeDb = -6.0206f;   // 0.5
        hits.VolumeDb = 20f;   // 10

        Assert.Equal(0.1f, groups[0].EffectiveGain, 5);
        Assert.Equal(0.05f, groups[1].EffectiveGain, 5);
        // 0.1 × 0.5 × 10 = 0.5: the boost on the child makes up for cuts higher up, and products
        // are not limited on the way.
        Assert.Equal(0.5f, hits.EffectiveGain, 4);
        Assert.Equal(0.1f, groups[2].EffectiveGain, 5);

        // Raises the root from −20 dB to 0 dB, so the child's gain becomes 1 × 0.5 × 10 = 5.
        mixer.SetFloat("Volume", 0f);
        Assert.Equal(5f, hits.EffectiveGain, 4);
    }

    [Fact]
    public void Unknown_parameters_and_nan_change_nothing()
    {
        var mixer = AudioMixer.CreateGameMixer();
        // A level other than 0 dB, so that a refused call that still reset the value would show.
        mixer.SetFloat("Volume", -10f);

        // Parameter names are case-sensitive.
        Assert.False(mixer.SetFloat("volume", 0f));
        Assert.False(mixer.SetFloat("Volume", float.NaN));
        Assert.False(mixer.GetFloat("Music", out var missing));
        Assert.Equal(0f, missing);
        Assert.True(mixer.GetFloat("Volume", out var v));
        Assert.Equal(-10f, v);

        // Too high a level is not refused like NaN; it is clamped to the maximum.
        mixer.SetFloat("Volume", 35f);
        mixer.GetFloat("Volume", out v);
        Assert.Equal(AudioMixer.MaxVolumeDb, v);
    }

    [Fact]
    public void Groups_take_single_names_under_a_parent_of_the_same_mixer()
    {
        var mixer = AudioMixer.CreateGameMixer();
        var other = AudioMixer.CreateGameMixer();

        // The slash separates path segments, so a name containing one could not be told apart from
        // a nested group.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("A/B"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup(""));
        // A parent from another mixer is refused even though that mixer has the same group names:
        // it is the object that counts, not its path.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("X", other.Root));
        Assert.Throws<ArgumentException>(() => mixer.Expose("Volume", other.Root));
    }
}
