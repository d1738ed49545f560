/*
 * Checks that a round ends once: the first call to EndRound decides the outcome and later calls
 * change nothing. Round builds a world with save data and events on one object, then counts the
 * win and loss notifications. The tests compare those counts with what reached the preference
 * store.
 */
using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Frame;

public class GameEventsTests
{
    private sealed class Round : IDisposable
    {
        public readonly FrameTestWorld T;
        public GameEvents Events = null!;
        public int Won, Lost;

        public Round()
        {
            T = new FrameTestWorld(_ =>
            {
                var o = new SceneObject("services");
                o.AddComponent<SaveData>();
                Events = o.AddComponent<GameEvents>();
            }, sceneCount: 5);
            // Events is already set here, because the world's constructor has run the build
            // callback.
            Events.OnPlayerWon += () => Won++;
            Events.OnPlayerLost += () => Lost++;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void WinThenLoseRaisesOnlyTheWinAndAdvancesTheLevelOnce()
    {
        using var r = new Round();

        r.Events.EndRound(true);
        r.Events.EndRound(false);
        r.Events.EndRound(true);

        Assert.Equal(1, r.Won);
        Assert.Equal(0, r.Lost);
        // Nothing was saved beforehand, so one win stores 1; counting the second win as well would
        // store 2.
        Assert.Equal(1, r.T.Prefs.GetInt(PrefKeys.LEVEL, -1));
        Assert.True(r.Events.RoundIsOver);
    }

    [Fact]
    public void LoseRaisesTheLossAndSavesNothing()
    {
        using var r = new Round();
        r.T.Prefs.SetInt(PrefKeys.LEVEL, 2);
        var before = r.T.Prefs.Snapshot();

        r.Events.EndRound(false);
        r.Events.EndRound(true);

        Assert.Equal(0, r.Won);
        Assert.Equal(1, r.Lost);
        Assert.Equal(before, r.T.Prefs.Snapshot());
    }
}
