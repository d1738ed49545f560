/*
 * Checks when the start-of-round callbacks run and in what order. Callbacks are registered on a
 * RoundStarter under a slot, then a GameEvents signal sets them off. The starter finds its events
 * either in its own gameEvents field or, in the first test, with that field unset, through the
 * GameFlowService in the scene.
 */
using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Frame;

public class RoundStarterTests
{
    [Fact]
    public void RunsSlotsInOrderWhateverTheRegistrationOrderAndOnlyOnce()
    {
        GameEvents events = null!;
        RoundStarter starter = null!;
        using var t = new FrameTestWorld(_ =>
        {
            var o = new SceneObject("flow");
            var flow = o.AddComponent<GameFlowService>();
            events = o.AddComponent<GameEvents>();
            flow.gameEvents = events;
            starter = new SceneObject("round").AddComponent<RoundStarter>();
        });
        // Registration is deliberately shuffled, and two slots get two callbacks, so slot order
        // and order within a slot are both visible.
        var ran = new List<string>();
        starter.Register(RoundStartSlot.Tutorial, () => ran.Add("tutorial"));
        starter.Register(RoundStartSlot.Level, () => ran.Add("places"));
        starter.Register(RoundStartSlot.BackPack, () => ran.Add("backpack"));
        starter.Register(RoundStartSlot.Controllers, () => ran.Add("player"));
        starter.Register(RoundStartSlot.Upgrades, () => ran.Add("upgrades"));
        starter.Register(RoundStartSlot.Controllers, () => ran.Add("torch"));
        starter.Register(RoundStartSlot.Level, () => ran.Add("torches"));
        starter.Register(RoundStartSlot.LoadValues, () => ran.Add("load"));
        // Stepping the world must not start the round; the callbacks wait for the event.
        t.Step(3);
        Assert.Empty(ran);

        // The event is raised directly and then again through StartRound, so a starter without a
        // run-once guard would list the names twice.
        events.OnGameStarted!.Invoke();
        events.StartRound();

        // Slots run as LoadValues, Controllers, Upgrades, BackPack, Level, Tutorial. Inside a slot
        // registration order holds: player before torch, places before torches.
        Assert.Equal(["load", "player", "torch", "upgrades", "backpack", "places", "torches", "tutorial"], ran);
        Assert.True(starter.HasRun);
    }

    [Fact]
    public void FollowsItsOwnEventsWhenSetAndReportsWhenItHasNone()
    {
        GameEvents events = null!;
        RoundStarter followed = null!;
        using var t = new FrameTestWorld(_ =>
        {
            events = new SceneObject("events").AddComponent<GameEvents>();
            followed = new SceneObject("round").AddComponent<RoundStarter>();
            followed.gameEvents = events;
            // This starter has no events of its own and the scene has no GameFlowService, so it
            // accounts for the one expected error.
            new SceneObject("orphan").AddComponent<RoundStarter>();
        });
        int runs = 0;
        followed.Register(RoundStartSlot.LoadValues, () => runs++);

        events.Initialize();

        Assert.Equal(1, runs);
        Assert.Equal(1, t.Log.Count(LogLevel.Error, "no GameEvents"));
    }
}
