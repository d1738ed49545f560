/*
 * Runs the discard area against a small but complete scene of ground, managers, camera, joystick,
 * player rig and trigger capsule, all built by the Walk constructor. A test creates a Walk at a
 * chosen spot, which starts the round and loads seven crops. It then steers with Stick, moves
 * simulated time with Seconds, and reads InArea and CollectibleCounts from the backpack. The time
 * checks bracket the moment of emptying instead of naming an exact frame.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Player;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Backpack;

/// <summary>The discard area with the real character walking on its stick: the bar reads the player's own reader.</summary>
public class PlayerDiscardTests
{
    private static readonly Vector3 AreaAt = new(20.5f, 0f, -5f);

    private sealed class Walk : IDisposable
    {
        public readonly FrameTestWorld T;
        public BackPackController BackPack = null!;
        public PlayerRig Rig = null!;

        public Walk(Vector3 playerAt)
        {
            // Declared outside the build callback because the callback assigns it and StartRound
            // needs it once the world exists.
            GameEvents events = null!;
            T = new FrameTestWorld(_ =>
            {
                var ground = new SceneObject("Ground") { Tag = "Ground" };
                // A box one unit thick centred at -0.5 puts the walking surface at y = 0, and its
                // 64-unit sides reach 32 units each way, which takes in AreaAt.
                ground.Transform.Position = new Vector3(0, -0.5f, 0);
                ground.AddComponent(new BoxCollider { Size = new Vector3(64, 1, 64) });

                var managers = new SceneObject("Managers");
                events = managers.AddComponent<GameEvents>();
                var load = managers.AddComponent<LoadManager>();
                var flow = managers.AddComponent(new GameFlowService { gameEvents = events, LoadManager = load });
                managers.AddComponent<Updater>();
                var starter = managers.AddComponent(new RoundStarter { gameEvents = events });

                var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
                // Thirteen up and nine back gives an angle of about 55.3 degrees, so the 55-degree
                // pitch keeps the player near the middle of the view.
                cam.Transform.Position = playerAt + new Vector3(0, 13, -9);
                cam.Transform.EulerAngles = new Vector3(55, 0, 0);
                managers.AddComponent(new FxService { mainCamera = cam.AddComponent<Camera>() });
                new SceneObject("Joystick").AddComponent<OnScreenJoystick>();

                Rig = PlayerPrefab.Build(playerAt);
                flow.PlayerStateMachine = Rig.Machine;
                // Has to be registered before StartRound is called below, or the rig would miss
                // that start.
                PlayerPrefab.RegisterRoundStart(starter, Rig);

                var discard = new SceneObject("DiscardArea") { Tag = "Garbage" };
                discard.Transform.Position = AreaAt;
                discard.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 1.2f, Height = 4f });
                BackPack = FarmBackpackWiring.Attach(managers, Rig.Root, discard, starter, flow).BackPack;
            });
            events.StartRound();
            T.Step(2);
            // The remainder alternates the two kinds: i = 0, 2, 4, 6 go to kind 0 and 1, 3, 5 to
            // kind 1, hence the [4, 3] expected later.
            for (int i = 0; i < 7; i++) BackPack.AddToPack(i % 2);
        }

        public void Stick(float h, float v) => T.World.Input.KeyboardAxes = new Vector2(h, v);

        public void Seconds(float s) => T.World.StepSeconds(s, FrameTestWorld.Dt);

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void TheCharacterStandingInTheAreaEmptiesTheBackpack()
    {
        using var w = new Walk(AreaAt);
        Assert.Same(w.BackPack, GameFlowService.Instance!.BackPackController);

        // After 0.8 s nothing may be gone and after 1.2 s everything must be, so the emptying
        // falls between the two.
        w.Seconds(0.8f);
        Assert.Equal([4, 3], w.BackPack.CollectibleCounts);
        w.Seconds(0.4f);

        Assert.True(w.BackPack.InArea);
        Assert.Equal([0, 0], w.BackPack.CollectibleCounts);
    }

    [Fact]
    public void WalkingInKeepsTheBarBackUntilTheCharacterStops()
    {
        // Starts 3 units short of the centre, which is 1.8 outside the capsule's 1.2 radius.
        using var w = new Walk(AreaAt - new Vector3(0f, 0f, 3f));

        w.Stick(0f, 1f);
        w.Seconds(0.6f);
        Assert.True(w.BackPack.InArea);
        w.Seconds(0.1f);
        w.Stick(0f, 0f);
        Assert.True(w.BackPack.InArea);
        Assert.Equal(7, w.BackPack.CollectibleCounts[0] + w.BackPack.CollectibleCounts[1]);

        // The wait counts from the stop: 0.8 s at rest still leaves all seven crops, and 1.2 s at
        // rest empties the pack.
        w.Seconds(0.8f);
        Assert.Equal(7, w.BackPack.CollectibleCounts[0] + w.BackPack.CollectibleCounts[1]);
        w.Seconds(0.4f);
        Assert.Equal([0, 0], w.BackPack.CollectibleCounts);
    }
}
