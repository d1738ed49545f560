/*
 * Checks how audio sources turn play, stop, pause and level changes into calls on a backend, using
 * one that records them instead of making sound. A source has one main voice, which Play restarts,
 * and a limited number of overlapping one-shots. Voices are numbered from 1 in the order they
 * start, and the tests use those numbers to follow them through the call list and the live set.
 * Clips end by the world's clock, so the tests step time and then compare the calls.
 */
using Lanternfield.Engine.Audio;
using Lanternfield.Engine.Tests.Core;

namespace Lanternfield.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The lengths matter to the timings below: 0.5 s, 0.2 s and 2 s decide which voices are still
    /// live after a given number of frames.
    /// </summary>
    private static readonly AudioClip s_chop = new("chop", 0.5f);
    private static readonly AudioClip s_coin = new("coin", 0.2f);
    private static readonly AudioClip s_wind = new("wind", 2f);

    private sealed class Rig
    {
        public readonly World World;
        public readonly RecordingAudioBackend Backend = new();
        public readonly MemoryLogSink Log = new();

        public Rig()
        {
            World = TestWorld.Create(log: Log);
            // Set before a source exists, so the recorder sees the very first call and its
            // numbering starts at 1.
            World.Audio.Backend = Backend;
        }

        public AudioMixerGroup Group(int index) => World.Audio.Mixer.FindMatchingGroups("Master")[index];

        public AudioSource Source(AudioClip? clip, bool playOnAwake = false, bool loop = false, float volume = 1f, float pitch = 1f)
        {
            // The build scope closes only as the method returns, after the settings below are in
            // place. They belong inside it because PlayOnAwake, Loop and the clip decide what
            // happens when the source starts.
            using (World.BeginBuild())
            {
                var source = new SceneObject("sfx").AddComponent<AudioSource>();
                source.Clip = clip;
                source.PlayOnAwake = playOnAwake;
                source.Loop = loop;
                source.Volume = volume;
                source.Pitch = pitch;
                // The effects group, a child of the master, so both levels act on the voice.
                source.Output = Group(1);
                return source;
            }
        }
    }

    [Fact]
    public void Play_on_awake_starts_on_every_enable_and_disabling_stops()
    {
        var rig = new Rig();
        var looping = rig.Source(s_wind, playOnAwake: true, loop: true);
        var quiet = rig.Source(s_chop);
        rig.World.StepFrames(3, Dt);

        Assert.True(looping.IsPlaying);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(new[] { "play 1 wind" }, rig.Backend.Calls);
        Assert.True(rig.Backend.Live[1].Loop);

        // No step follows: the voice has to stop within the call itself, and the enable below
        // starts a new one just as directly.
        looping.SceneObject.SetActive(false);
        Assert.False(looping.IsPlaying);
        Assert.Empty(rig.Backend.Live);

        looping.SceneObject.SetActive(true);
        Assert.True(looping.IsPlaying);
        // Enabling again starts a new voice, number 2, rather than resuming the stopped one.
        Assert.Equal(new[] { "play 1 wind", "stop 1", "play 2 wind" }, rig.Backend.Calls);
    }

    [Fact]
    public void Play_restarts_the_main_voice_from_the_start()
    {
        var rig = new Rig();
        var source = rig.Source(s_wind);
        source.Play();
        rig.World.StepFrames(30, Dt);
        Assert.Equal(0.5f, source.Time, 3);

        // The old voice is stopped before the new one starts, so the main voice never doubles up
        // with itself.
        source.Play();

        Assert.Equal(0f, source.Time);
        Assert.Equal(new[] { "play 1 wind", "stop 1", "play 2 wind" }, rig.Backend.Calls);
        Assert.Single(rig.Backend.Live);
        Assert.Equal(1, rig.World.Audio.LiveVoiceCount);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice()
    {
        var rig = new Rig();
        var source = rig.Source(s_wind, loop: true);
        source.Play();
        // The one-shot brings its own clip and leaves the source's clip and main voice alone.
        source.PlayOneShot(s_coin);
        rig.World.StepFrames(6, Dt);   // 0.1 s: the first coin is halfway
        source.PlayOneShot(s_coin, 0.5f);

        Assert.Equal(new[] { "coin", "coin", "wind" }, rig.Backend.LiveClips());
        // Three voices are live, but the main one does not count as a one-shot.
        Assert.Equal(2, source.OneShotCount);

        rig.World.StepFrames(9, Dt);   // 0.25 s: the first coin ended, the second not yet
        Assert.Equal(new[] { "coin", "wind" }, rig.Backend.LiveClips());

        // 0.35 s in all. The second coin started at 0.1 s and ended at 0.3 s.
        rig.World.StepFrames(6, Dt);
        Assert.Equal(new[] { "wind" }, rig.Backend.LiveClips());
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_oldest_one_shot_gives_way_past_the_limit()
    {
        var rig = new Rig();
        // Without a clip of its own the source can still play one-shots, which also keeps a main
        // voice out of the counts.
        var source = rig.Source(null);
        // Two more than fit, with no time passing between them, so voices 1 and 2 can leave only
        // by being pushed out and not by reaching their end.
        for (int i = 0; i < AudioSource.MaxOneShots + 2; i++) source.PlayOneShot(s_chop);

        Assert.Equal(AudioSource.MaxOneShots, source.OneShotCount);
        Assert.Equal(AudioSource.MaxOneShots, rig.Backend.Live.Count);
        Assert.False(rig.Backend.Live.ContainsKey(1));
        Assert.False(rig.Backend.Live.ContainsKey(2));
        Assert.True(rig.Backend.Live.ContainsKey(3));
    }

    [Fact]
    public void Stop_and_destroy_stop_every_voice_in_the_backend()
    {
        var rig = new Rig();
        var a = rig.Source(s_wind, loop: true);
        a.Play();
        a.PlayOneShot(s_chop);
        a.PlayOneShot(s_coin);
        var b = rig.Source(s_wind, loop: true);
        b.Play();
        b.PlayOneShot(s_chop);
        // A single frame is shorter than any of the clips, so no voice ends by itself and the
        // stops below come from Stop and Destroy.
        rig.World.Step(Dt);

        a.Stop();
        Assert.False(a.IsPlaying);
        // Stop ends the one-shots together with the main voice.
        Assert.Equal(new[] { "stop 1", "stop 2", "stop 3" }, rig.Backend.Calls.Where(c => c.StartsWith("stop")));

        // Destroying the object must also release its voices, 4 and 5; otherwise the looping one
        // would play on with no source to stop it.
        Component.Destroy(b.SceneObject);
        Assert.Empty(rig.Backend.Live);
        Assert.Equal(0, rig.World.Audio.LiveVoiceCount);

        a.Stop();   // nothing left to stop
        rig.World.StepFrames(2, Dt);
        // Three stops from the first source and two from the second. The repeated Stop adds none.
        Assert.Equal(5, rig.Backend.Calls.Count(c => c.StartsWith("stop")));
    }

    /// <summary>
    /// Duration = 0.5 s ÷ pitch: pitch 2 halves it to 0.25 s, pitch 0.5 doubles it to 1 s. The test
    /// looks 0.05 s before and after that moment, a margin of three frames on either side.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void A_non_looping_clip_ends_after_its_length_over_the_pitch(float pitch, float seconds)
    {
        var rig = new Rig();
        var source = rig.Source(s_chop, pitch: pitch);
        source.Play();

        rig.World.StepSeconds(seconds - 0.05f, Dt);
        Assert.True(source.IsPlaying);
        Assert.Equal(pitch, rig.Backend.Live[1].Pitch);

        rig.World.StepSeconds(0.1f, Dt);
        Assert.False(source.IsPlaying);
        // A clip that runs out is stopped in the backend as well, so its voice is released.
        Assert.Equal(new[] { "play 1 chop", "stop 1" }, rig.Backend.Calls);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_wraps()
    {
        var rig = new Rig();
        var source = rig.Source(s_chop, loop: true);
        source.Play();
        rig.World.StepSeconds(1.6f, Dt);

        Assert.True(source.IsPlaying);
        // 1.6 s is three full passes of 0.5 s and 0.1 s of the fourth. Wrapping must not start a
        // new voice, so the backend sees a single play call.
        Assert.Equal(0.1f, source.Time, 3);
        Assert.Equal(new[] { "play 1 chop" }, rig.Backend.Calls);
    }

    [Fact]
    public void Time_scale_zero_holds_voices_in_the_backend_until_time_moves()
    {
        var rig = new Rig();
        var source = rig.Source(s_chop);
        source.Play();
        rig.World.StepSeconds(0.25f, Dt);

        rig.World.Clock.TimeScale = 0;
        rig.World.StepSeconds(5f, Dt);
        // A voice started at time scale 0 is first played and then paused by the next step, as the
        // order "play 2 coin", "pause 2" below shows.
        source.PlayOneShot(s_coin);   // started while the game stands still
        rig.World.Step(Dt);
        Assert.True(source.IsPlaying);
        Assert.All(rig.Backend.Live.Values, v => Assert.True(v.Paused));

        rig.World.Clock.TimeScale = 1;
        // The chop had 0.25 s left and the coin its full 0.2 s, because the 5 s of stopped time
        // counted for neither.
        rig.World.StepSeconds(0.2f, Dt);
        Assert.Single(rig.Backend.Live);   // the coin has ended, the chop has 0.05 s left
        Assert.All(rig.Backend.Live.Values, v => Assert.False(v.Paused));
        rig.World.StepSeconds(0.1f, Dt);
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "play 1 chop", "pause 1", "play 2 coin", "pause 2", "resume 1", "resume 2", "stop 2", "stop 1" }, rig.Backend.Calls);
    }

    [Fact]
    public void Voices_follow_volume_and_every_mixer_level_in_the_same_frame()
    {
        var rig = new Rig();
        var source = rig.Source(s_wind, loop: true, volume: 0.8f);
        // Half gain, so the main voice gets 0.8 × 0.5 = 0.4 and the one-shot, with its own factor
        // of 0.5, gets 0.2. Both values must be right when the voice starts, before any step.
        rig.Group(1).VolumeDb = -6.0206f;
        source.Play();
        source.PlayOneShot(s_wind, 0.5f);
        Assert.Equal(0.4f, rig.Backend.GainOf(1), 4);
        Assert.Equal(0.2f, rig.Backend.GainOf(2), 4);

        rig.World.Audio.Mixer.SetFloat("Volume", -80f);
        rig.World.Step(Dt);
        Assert.Equal(0f, rig.Backend.GainOf(1));
        Assert.Equal(0f, rig.Backend.GainOf(2));

        rig.World.Audio.Mixer.SetFloat("Volume", 0f);
        // Changing the source's volume also reaches the running one-shot, which keeps its own
        // factor: 0.5 × 0.5 × 0.5 = 0.125.
        source.Volume = 0.5f;
        source.Pitch = 1.5f;
        rig.World.Step(Dt);
        Assert.Equal(0.25f, rig.Backend.GainOf(1), 4);
        Assert.Equal(0.125f, rig.Backend.GainOf(2), 4);
        Assert.Equal(1.5f, rig.Backend.Live[1].Pitch);
    }

    [Fact]
    public void A_source_without_output_plays_at_its_own_volume()
    {
        var rig = new Rig();
        var source = rig.Source(s_chop, volume: 0.7f);
        source.Output = null;
        // With the master silent, a voice still routed through the mixer would have gain 0.
        rig.World.Audio.Mixer.SetFloat("Volume", -80f);
        source.Play();
        rig.World.Step(Dt);

        Assert.Equal(0.7f, rig.Backend.GainOf(1));
    }

    [Fact]
    public void A_disabled_source_or_a_missing_clip_plays_nothing()
    {
        var rig = new Rig();
        var source = rig.Source(s_chop);
        source.Enabled = false;
        source.Play();
        source.PlayOneShot(s_coin);
        var empty = rig.Source(null, playOnAwake: true);
        empty.Play();
        empty.PlayOneShot(null);

        Assert.Empty(rig.Backend.Calls);
        Assert.False(source.IsPlaying);
        // The four direct play calls above leave just two such warnings, so a refused call does
        // not always log one.
        Assert.Equal(2, rig.Log.Count(LogLevel.Warning, "ignored"));
    }

    [Fact]
    public void The_backend_gets_one_update_per_frame_with_sources()
    {
        var rig = new Rig();
        rig.Source(s_chop);
        rig.Source(s_coin);
        rig.World.StepFrames(10, Dt);

        // One update per frame for the whole world, not one per source, which would give 20.
        Assert.Equal(10, rig.Backend.Updates);
    }

    [Fact]
    public void Steady_playback_allocates_nothing()
    {
        // Uses no recording backend here, since adding to its call list would itself allocate.
        var world = TestWorld.Create();
        AudioSource source;
        using (world.BeginBuild())
        {
            source = new SceneObject("sfx").AddComponent<AudioSource>();
            source.Clip = s_wind;
            source.Loop = true;
            source.PlayOnAwake = true;
            source.Output = world.Audio.Mixer.FindMatchingGroups("Master")[1];
        }

        // Varies the source volume and the master level, replays the main voice and adds
        // one-shots. One-shots come every 20 frames, about 0.33 s apart, so a 0.2 s coin ends
        // before the next and voices do not pile up. Calling this local function directly needs no
        // delegate, so the harness adds no garbage of its own.
        void Frame(int i)
        {
            source.Volume = (i % 10) / 10f;
            if (i % 20 == 0) source.PlayOneShot(s_coin);
            if (i % 50 == 0) source.Play();
            world.Audio.Mixer.SetFloat("Volume", i % 2 == 0 ? 0f : -80f);
            world.Step(Dt);
        }

        // Warm-up: first-time allocations, such as growing lists, happen here and stay out of the
        // measurement.
        for (int i = 0; i < 120; i++) Frame(i);
        // Counts this thread only, so tests running on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 240; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Clips_have_a_finite_length()
    {
        // NaN needs its own case, because comparisons such as "less than 0" are false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", float.PositiveInfinity));
    }
}
