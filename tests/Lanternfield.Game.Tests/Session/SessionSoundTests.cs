using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Session;
using Lanternfield.Game.Tests.Fx;

namespace Lanternfield.Game.Tests.Session;

/// <summary>
/// The farm is built before the first frame, and its ambience starts as it is built: a player handed to the
/// session only afterwards never heard it (the loop kept playing on the silent player all session).
/// </summary>
public sealed class SessionSoundTests
{
    [Fact]
    public void The_farms_ambience_reaches_the_hosts_player_from_the_first_frame_and_keeps_playing()
    {
        var voices = new VoiceLog();
        var store = SessionFixture.ReturningPlayer();
        var log = new MemoryLogSink();
        SaveCheck.Apply(store, Levels.GameScenes.Build().Count, log);
        using var session = new GameSession(store, new SessionOptions { Seed = SessionFixture.Seed, Audio = voices }, log);
        session.World.RethrowExceptions = true;

        Assert.True(voices.IsPlaying(FarmSounds.Ambient), "started: " + string.Join(", ", voices.Started));
        for (int i = 0; i < 120; i++) session.Step(GameSession.FrameTime);
        Assert.True(voices.IsPlaying(FarmSounds.Ambient));
        Assert.True(voices.GainOf(FarmSounds.Ambient) > 0f);
    }

    [Fact]
    public void Without_a_player_the_session_is_silent_and_plays_on()
    {
        var store = new InMemoryPreferenceStore();
        using var session = new GameSession(store, new SessionOptions { Seed = SessionFixture.Seed }, new MemoryLogSink());
        Assert.Same(Engine.Audio.NullAudioBackend.Instance, session.World.Audio.Backend);
        for (int i = 0; i < 10; i++) session.Step(GameSession.FrameTime);
    }
}
