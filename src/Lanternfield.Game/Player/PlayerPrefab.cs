/*
 * Assembles the player as one tree of objects and hands the level a rig of references into it.
 * Build creates the body and the trigger volumes first, then the input chain, the state machine
 * and the service that refer to them, and last the animator graph, whose events call the service
 * to switch the hit volume during a swing. RegisterRoundStart comes after Build, because it takes
 * its operations from the finished rig. Volumes that must turn with the character hang on the
 * model; the others hang on the root.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Animation;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest.Pickup;
using Lanternfield.Game.Models;

namespace Lanternfield.Game.Player;

/// <summary>The objects of the built player, for the level and tests to wire further.</summary>
public sealed class PlayerRig
{
    public required SceneObject Root { get; init; }
    public required Transform Model { get; init; }
    public required CharacterModel Character { get; init; }
    public required SceneObject Hand { get; init; }
    public required SceneObject Axe { get; init; }
    public required SceneObject Wood { get; init; }
    public required SceneObject Torch { get; init; }
    public required SceneObject ReachArea { get; init; }
    public required SceneObject KillArea { get; init; }
    public required SceneObject Collector { get; init; }
    public required Transform CollectPoint { get; init; }
    public required SceneObject HandLight { get; init; }
    /// <summary>
    /// Build subscribes nothing to this relay, so contacts with dark areas and lights have no
    /// effect until the rig's user adds handlers.
    /// </summary>
    public required TriggerCrasher DarkRelay { get; init; }
    public required Transform TorchPutPoint { get; init; }
    public required Transform ParticleRot { get; init; }
    public required PlayerService Service { get; init; }
    public required PlayerStateMachine Machine { get; init; }
    public required Animator Animator { get; init; }
}

/// <summary>
/// Builds the player character: the mover, the state machine and input chain, the reach and hit
/// volumes, the collector and the hand. Visual models are added by the level.
/// </summary>
public static class PlayerPrefab
{
    /// <summary>Swing clip: 0.6 s at "MultiplierAttack" 1, hit volume on at 0.30 s and off at 0.42 s.</summary>
    public const float SwingLength = 0.6f;
    /// <summary>
    /// Events are placed by fraction of the clip, so the window keeps its place at any attack
    /// speed: 0.30 / 0.6 = 0.5 and 0.42 / 0.6 = 0.7. CharacterAnimation brings the arm down between
    /// 0.35 and 0.6, so the hit starts during the strike and ends early in the recovery.
    /// </summary>
    public const float HitOn = 0.30f / SwingLength;
    public const float HitOff = 0.42f / SwingLength;

    public static PlayerRig Build(Vector3 position)
    {
        var root = new SceneObject("Player") { Tag = "Player" };
        root.Transform.Position = position;
        // The centre sits at half the height, which puts the mover's foot at the root's origin;
        // the position given to Build is therefore a point on the ground.
        var mover = root.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });

        var character = CharacterModel.Build(root.Transform, "Model");
        var model = character.Root;
        var hand = character.Hand;
        var handCapacity = hand.AddComponent(new CapacityAdjuster { _maxCapacity = 1 });
        var axe = character.Axe;
        var wood = character.Wood;
        var torch = character.Torch;

        // A child of the model, so it follows the way the character faces. With its centre 0.7
        // ahead and a radius of 1.4 it reaches 2.1 in front and 0.7 behind.
        var reach = new SceneObject("ReachArea", model.Transform) { Tag = "Reach" };
        reach.Transform.LocalPosition = new Vector3(0, 0.5f, 0.7f);
        reach.AddComponent(new SphereCollider { Radius = 1.4f, IsTrigger = true });
        var reachRelay = reach.AddComponent(new TriggerCrasher { Tags = new[] { "Crop", "Tree" } });
        // Nested in the reach volume, so switching the reach off, as CollidersController does on
        // movement, also takes the hit volume out of play. It starts off and waits for the swing
        // event at HitOn.
        var kill = new SceneObject("KillArea", reach.Transform) { Tag = "Hammer" };
        kill.AddComponent(new BoxCollider { Size = new Vector3(3f, 1.2f, 3f), IsTrigger = true });
        kill.SetActive(false);
        var torchPut = new SceneObject("TorchPutPoint", model.Transform);
        torchPut.Transform.LocalPosition = new Vector3(0, 0, 0.8f);

        var collector = new SceneObject("Collector", root.Transform) { Tag = "Collector" };
        collector.AddComponent(new SphereCollider { Radius = 2.5f, IsTrigger = true });
        var collectPoint = new SceneObject("CollectPoint", collector.Transform);
        collectPoint.Transform.LocalPosition = new Vector3(0, 1.2f, -0.4f);
        collector.AddComponent(new CollectController { _target = collectPoint.Transform });

        var handLight = new SceneObject("HandLight", root.Transform) { Tag = "Light" };
        // Scale 5 on a collider of radius 0.5 gives a lit radius of 2.5, so resizing this object
        // resizes the area it covers.
        handLight.Transform.LocalScale = new Vector3(5f);
        handLight.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        handLight.SetActive(false);

        // Reports the dark areas and the torch lights, the hand's own light included.
        var darkSensor = new SceneObject("Sensor_Dark", root.Transform);
        darkSensor.Transform.LocalPosition = new Vector3(0, 1f, 0);
        darkSensor.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        var darkRelay = darkSensor.AddComponent(new TriggerCrasher { Tags = ["Dark", "Light"] });

        var particleRot = new SceneObject("ParticleRot", root.Transform);
        particleRot.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);

        // These share the root because JoystickInput finds PlayerInput with GetComponent on its
        // own object. It then publishes each direction through PlayerInput, and JoyStickReader
        // keeps the latest one.
        var input = root.AddComponent<PlayerInput>();
        var reader = root.AddComponent<JoyStickReader>();
        root.AddComponent<JoystickInput>();
        var reachList = root.AddComponent(new EnemyDistanceController { _triggerCrasher = reachRelay });
        var animator = root.AddComponent<Animator>();
        var animatorController = root.AddComponent(new PlayerAnimatorController { _animator = animator, _baseAttackSpeed = 1f });
        // Created here but attached further down, since the service needs a reference to it; both
        // have their fields filled before they join the root.
        var machine = new PlayerStateMachine
        {
            _baseCharacterSpeed = 250f,
            _attackSpeed = 100f,
            ChangeJoystickToAnimSpeedRatio = 1f,
            _staticAttackAnimationTime = SwingLength,
            Character = model.Transform,
            _enemyDistanceController = reachList,
            JoyStickReader = reader,
            _characterController = mover,
        };
        var service = new PlayerService
        {
            _axe = axe,
            _wood = wood,
            _torch = torch,
            _torchMask = handLight,
            _currentWeapon = axe,
            _handCapacityController = handCapacity,
            _killArea = kill,
            _playerAnimator = animatorController,
            playerInput = input,
            _enemyDistanceController = reachList,
            _playerStateMachine = machine,
            _dangerArea = reach,
            _particeleRot = particleRot.Transform,
        };
        root.AddComponent(service);
        root.AddComponent(machine);
        root.AddComponent(new CharacterAnimation { _animator = animator, _model = character });
        root.AddComponent(new BackpackBags { _backpack = character.Backpack.Transform });
        // Its Start uses PlayerService.Instance without a null check, so the service must be in
        // place by then.
        root.AddComponent(new CollidersController
        {
            _collectorColldier = collector,
            _dangerDetector = reach,
            _woodCollector = collector,
        });

        // The names are a contract: CharacterAnimation asks for the state "Attack", and
        // PlayerAnimatorController writes "MultiplierAttack". Attack loops while its flag stays
        // true, so each pass raises both events again and gives one hit window per swing.
        animator.Graph = new AnimatorGraph()
            .DefineFloat("MultiplierAttack", 1f)
            .AddState("Locomotion", 0.8f)
            .AddState("Attack", SwingLength, speedParameter: "MultiplierAttack", loop: true)
            .AddTransition("Locomotion", "Attack", when: "Attack", equals: true)
            .AddTransition("Attack", "Locomotion", when: "Attack", equals: false)
            .AddEvent("Attack", HitOn, service.ActivateHammerCollider)
            .AddEvent("Attack", HitOff, service.DeactiveHammerCollider);

        return new PlayerRig
        {
            Root = root, Model = model.Transform, Character = character, Hand = hand, Axe = axe, Wood = wood, Torch = torch,
            ReachArea = reach, KillArea = kill, Collector = collector, CollectPoint = collectPoint.Transform,
            HandLight = handLight, DarkRelay = darkRelay, TorchPutPoint = torchPut.Transform, ParticleRot = particleRot.Transform,
            Service = service, Machine = machine, Animator = animator,
        };
    }

    /// <summary>Registers the player's round-start operations in their slots.</summary>
    public static void RegisterRoundStart(RoundStarter starter, PlayerRig rig)
    {
        starter.Register(RoundStartSlot.Controllers, rig.Machine.StartGame);
        // The animator controller is read at registration, not when the round starts, so the
        // service must already hold it.
        starter.Register(RoundStartSlot.Controllers, rig.Service.PlayerAnimator!.StartGame);
        starter.Register(RoundStartSlot.Controllers, rig.Service.StartGame);
    }
}
