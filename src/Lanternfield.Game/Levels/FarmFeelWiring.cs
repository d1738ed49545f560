/*
 * Builds the farm's feedback layer on top of a finished core, sound manager and, where present,
 * HUD and truck. Build puts one Feedback hub on the effects service's object and gives that same
 * instance to the particle and camera effects, the coin flyer and the truck handler, so they share
 * one channel. FarmFxWiring.Build calls it last, because it needs the sound manager made there. A
 * null HUD or truck just leaves its part out. Build subscribes handlers and adds components on
 * each call, so it belongs once in a farm's setup.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Models;
using Lanternfield.Game.Selling;

namespace Lanternfield.Game.Levels;

/// <summary>
/// The farm's feel: the feedback hub on the effects service, the shared emitters and camera shake,
/// the day/night ambience fade, and the coin text flying into the HUD.
/// </summary>
public static class FarmFeelWiring
{
    public const int CoinLabels = 4;

    /// <summary>With the debug flag: switch to the next phase of the day at once.</summary>
    public const Engine.Input.Key PhaseKey = Engine.Input.Key.F7;

    /// <summary>
    /// Build hands this very array to FeelEffects. The readonly keyword fixes the reference, not
    /// the elements, so writing to an entry would change the colours in use.
    /// </summary>
    public static readonly Color[] KindColors =
    [
        Palette.Leaf,                 // apple plants throw leaves
        Palette.Wheat,
        Palette.WoodLight,
    ];

    public static readonly Color CoinTextColor = Color.FromBytes(255, 222, 90);

    public static Feedback Build(FarmCore core, FarmFx fx, UiPanel_Hud? hud, TruckController? truck)
    {
        var feedback = core.Fx.SceneObject.AddComponent<Feedback>();
        // Stored on the service so that code holding only core.Fx reaches the same hub that is
        // passed around below.
        core.Fx.feedback = feedback;

        var root = new SceneObject("FeelFx");
        // The four emitters are created while this initializer runs, so the component already
        // holds them when it is added to the root. Their gravity sets them apart: chips at 1.1
        // drop fast, dust at -0.05 drifts slightly upward, the trail at 0 keeps its height.
        root.AddComponent(new FeelEffects
        {
            _feedback = feedback,
            _sfx = fx.Sfx,
            _camera = core.MainCamera,
            _player = core.Player.Root.Transform,
            _chips = Emitter(root, "Chips", new ParticleRange(0.4f, 0.8f), new ParticleRange(2.5f, 4.5f), new ParticleRange(0.1f, 0.2f), 1.1f, ParticleShape.Hemisphere, 0.25f, 96),
            _dust = Emitter(root, "Dust", new ParticleRange(0.35f, 0.6f), new ParticleRange(0.3f, 0.8f), new ParticleRange(0.25f, 0.45f), -0.05f, ParticleShape.Hemisphere, 0.15f, 64, new Color(0.86f, 0.78f, 0.6f, 0.55f)),
            _trail = Emitter(root, "Trail", new ParticleRange(0.2f, 0.3f), new ParticleRange(0f, 0.15f), new ParticleRange(0.12f, 0.2f), 0f, ParticleShape.Sphere, 0.02f, 128),
            _burst = Emitter(root, "Burst", new ParticleRange(0.6f, 1.0f), new ParticleRange(3f, 6f), new ParticleRange(0.15f, 0.3f), 0.5f, ParticleShape.Hemisphere, 0.5f, 96, Color.FromBytes(255, 226, 110)),
            _kindColors = KindColors,
        });

        // The day sky is read from the clear colour at this moment, so Build must run while that
        // colour is still the daytime one.
        if (World.Current.Objects.FindByName(FarmNames.Sun) is { } sun)
            sun.AddComponent(new Night.SunPath
            {
                _dayEuler = FarmLevel.SunEuler,
                _light = sun.GetComponent<Light>(),
                _cycle = core.Flow.DayNightController,
                _daySky = World.Current.Rendering.ClearColor,
            });

        fx.Sfx.SceneObject.AddComponent(new AmbienceMixer { _sfx = fx.Sfx, _cycle = core.Flow.DayNightController });

        if (hud is not null && FindUnder(hud.SceneObject.Transform, "Coin Icon") is { } coinIcon)
        {
            // The counter text joins the list only if the HUD has one, which keeps null out of the
            // array.
            var punch = hud.collectableTmp is { } text ? new[] { coinIcon, text.Transform } : new[] { coinIcon };
            hud.SceneObject.AddComponent(new CoinFlyer
            {
                _feedback = feedback,
                _camera = core.MainCamera,
                _target = RectTransform.Of(coinIcon.SceneObject),
                _hud = hud,
                _punch = punch,
                _labels = CoinFlyer.BuildLabels(hud.SceneObject, CoinLabels, CoinTextColor),
            });
        }

        // Developers (and screenshots) skip to the next phase of the day instead of waiting for it.
        if (LaunchFlags.Debug && core.Flow.DayNightController is { } cycle)
        {
            var key = root.AddComponent(new Utilities.KeyHandler { key = PhaseKey });
            key.onKeyDown!.Add(() =>
            {
                // The controller's object may be inactive; it is switched on first so that
                // StartDayTime runs on an active one.
                if (!cycle.SceneObject.ActiveSelf) cycle.SceneObject.SetActive(true);
                cycle.StartDayTime();
            });
        }

        // The position is read when the event fires, not now, so the feedback lands where the
        // truck is at that time.
        if (truck is not null)
            truck.OnTruckReachInside += inside =>
            {
                if (!inside) feedback.TruckLeft(truck.Transform.Position);
            };
        return feedback;
    }

    /// <summary>The first object of that name anywhere under <paramref name="t"/>: the HUD lays its counters out in chips.</summary>
    private static Transform? FindUnder(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            // A child is tested before its own children, but its whole branch is searched before
            // the next sibling, so a match deep in the first child wins over a direct second
            // child. The starting transform itself is not tested.
            if (c.SceneObject.Name == name) return c;
            if (FindUnder(c, name) is { } deeper) return deeper;
        }
        return null;
    }

    private static ParticleSystem Emitter(SceneObject parent, string name, ParticleRange life, ParticleRange speed, ParticleRange size,
        float gravity, ParticleShape shape, float radius, int max, Color? color = null)
    {
        var o = new SceneObject(name, parent.Transform);
        // Hemispheres open along the emitter's forward axis: turn it to face up.
        o.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        // With no loop, no play on awake and a zero rate, the system stays idle until told to
        // emit. The seed comes from the name's length and the cap, for Dust 4 * 7919 + 64 = 31740,
        // so it is the same at every start.
        return o.AddComponent(new ParticleSystem
        {
            Loop = false,
            PlayOnAwake = false,
            Duration = 1f,
            EmissionRate = 0f,
            StartLifetime = life,
            StartSpeed = speed,
            StartSize = size,
            StartColor = color ?? Color.White,
            GravityModifier = gravity,
            Shape = shape,
            ShapeRadius = radius,
            MaxParticles = max,
            Random = new SeededRandom((ulong)name.Length * 7919UL + (ulong)max),
        });
    }
}
