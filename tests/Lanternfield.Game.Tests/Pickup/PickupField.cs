/*
 * Sets up a small field for pickup tests: harvested pieces fall on the ground, and collect volumes
 * are moved to them. The constructor makes the piece templates, builds the scene, then starts the
 * backpack and runs one frame, so a test gets a field that is ready to use. Tests drop pieces
 * through the pool, move a Collector over them, step the world, and read the result from Carried
 * and Reports. Disposing the field disposes its world.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Harvest.Pickup;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Player;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Pickup;

/// <summary>
/// Ground, a started backpack in the registry, a bare player hub with a one-place hand, and two collect
/// volumes tagged "Collector" parked far away that the test moves by hand. One physics step per frame.
/// </summary>
internal sealed class PickupField : IDisposable
{
    public const float Dt = 0.02f;
    /// <summary>
    /// Both parking places are 40 units from the origin on x and z, far beyond the 2.5 radius of a
    /// collect volume, so pieces dropped near the middle stay untouched until a test moves a
    /// volume.
    /// </summary>
    public static readonly Vector3 Parked = new(-40f, 0f, -40f);
    public static readonly Vector3 OtherParked = new(40f, 0f, -40f);
    public static readonly Vector3 CollectPointOffset = new(0f, 1.2f, -0.4f);

    public readonly FrameTestWorld T;
    public readonly Template ApplePiece, WheatPiece, WoodPiece;
    public BackPackController BackPack = null!;
    public PlayerService Hub = null!;
    public CapacityAdjuster Hand = null!;
    public Collector Main = null!, Other = null!;
    public readonly List<int> Reports = new();

    public PickupField()
    {
        ApplePiece = FarmHarvestWiring.PieceTemplate("ApplePiece", Color.Red, Primitive.Sphere, FarmHarvestWiring.AppleKind);
        WheatPiece = FarmHarvestWiring.PieceTemplate("WheatPiece", Color.Yellow, Primitive.Capsule, FarmHarvestWiring.WheatKind);
        WoodPiece = FarmHarvestWiring.PieceTemplate("WoodPiece", Color.Black, Primitive.Cylinder, FarmHarvestWiring.WoodKind);
        T = new FrameTestWorld(_ =>
        {
            var ground = new SceneObject("Ground") { Tag = "Ground" };
            // The box is one unit high and centred at -0.5, which puts its top at y = 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);

            var managers = new SceneObject("Managers");
            var flow = managers.AddComponent<GameFlowService>();
            BackPack = managers.AddComponent<BackPackController>();
            // The flow service gets the same backpack as the hub below, so code that reaches it by
            // either way sees the same counts.
            flow.BackPackController = BackPack;

            var hubObject = new SceneObject("Hub");
            var handObject = new SceneObject("Hand", hubObject.Transform);
            Hand = handObject.AddComponent(new CapacityAdjuster { _maxCapacity = 1 });
            Hub = hubObject.AddComponent(new PlayerService { _backPackController = BackPack, _handCapacityController = Hand });

            Main = Collector.Build("Collector", Parked);
            Other = Collector.Build("OtherCollector", OtherParked);
        });
        // The backpack is started once the scene exists and before the first frame. Reports is
        // hooked up ahead of that frame as well, so it holds what the hub has reported from the
        // start.
        BackPack.StartGame();
        Hub.OnCollectItem += Reports.Add;
        Step();
    }

    public World World => T.World;

    public void Step(int frames = 1) => T.Step(frames, Dt);

    /// <summary>
    /// Rounds to whole frames: 1.5 s at 0.02 s a frame is 75 frames.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>A piece handed out by the pool, left to fall and settle on the ground.</summary>
    public CollectableController Drop(Template template, Vector3 at, float settle = 1.5f)
    {
        // The template needs a CollectableController; without one the null would come back to the
        // caller. Other pieces and volumes move on too while this one settles.
        var piece = Pool.Spawn(template, at, Quaternion.Identity).GetComponent<CollectableController>()!;
        StepSeconds(settle);
        return piece;
    }

    /// <summary>
    /// Puts crops straight into the backpack, without pieces or a collector. CheckNumOfBag runs
    /// after each single addition, so the bag is checked at every count on the way and not just at
    /// the last one.
    /// </summary>
    public void Fill(int crops, int kind = FarmHarvestWiring.WheatKind)
    {
        for (int i = 0; i < crops; i++)
        {
            BackPack.AddCollectibleToBag(kind);
            BackPack.CheckNumOfBag();
        }
    }

    /// <summary>
    /// The kind is used directly as an index into the counts, so it must be one of the backpack's
    /// kinds.
    /// </summary>
    public int Carried(int kind) => BackPack.CollectibleCounts[kind];

    public void Dispose() => T.Dispose();
}

/// <summary>A collect volume and its collect point.</summary>
internal sealed record Collector(SceneObject Volume, CollectController Controller, Transform Point)
{
    public static Collector Build(string name, Vector3 at)
    {
        var volume = new SceneObject(name) { Tag = "Collector" };
        volume.Transform.Position = at;
        volume.AddComponent(new SphereCollider { Radius = 2.5f, IsTrigger = true });
        var point = new SceneObject("CollectPoint", volume.Transform);
        // The point is a child of the volume, so it moves along with it. Parked at (-40, 0, -40),
        // the point stands at (-40, 1.2, -40.4).
        point.Transform.LocalPosition = PickupField.CollectPointOffset;
        var controller = volume.AddComponent(new CollectController { _target = point.Transform });
        return new Collector(volume, controller, point.Transform);
    }

    /// <summary>
    /// Sets the position at once; overlaps with pieces show up when the world is next stepped.
    /// </summary>
    public void MoveTo(Vector3 at) => Volume.Transform.Position = at;
}
