/*
 * Checks that game happenings reach the right sounds once FarmFxWiring has connected them. The
 * constructor builds a small farm scene, passes its pieces to the wiring and takes one step. Tests
 * then trigger the HUD, truck, player or ambient light and read what the audio backend recorded.
 * The two ambience loops play from the start, so tests of single sounds read Effects, which leaves
 * them out.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Player;
using Lanternfield.Game.Selling;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Fx;

/// <summary>The farm's effects wired onto the frame services, the player, a HUD and a parked truck.</summary>
public sealed class FarmFxWiringTests : IDisposable
{
    private readonly FrameTestWorld _frame;
    private readonly VoiceLog _voices = new();
    /// <summary>
    /// These fields are filled by the build callback, which finishes before the world's constructor
    /// returns.
    /// </summary>
    private FarmCore _core = null!;
    private FarmFx _fx = null!;
    private UiPanel_Hud _hud = null!;
    private TruckController _truck = null!;

    public FarmFxWiringTests()
    {
        _frame = new FrameTestWorld(w =>
        {
            // The recording backend goes in before anything is wired, so sounds started during
            // set-up are recorded too.
            w.Audio.Backend = _voices;
            var ground = new SceneObject("Ground") { Tag = "Ground" };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(64, 1, 64) });

            var managers = new SceneObject("Managers");
            var events = managers.AddComponent<GameEvents>();
            // The events are set on the service before it is attached, so they are there from the
            // moment it joins the scene.
            var flow = managers.AddComponent(new GameFlowService { gameEvents = events });
            new SceneObject("SaveData").AddComponent<SaveData>();
            var starter = managers.AddComponent(new RoundStarter { gameEvents = events });
            var camera = new SceneObject("Main Camera").AddComponent<Camera>();
            var fx = managers.AddComponent(new FxService { mainCamera = camera });
            new SceneObject("Joystick").AddComponent<OnScreenJoystick>();
            var rig = PlayerPrefab.Build(new Vector3(0, 0, -4));
            flow.PlayerStateMachine = rig.Machine;
            _core = new FarmCore { Managers = managers, Flow = flow, Fx = fx, Events = events, Starter = starter, Player = rig, MainCamera = camera };

            var label = new SceneObject("Coins").AddComponent<UIText>();
            _hud = new SceneObject("Hud").AddComponent(new UiPanel_Hud { collectableTmp = label });
            // Parked and never started: only its callback is used here.
            var truckObject = new SceneObject("Truck");
            // Switched off before the controller is added; the other way round, the controller
            // would join an active object.
            truckObject.SetActive(false);
            _truck = truckObject.AddComponent<TruckController>();

            // Comes last because the wiring takes the finished core, HUD and truck.
            _fx = FarmFxWiring.Build(w, _core, _hud, _truck);
        });
        _frame.Step();
    }

    public void Dispose() => _frame.Dispose();

    private void Step(float seconds) => _frame.World.StepSeconds(seconds, FrameTestWorld.Dt);

    /// <summary>The one-shots started so far; the two ambience loops run underneath from the start.</summary>
    private IEnumerable<string> Effects => _voices.Started.Where(n => !FarmSounds.Loops(n));

    [Fact]
    public void EverySoundIsRegisteredAtItsVolumeAndOnlyTheAmbiencesLoopFromTheStart()
    {
        var sounds = _fx.Sfx.soundsArray;
        Assert.Equal(["Swing", "Collect", "Sell", "Coin", "Upgrade", "Torch", "Truck", "Ambient",
            "Hit", "Chop", "Fell", "Honk", "Step", "NightAmbient"], sounds.Select(s => s.name));
        // Pitch is 1 throughout, and the volume must agree with the table in FarmSounds.
        Assert.All(sounds, s => Assert.Equal((FarmSounds.VolumeOf(s.name), 1f), (s.Volume, s.Pitch)));
        // Step and Hit are left out because this common level of 0.8 is not required of them.
        Assert.All(sounds.Where(s => s.name is not ("Step" or "Hit")), s => Assert.Equal(0.8f, s.Volume));
        Assert.All(sounds, s => Assert.Equal(s.name is "Ambient" or "NightAmbient", s.loop));

        // After ten seconds exactly two voices are live and both loop, so no single sound is left
        // hanging.
        Step(10f);
        Assert.Equal(2, _voices.Live.Count);
        Assert.All(_voices.Live.Values, v => Assert.True(v.Loop));
        // By day only the day ambience is heard; a fresh install has sound on.
        Assert.Equal(0.8f, _voices.GainOf("Ambient"), 4);
        Assert.Equal(0f, _voices.GainOf("NightAmbient"), 4);
        Assert.Same(_fx.Vfx, _core.Fx.vfxManager);
    }

    [Fact]
    public void CoinsComingInJingleAndSpendingThemSoundsTheUpgrade()
    {
        // A positive change gives Coin, zero gives nothing and a negative change gives Upgrade, so
        // three calls leave two sounds.
        _hud.UpdateMoneyText(25f);
        _hud.UpdateMoneyText(0f);
        _hud.UpdateMoneyText(-10f);
        _frame.Step();

        Assert.Equal(["Coin", "Upgrade"], Effects);
    }

    [Fact]
    public void TheTruckSoundsAndHonksWhenItSetsOffNotWhenItParks()
    {
        // Calling the callback directly avoids driving the truck. True is the departure and gives
        // both sounds; false adds none.
        _truck.OnTruckReachInside!(true);
        _truck.OnTruckReachInside!(false);
        _frame.Step();

        Assert.Equal(["Truck", "Honk"], Effects);
    }

    [Fact]
    public void EachCollectedPieceBlips()
    {
        // The callback is null unless something has subscribed, so a missing connection fails at
        // this call.
        _core.Player.Service.OnCollectItem!(0);
        _core.Player.Service.OnCollectItem!(1);
        _frame.Step();

        Assert.Equal(["Collect", "Collect"], Effects);
    }

    [Fact]
    public void EverySwingOfTheAttackClipWhooshesBeforeTheHit()
    {
        var animator = _core.Player.Animator;
        animator.SetBool("Attack", true);
        animator.Play("Attack");
        // Just short of half a swing the whoosh has played, while the kill area is still off.
        Step(PlayerPrefab.SwingLength * 0.45f);
        Assert.Equal(["Swing"], Effects);
        Assert.False(_core.Player.KillArea.ActiveSelf);

        // Altogether 1.45 swing lengths have passed, so the second swing has sounded and a third
        // has not begun.
        Step(PlayerPrefab.SwingLength);
        Assert.Equal(2, _voices.Started.Count(n => n == "Swing"));
    }

    /// <summary>
    /// The gains share 0.8 between them: day gets 0.8 times (1 - night) and night gets 0.8 times
    /// night, so halfway gives 0.4 each.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f, 0f)]
    [InlineData(0.5f, 0.4f, 0.4f)]
    [InlineData(1f, 0f, 0.8f)]
    public void TheDayAndNightAmbiencesCrossFadeWithTheAmbientLight(float night, float dayGain, float nightGain)
    {
        var day = new Engine.Rendering.Color(0.86f, 0.84f, 0.76f);
        var dark = new Engine.Rendering.Color(0.20f, 0.24f, 0.45f);
        // Only the light is changed; the wiring has to work out how dark it is from that colour,
        // between these two ends.
        _frame.World.Rendering.AmbientLight = Engine.Rendering.Color.Lerp(day, dark, night);
        Step(0.1f);
        Assert.Equal(dayGain, _voices.GainOf("Ambient"), 3);
        Assert.Equal(nightGain, _voices.GainOf("NightAmbient"), 3);
        // Loops and single sounds go to separate mixer outputs, which lets the two groups be
        // controlled apart.
        Assert.All(_fx.Sfx.soundsArray.Where(s => s.loop), s => Assert.EndsWith("Ambient", s.Source!.Output!.Path));
        Assert.All(_fx.Sfx.soundsArray.Where(s => !s.loop), s => Assert.EndsWith("Effects", s.Source!.Output!.Path));
    }
}
