/*
 * Creates the farm's sound manager, mixer and particle templates, then hooks sounds to the attack
 * animation, item pickup, coin balance and truck. Build makes the sound manager first because the
 * handlers capture it, and stores the particle manager on core.Fx. It then bundles the three in a
 * FarmFx and passes that to FarmFeelWiring.Build, which adds the feedback layer. HUD and truck are
 * optional, and without them their sounds are not hooked up. Each call subscribes again, so a
 * second call on the same core would double the sounds.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Player;
using Lanternfield.Game.Selling;

namespace Lanternfield.Game.Levels;

/// <summary>What the effects wiring built.</summary>
public sealed record FarmFx(SfxManager Sfx, MixerController Mixer, VfxManager Vfx);

/// <summary>The sound manager with its sources and mixer, the particle templates, and the sounds' triggers.</summary>
public static class FarmFxWiring
{
    /// <summary>
    /// This and CropLossIndex are positions in the _particles array filled by Build, so the
    /// constants and the array order must change together.
    /// </summary>
    public const int DarkAuraIndex = 0;
    public const int CropLossIndex = 1;

    /// <summary>The whoosh starts a little before the hit volume comes on.</summary>
    public const float SwingSoundAt = PlayerPrefab.HitOn * 0.6f;

    /// <summary>The aura's root points its cone up, like the player's particle rotation.</summary>
    public static readonly Vector3 AuraEuler = new(-90, 0, 0);

    public static readonly Color AuraColor = new(0.22f, 0.08f, 0.34f, 0.85f);
    public static readonly Color CropLossColor = new(0.95f, 0.78f, 0.28f, 1f);

    public static FarmFx Build(World world, FarmCore core, UiPanel_Hud? hud = null, TruckController? truck = null)
    {
        var sfxObject = new SceneObject("Sfx");
        var mixer = sfxObject.AddComponent(new MixerController { masterMixer = world.Audio.Mixer });
        var sfx = sfxObject.AddComponent(new SfxManager { soundsArray = BuildSounds() });

        // The two builders are passed as methods, not called here. The aura's rotation is given
        // beside its template as well as set on its root, both from AuraEuler, so change it there.
        var vfx = new SceneObject("Vfx").AddComponent(new VfxManager
        {
            _particles =
            [
                new ParticleTemplate(new Template("DarkAura", BuildDarkAura), MathUtil.FromEuler(AuraEuler)),
                new ParticleTemplate(new Template("CropLoss", BuildCropLoss)),
            ],
        });
        core.Fx.vfxManager = vfx;

        // The player's animator must already have its graph, or this line throws.
        core.Player.Animator.Graph!.AddEvent("Attack", SwingSoundAt, () => sfx.PlayOneShot(FarmSounds.Swing));
        core.Player.Service.OnCollectItem += _ => sfx.PlayOneShot(FarmSounds.Collect);
        if (hud is not null) BindCoins(hud, sfx);
        if (truck is not null)
            truck.OnTruckReachInside += inside =>
            {
                // The event reports both directions; only false, the truck leaving, makes a sound.
                if (!inside) sfx.PlayOneShot(FarmSounds.Truck);
            };
        var fx = new FarmFx(sfx, mixer, vfx);
        // The returned hub can be ignored here because the call also stores it in
        // core.Fx.feedback.
        FarmFeelWiring.Build(core, fx, hud, truck);
        return fx;
    }

    /// <summary>Coins coming in jingle; the balance only falls when an upgrade is bought.</summary>
    private static void BindCoins(UiPanel_Hud hud, SfxManager sfx)
    {
        // Starting from the current balance keeps the first update from being compared with zero,
        // which would jingle for money already there.
        float last = hud.Coin;
        hud.OnUpdateCoin += balance =>
        {
            // Going from 50 to 70 plays the coin sound, 70 to 30 the upgrade sound, and an update
            // that leaves 70 at 70 stays silent.
            if (balance > last) sfx.PlayOneShot(FarmSounds.Coin);
            else if (balance < last) sfx.PlayOneShot(FarmSounds.Upgrade);
            // Updated after every event, silent ones too, so the next comparison is with the
            // latest balance. The variable lives on in the handler's closure.
            last = balance;
        };
    }

    private static Sounds[] BuildSounds()
    {
        var clips = FarmSounds.Clips;
        var sounds = new Sounds[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            // One answer sets both loop and PlayOnAwake: looping clips start by themselves, the
            // others wait to be played.
            bool loop = FarmSounds.Loops(clips[i].Name);
            sounds[i] = new Sounds
            {
                name = clips[i].Name,
                Clip = clips[i],
                Volume = FarmSounds.VolumeOf(clips[i].Name),
                Pitch = 1f,
                PlayOnAwake = loop,
                loop = loop,
            };
        }
        return sounds;
    }

    /// <summary>A one-second puff of dark motes rising around the character.</summary>
    public static SceneObject BuildDarkAura()
    {
        var root = new SceneObject("DarkAura");
        root.Transform.LocalEulerAngles = AuraEuler;
        // Forty motes a second for one second gives about 40 in all, under the cap of 64. The last
        // ones, living up to 0.9 seconds, are gone about 1.9 seconds after the start.
        var system = root.AddComponent(new ParticleSystem
        {
            Loop = false,
            Duration = 1f,
            EmissionRate = 40f,
            StartLifetime = new ParticleRange(0.5f, 0.9f),
            StartSpeed = new ParticleRange(0.6f, 1.4f),
            StartSize = new ParticleRange(0.15f, 0.3f),
            StartColor = AuraColor,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.6f,
            ConeAngle = 30f,
            MaxParticles = 64,
        });
        root.AddComponent(new OneShotEffect { _particleSystem = system });
        return root;
    }

    /// <summary>A burst of wheat-coloured bits that fall back to the ground.</summary>
    public static SceneObject BuildCropLoss()
    {
        var root = new SceneObject("CropLoss");
        var system = root.AddComponent(new ParticleSystem
        {
            Loop = false,
            Duration = 0.1f,
            EmissionRate = 0f,
            StartLifetime = new ParticleRange(0.7f, 1.2f),
            StartSpeed = new ParticleRange(2f, 4f),
            StartSize = new ParticleRange(0.12f, 0.22f),
            StartColor = CropLossColor,
            GravityModifier = 0.6f,
            Shape = ParticleShape.Hemisphere,
            ShapeRadius = 0.3f,
            MaxParticles = 32,
        });
        // The rate is zero, so this burst at time 0 supplies the whole effect. Its 24 bits fit
        // under the cap of 32; a bigger burst needs MaxParticles raised with it.
        system.Bursts.Add(new ParticleBurst(0f, 24));
        root.AddComponent(new OneShotEffect { _particleSystem = system });
        return root;
    }
}
