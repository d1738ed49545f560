using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Harvest.Pickup;

using Lanternfield.Game.Models;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Levels;

/// <summary>
/// Puts the farm's crop fields into the scene: the wheat and apple areas with their rows, the plant
/// and piece templates, and a tree template for the forest.
/// </summary>
public static class FarmHarvestWiring
{
    public const int AppleKind = CropKinds.AppleId;
    public const int WheatKind = CropKinds.WheatId;
    public const int WoodKind = CropKinds.WoodId;

    public const int StartHealth = 3;
    public const float ShrinkDuration = 0.15f;
    public const float RowRegrowInterval = 0.6f;
    public const float WheatSpread = 1.2f;
    public const float AppleSpread = 1.4f;
    public const int RowWidth = 6;
    public const int RowDepth = 1;
    public const float PieceRadius = 0.2f;
    public const float PieceFlightDuration = 0.35f;

    public static readonly Vector3 ThrowForce = new(0f, 300f, 0f);

    /// <summary>Pale split wood, so a log stands out on the dark forest floor.</summary>
    public static readonly Color WoodPieceColor = Color.FromBytes(236, 196, 128);
    public static readonly Vector3 PieceSpawnOffset = new(0f, 0.8f, 0f);
    public static readonly string[] HitTags = ["Hammer"];
    public static readonly string[] PickupTags = ["Collector"];

    // The first farm's rows, as its level file lays them out.
    public static readonly float[] WheatRowZ = [1f, 2.5f, 4f, 5.5f, 7f];
    public const float WheatRowX = -8f;
    public static readonly float[] AppleRowZ = [16f, 18f, 20f, 22f, 24f];
    public const float AppleRowX = 21f;

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed class FarmHarvest
    {
        public required Template ApplePiece { get; init; }
        public required Template WheatPiece { get; init; }
        public required Template WoodPiece { get; init; }
        public required Template WheatPlant { get; init; }
        public required Template ApplePlant { get; init; }
        public required Template Tree { get; init; }
        /// <summary>The first wheat and the first apple area.</summary>
        public required AreaGrassManager GrassArea { get; init; }
        public required AreaGrassManager AppleArea { get; init; }

        /// <summary>Every crop area, in the level's order.</summary>
        public required AreaGrassManager[] Areas { get; init; }

        /// <summary>Piece templates indexed by kind id.</summary>
        public required Template?[] Pieces { get; init; }
    }

    /// <summary>
    /// Builds the crop areas under <paramref name="parent"/>, lists them in <paramref name="flow"/>
    /// and has <paramref name="starter"/> start their planting with the level's round-start operations.
    /// </summary>
    public static FarmHarvest Build(GameFlowService flow, RoundStarter starter, Transform? parent = null) =>
        Build(flow, starter, LevelCatalog.All[0].Fields, parent);

    /// <summary>As above, with the fields of a level.</summary>
    public static FarmHarvest Build(GameFlowService flow, RoundStarter starter, FieldData[] fields, Transform? parent = null)
    {
        // Indexed by kind id: every crop, then wood.
        var pieces = new Template?[CropKinds.Count + 1];
        foreach (var kind in CropKinds.All) pieces[kind.Id] = PieceTemplate(kind.Name + "Piece", kind.PieceColor, kind.PieceShape, kind.Id);
        pieces[WoodKind] = PieceTemplate("WoodPiece", WoodPieceColor, Primitive.Cylinder, WoodKind);
        var applePiece = pieces[AppleKind]!;
        var wheatPiece = pieces[WheatKind]!;
        var woodPiece = pieces[WoodKind]!;

        var plants = new Template[CropKinds.Count];
        foreach (var kind in CropKinds.All) plants[kind.Id] = PlantTemplate(kind, pieces);
        var wheatPlant = plants[WheatKind];
        var applePlant = plants[AppleKind];
        var tree = TreeTemplate(pieces);

        var areas = new AreaGrassManager[fields.Length];
        using (World.Current.BeginBuild())
        {
            for (int i = 0; i < fields.Length; i++)
            {
                var field = fields[i];
                var rowZ = new float[field.Rows];
                for (int r = 0; r < rowZ.Length; r++) rowZ[r] = field.RowZ(r);
                areas[i] = Area(field.Name, parent, field.Centre.X, rowZ, field.Spread, plants[field.Crop.Id]);
            }
        }

        flow.AreaGrassManager = areas;
        foreach (var area in areas) starter.Register(RoundStartSlot.Level, area.StartGame);
        var grass = areas[Array.FindIndex(fields, f => f.Crop.Id == WheatKind)];
        int appleAt = Array.FindIndex(fields, f => f.Crop.Id == AppleKind);
        var apple = appleAt >= 0 ? areas[appleAt] : grass;

        return new FarmHarvest
        {
            Pieces = pieces,
            ApplePiece = applePiece,
            WheatPiece = wheatPiece,
            WoodPiece = woodPiece,
            WheatPlant = wheatPlant,
            ApplePlant = applePlant,
            Tree = tree,
            GrassArea = grass,
            AppleArea = apple,
            Areas = areas,
        };
    }

    /// <summary>A crop area with one row per z; every row plants a 6 × 1 box of <paramref name="plant"/>.</summary>
    public static AreaGrassManager Area(string name, Transform? parent, float x, float[] rowZ, float spread, Template plant)
    {
        var areaObject = new SceneObject(name, parent);
        var area = areaObject.AddComponent<AreaGrassManager>();
        area._duration = RowRegrowInterval;
        for (int i = 0; i < rowZ.Length; i++)
        {
            var rowObject = new SceneObject("Row" + i, areaObject.Transform);
            rowObject.Transform.Position = new Vector3(x, 0f, rowZ[i]);
            var formation = rowObject.AddComponent<BoxFormation>();
            formation._unitWidth = RowWidth;
            formation._unitDepth = RowDepth;
            formation._nthOffset = 0f;
            formation._hollow = false;
            formation._noise = 0f;
            formation.Spread = spread;
            var army = rowObject.AddComponent<ExampleArmy>();
            army.boxFormation = formation;
            army.Formation = formation;
            army._unitTemplate = plant;
            army.Enabled = false;
            var row = rowObject.AddComponent<GrassRowManager>();
            row._exampleArmy = army;
        }
        return area;
    }

    /// <summary>
    /// A thrown piece: a small solid ball that falls and rests on the ground. Its pickup relay watches
    /// the ball itself, so switching the ball off for the flight also ends further pickups.
    /// </summary>
    public static Template PieceTemplate(string name, Color color, Primitive shape, int kind = 0) => new(name, () =>
    {
        var root = new SceneObject(name);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1f;
        var ball = root.AddComponent<SphereCollider>();
        ball.Radius = PieceRadius;
        root.AddComponent<Throw>()._rb = body;
        root.AddComponent<GrassThrower>()._targetRigidBody = body;
        var relay = root.AddComponent(new TriggerCrasher { Tags = PickupTags });
        var piece = root.AddComponent(new CollectableController
        {
            _id = kind,
            _rigidBody = body,
            _collider = ball,
            _durationToReachTarget = PieceFlightDuration,
            _tagName = PickupTags[0],
            _triggerCrasher = relay,
        });
        root.AddComponent(new CollectibleProperties { _name = name, _num = kind, _wieght = 1f });
        CollectibleProperties.IdOf(name, kind);
        root.AddComponent(new FlightTrail { _piece = piece });
        if (kind == WoodKind)
        {
            // A pale log lying on its side, barked in the middle, reads as wood even on the dark forest floor.
            var log = ModelParts.Mesh(root.Transform, "Log", Primitive.Cylinder, color, Vector3.Zero, new(0.34f, 0.8f, 0.34f), new(0, 0, 90), shadow: true);
            ModelParts.Mesh(log.Transform, "Bark", Primitive.Cylinder, Palette.Trunk, Vector3.Zero, new(1.06f, 0.55f, 1.06f));
            return root;
        }
        var mesh = root.AddComponent<MeshRenderer>();
        mesh.Primitive = shape;
        mesh.Color = color;
        mesh.MeshScale = new Vector3(PieceRadius * 2f);
        mesh.CastsBlobShadow = true;
        return root;
    });

    /// <summary>A plant of <paramref name="kind"/>; <paramref name="pieces"/> are the piece templates by kind.</summary>
    public static Template PlantTemplate(CropKind kind, Template?[] pieces) => new(kind.Name + "Plant", () => Plant(kind, pieces));

    /// <summary>A wheat plant (kind 1).</summary>
    public static Template WheatPlantTemplate(Template?[] pieces) => PlantTemplate(CropKinds.Wheat, pieces);

    /// <summary>An apple plant (kind 0).</summary>
    public static Template ApplePlantTemplate(Template?[] pieces) => PlantTemplate(CropKinds.Apple, pieces);

    /// <summary>A tree (wood, kind 2); its hit box is tagged "Tree".</summary>
    public static Template TreeTemplate(Template?[] pieces) => new("Tree", () => TreeObject(pieces));

    private static SceneObject Plant(CropKind kind, Template?[] pieces)
    {
        var root = new SceneObject(kind.Name + "Plant");
        Harvestable<GrassController>(root, kind.Name, kind.Id, Tags.Crop, kind.HitBox, pieces, m => kind.Model(m));
        return root;
    }

    private static SceneObject TreeObject(Template?[] pieces)
    {
        var root = new SceneObject("Tree");
        Harvestable<WoodController>(root, "Trunk", WoodKind, "Tree", new Vector3(1.2f, 3f, 1.2f), pieces, m => PlantModels.Tree(m));
        return root;
    }

    /// <summary>
    /// The child under a pool root that carries the harvest components and the hit box; returns the
    /// model object that shrinks. <paramref name="visual"/> builds the plant inside it.
    /// </summary>
    private static SceneObject Harvestable<T>(SceneObject root, string name, int kind, string hitBoxTag, Vector3 hitBox,
        Template?[] pieces, Func<Transform, SceneObject> visual)
        where T : CollectibleControllerBase, new()
    {
        var holder = new SceneObject(name, root.Transform) { Tag = hitBoxTag };
        var model = new SceneObject("Model", holder.Transform);
        var plant = visual(model.Transform);
        var spawnArea = new SceneObject("SpawnArea", holder.Transform);
        spawnArea.Transform.LocalPosition = PieceSpawnOffset;

        var box = holder.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = hitBox;
        box.Center = new Vector3(0f, hitBox.Y * 0.5f, 0f);
        var health = holder.AddComponent<HealthSystem>();
        health._startHealth = StartHealth;
        var scaler = holder.AddComponent<Scaler>();
        scaler._obj = model;
        scaler._healthSystem = health;
        scaler._targetScaleY = [1f, 0f, 0f, 0f];
        scaler._duration = ShrinkDuration;
        var relay = holder.AddComponent<TriggerCrasher>();

        var harvest = holder.AddComponent<T>();
        harvest._id = kind;
        harvest._spawnArea = spawnArea;
        harvest._scaler = scaler;
        harvest._collider = box;
        harvest._obj = model;
        harvest._durationOfScaleDown = ShrinkDuration;
        harvest._spawnableGrassPf = pieces;
        harvest._forceFactor = ThrowForce;
        harvest._tags = HitTags;
        harvest._healthController = health;
        harvest._triggerCrrasher = relay;
        holder.AddComponent(new HitReaction { _health = health, _visual = plant.Transform, _kind = kind, _isTree = kind == WoodKind });
        return model;
    }
}
