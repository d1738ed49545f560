/*
 * Checks how the sound manager turns its array of entries into audio sources, plays them by name
 * or index, fades timed plays and follows the saved sound setting. Each test makes entries with
 * SoundRig.Entry and hands them to a SoundRig, whose scene setup gives the entries their sources;
 * the test keeps its references and reads Source from them afterwards. Time passes only when the
 * rig is stepped. What was really sent to the output is read from the rig's voice log, and the
 * master level from its mixer.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Audio;
using Lanternfield.Game.Fx;

namespace Lanternfield.Game.Tests.Fx;

public class SfxManagerTests
{
    [Fact]
    public void CreationGivesEveryEntryItsOwnSourceInTheEffectsGroup()
    {
        // Volume and pitch differ from the defaults of the helper and of a new record, so the
        // checks below show that they were copied to the source.
        var swing = SoundRig.Entry("Swing", volume: 0.5f);
        swing.Pitch = 1.5f;
        var wind = SoundRig.Entry("Wind", loop: true);
        using var rig = new SoundRig([swing, wind]);

        Assert.NotSame(swing.Source, wind.Source);
        var source = swing.Source!;
        Assert.Same(rig.Sfx.SceneObject, source.SceneObject);
        Assert.Same(swing.Clip, source.Clip);
        Assert.Equal(0.5f, source.Volume);
        Assert.Equal(1.5f, source.Pitch);
        Assert.False(source.Loop);
        Assert.True(wind.Source!.Loop);
        Assert.Equal("Master/Effects", source.Output!.Path);
        Assert.Equal("Master/Effects", wind.Source.Output!.Path);
    }

    [Fact]
    public void ANewRecordHasPitchOneAndNothingElse()
    {
        var s = new Sounds();
        Assert.Equal(1f, s.Pitch);
        Assert.Equal(0f, s.Volume);
        Assert.Equal("", s.name);
        Assert.Null(s.Clip);
        Assert.False(s.loop || s.PlayOnAwake);
    }

    /// <summary>
    /// The three ways to play by name. Theories that use this list run once for each, so the lookup
    /// rules are held to be the same for all of them.
    /// </summary>
    public static TheoryData<string> Operations => new() { "Play", "PlayTimed", "PlayOneShot" };

    private static void Invoke(SfxManager sfx, string operation, string name)
    {
        switch (operation)
        {
            case "Play": sfx.Play(name); break;
            case "PlayTimed": sfx.Play(name, 2f); break;
            default: sfx.PlayOneShot(name); break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void NamesAreLookedUpExactlyAndTheFirstOfTwinsWins(string operation)
    {
        var first = SoundRig.Entry("Coin");
        // Shares the entry name with the first but has its own clip name, so the voice log, which
        // records clip names, tells which of the two was played.
        var twin = new Sounds { name = "Coin", Clip = new AudioClip("Twin", 1f), Volume = 1f };
        var lower = new Sounds { name = "coin", Clip = new AudioClip("Lower", 1f), Volume = 1f };
        using var rig = new SoundRig([first, twin, lower]);

        Invoke(rig.Sfx, operation, "Coin");
        rig.Step();

        Assert.Equal(["Coin"], rig.Voices.Started);
        // Also holds for the one-shot case, so IsPlaying on a source has to count one-shots as
        // well as the main clip.
        Assert.True(first.Source!.IsPlaying);
        Assert.False(twin.Source!.IsPlaying);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void AnUnknownNameLogsAndPlaysNothing(string operation)
    {
        var entry = SoundRig.Entry("Coin");
        using var rig = new SoundRig([entry]);
        // Drops whatever was logged while the scene was built, leaving the count below to the
        // lookup alone.
        rig.Log.Lines.Clear();

        Invoke(rig.Sfx, operation, "Missing");
        // Longer than the 2 s hold plus the 1 s fade of the timed variant, so a fade started by
        // mistake would have run its course before the checks.
        rig.StepSeconds(4f);

        Assert.Empty(rig.Voices.Started);
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, "Missing"));
        Assert.Equal(0.8f, entry.Source!.Volume);
    }

    /// <summary>
    /// Only a stored 1 means sound on. The values 0, 2, -1 and a missing key all give the minimum
    /// level, unless save data fills in the missing key.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0f)]
    [InlineData(0, false, AudioMixer.MinVolumeDb)]
    [InlineData(2, false, AudioMixer.MinVolumeDb)]
    [InlineData(-1, false, AudioMixer.MinVolumeDb)]
    [InlineData(null, false, AudioMixer.MinVolumeDb)]
    [InlineData(null, true, 0f)]   // a fresh install's save data switches sound on
    [InlineData(0, true, AudioMixer.MinVolumeDb)]
    public void TheSavedSoundSettingSetsTheMasterLevelBeforeTheFirstFrame(int? stored, bool withSaveData, float expectedDb)
    {
        var entry = SoundRig.Entry("Coin");
        using var rig = new SoundRig([entry], stored, withSaveData);
        rig.Step();

        Assert.Equal(expectedDb, rig.MasterDb);
        rig.Sfx.Play("Coin");
        rig.Step();
        // The gain at the output combines entry volume and master level: 0.8 at 0 dB, and 0 at the
        // minimum level even though the sound was started.
        Assert.Equal(expectedDb == 0f ? 0.8f : 0f, rig.Voices.GainOf("Coin"), 4);
    }

    [Fact]
    public void RestrictSoundsSilencesAndRestoresTheMaster()
    {
        using var rig = new SoundRig([SoundRig.Entry("Coin")]);

        // The argument tells whether sound is allowed: false silences and true restores, the
        // opposite of what the method name suggests.
        rig.Sfx.RestrictSounds(false);
        Assert.Equal(-80f, rig.MasterDb);
        rig.Sfx.RestrictSounds(true);
        Assert.Equal(0f, rig.MasterDb);
    }

    [Fact]
    public void ATimedPlayHoldsFullVolumeThenFadesOverASecondStopsAndRestoresTheVolume()
    {
        var entry = SoundRig.Entry("Truck");
        using var rig = new SoundRig([entry]);
        var source = entry.Source!;

        rig.Sfx.Play("Truck", 2f);
        // With a hold of 2 s the fade runs from 2 s to 3 s. The three checks fall at 1.95 s, just
        // before it, at 2.5 s, where 0.8 has dropped to about 0.4, and at 3.1 s, after the stop.
        rig.StepSeconds(1.95f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume);

        rig.StepSeconds(0.55f);   // half way through the fade
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Volume, 0.3f, 0.5f);
        Assert.InRange(rig.Voices.GainOf("Truck"), 0.3f, 0.5f);

        rig.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);
        Assert.Empty(rig.Voices.Live);
        // The volume is put back after the stop, so the next play of this entry does not start
        // silent.
        Assert.Equal(0.8f, source.Volume);
    }

    [Fact]
    public void AReplayDoesNotCancelTheEarlierFade()
    {
        // A 60 s clip outlasts the test, so a stop can come only from a fade and not from the end
        // of the clip.
        var entry = SoundRig.Entry("Truck", length: 60f);
        using var rig = new SoundRig([entry]);
        var source = entry.Source!;

        rig.Sfx.Play("Truck", 5f);
        rig.StepSeconds(3f);
        // Starts a second routine beside the first. The first fades from 5 s to 6 s and the second
        // from 8 s to 9 s, both on the same source.
        rig.Sfx.Play("Truck", 5f);
        rig.StepSeconds(2.9f);
        Assert.True(source.IsPlaying);
        rig.StepSeconds(1.2f);   // 6.1 s: the first routine has stopped the replayed sound
        Assert.False(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume);

        // Played directly on the source, which starts no new routine, so the stop seen at 9.1 s
        // must come from the second one.
        source.Play();
        rig.StepSeconds(1.8f);   // 7.9 s
        Assert.True(source.IsPlaying);
        rig.StepSeconds(1.2f);   // 9.1 s: the second routine's fade has ended too
        Assert.False(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume);
    }

    [Fact]
    public void WithTheGameStoppedATimedPlayNeverFades()
    {
        var entry = SoundRig.Entry("Truck");
        using var rig = new SoundRig([entry]);

        rig.Sfx.Play("Truck", 0.5f);
        // Stopped after the play call, so the routine is already waiting. At normal speed it would
        // hold 0.5 s, fade and stop at 1.5 s, well within the 5 s stepped here.
        rig.World.Clock.TimeScale = 0f;
        rig.StepSeconds(5f);

        Assert.True(entry.Source!.IsPlaying);
        Assert.Equal(0.8f, entry.Source.Volume);
    }

    [Fact]
    public void OneShotsOverlapOnTheirSourceOrOnAnyGivenSource()
    {
        var coin = SoundRig.Entry("Coin", length: 1f);
        var swing = SoundRig.Entry("Swing", length: 1f);
        using var rig = new SoundRig([coin, swing]);
        var other = new SceneObject("Other").AddComponent<AudioSource>();

        rig.Sfx.PlayOneShot("Coin");
        rig.Sfx.PlayOneShot("Coin");
        // This overload takes an index into the entry array instead of a name: 1 is Swing, played
        // on a source the manager does not own.
        rig.Sfx.PlayOneShot(other, 1);
        rig.Step();

        Assert.Equal(2, coin.Source!.OneShotCount);
        Assert.Equal(1, other.OneShotCount);
        Assert.Equal(["Coin", "Coin", "Swing"], rig.Voices.Started);
    }

    [Fact]
    public void APlayOnAwakeLoopStartsWithTheSceneAndKeepsGoing()
    {
        var wind = SoundRig.Entry("Ambient", length: 2f, loop: true, playOnAwake: true);
        var coin = SoundRig.Entry("Coin", length: 2f);
        using var rig = new SoundRig([wind, coin]);

        // Two and a half lengths of the 2 s clip, so a sound that did not loop would have ended.
        rig.StepSeconds(5f);

        Assert.True(wind.Source!.IsPlaying);
        Assert.False(coin.Source!.IsPlaying);
        // One live voice shows that the loop goes on within a single voice, and that Coin, without
        // play on awake, was not started.
        var voice = Assert.Single(rig.Voices.Live.Values);
        Assert.True(voice.Loop);
    }
}
