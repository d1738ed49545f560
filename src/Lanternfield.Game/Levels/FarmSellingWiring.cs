using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Navigation;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.Tweening;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Models;
using Lanternfield.Game.Player;
using Lanternfield.Game.Selling;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Levels;

/// <summary>Builds the farm's sell side: the road mesh, the truck and its two points, the stack places and the sell area.</summary>
public static class FarmSellingWiring
{
    // The first farm's sell side, as its level file lays it out.
    public static readonly Vector3 LoadPoint = new(14, 0, -10);
    public static readonly Vector3 DeliveryPoint = new(52, 0, -10);
    public static readonly Vector3 SellAreaCentre = new(14, 1, -5);

    private const float PlaceY = -0.3f;

    public static int CapacityOfBasket => CropKinds.PackSize;

    /// <summary>Coins per completed row, by crop id.</summary>
    public static int[] CoinsPerRow => CropKinds.CoinsPerRow();

    public const float PackFlightSeconds = 0.5f;
    public const float PackArcHeight = 1.5f;

    private const float LabelWidth = 170f;
    private const float LabelHeight = 76f;

    /// <summary>The objects and components built, for the level to hand on.</summary>
    public sealed record Parts(
        TruckController Truck,
        TrackController Tracker,
        StackPlaceController StackPlaces,
        StackPlaceProperties[] Places,
        TriggerCrasher SellAreaTrigger,
        TriggerCollectBoxActivator CollectBox,
        Transform LoadPoint,
        Transform DeliveryPoint,
        StackSystemController StackSystem,
        WorldTextController WorldText,
        Template[] PackTemplates,
        Template CrateTemplate);

    /// <summary>
    /// The road from the loading yard through the fence gap at x 32 to the delivery point: x 10…56, z −13…−7,
    /// split where the yard and the gap meet it so the pieces share whole edges.
    /// </summary>
    public static NavMesh RoadMesh() => RoadMesh(LevelCatalog.All[0].Sell);

    /// <summary>The road rectangles of <paramref name="sell"/> as the truck's navigation mesh.</summary>
    public static NavMesh RoadMesh(SellData sell)
    {
        var mesh = new NavMesh();
        foreach (var r in sell.Road) mesh.AddRectangle(r.MinX, r.MinZ, r.MaxX, r.MaxZ);
        return mesh;
    }

    /// <summary>
    /// Builds the sell side under <paramref name="parent"/>, makes the road the world's navigation mesh,
    /// fills the registry's truck and stack-place references and registers the places' round start.
    /// </summary>
    public static Parts Build(GameFlowService registry, RoundStarter roundStarter, Transform? parent = null) =>
        Build(registry, roundStarter, LevelCatalog.All[0].Sell, parent);

    /// <summary>As above, laid out by a level's <paramref name="sell"/> side.</summary>
    public static Parts Build(GameFlowService registry, RoundStarter roundStarter, SellData sell, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(roundStarter);
        World.Current.Navigation.Mesh = RoadMesh(sell);

        var root = new SceneObject("SellSide", parent);
        var load = Point("LoadPoint", sell.LoadPoint, root.Transform);
        var delivery = Point("DeliveryPoint", sell.DeliveryPoint, root.Transform);

        var (stackPlaces, places) = BuildPlaces(root.Transform, sell);
        var (truck, tracker) = BuildTruck(root.Transform, stackPlaces, load, delivery);
        var (sellTrigger, collectBox) = BuildSellArea(root.Transform, sell.Area);
        var (stackSystem, worldText, packs, crate) = BuildSeller(root.Transform, stackPlaces, places);

        registry.TruckController = truck;
        registry.StackPlaceController = stackPlaces;
        roundStarter.Register(RoundStartSlot.Level, stackPlaces.StartGame);
        roundStarter.Register(RoundStartSlot.Level, stackSystem.StartGame);
        return new Parts(truck, tracker, stackPlaces, places, sellTrigger, collectBox, load, delivery,
            stackSystem, worldText, packs, crate);
    }

    /// <summary>
    /// Hands the seller to the character: its sell area sells the backpack, and packs start at its collect
    /// point. Without <paramref name="backPack"/> the seller takes the registry's at round start.
    /// </summary>
    public static void ConnectPlayer(Parts selling, PlayerRig player, BackPackController? backPack = null)
    {
        ArgumentNullException.ThrowIfNull(selling);
        ArgumentNullException.ThrowIfNull(player);
        player.Service._sellAreaTrigger = selling.SellAreaTrigger;
        player.Service.stackSystemController = selling.StackSystem;
        selling.StackSystem.CollectPoint = player.CollectPoint;
        if (backPack is not null) selling.StackSystem.backPackController = backPack;
    }

    /// <summary>A crate of one row: 1.1×0.6×1.1 with its pivot at the centre.</summary>
    public static Template CrateTemplate() => new("Crate", () => PropModels.Crate(null));

    /// <summary>A flying pack of one crop kind that lands as part of a crate row.</summary>
    public static Template PackTemplate(string name, Color color, Template crate) => new(name, () =>
    {
        var root = new SceneObject(name);
        ModelParts.Mesh(root.Transform, "Basket", Primitive.Box, Palette.WoodLight, Vector3.Zero, new(0.5f, 0.3f, 0.5f), shadow: true);
        ModelParts.Mesh(root.Transform, "Heap", Primitive.Sphere, color, new(0, 0.15f, 0), new(0.42f, 0.22f, 0.42f));
        var mover = root.AddComponent<Mover>();
        mover.duration = PackFlightSeconds;
        mover._moveType = Ease.OutQuad;
        mover._arcHeight = PackArcHeight;
        var pack = root.AddComponent<CrateController>();
        pack.Mover = mover;
        pack._cratePf = crate;
        return root;
    });

    private static (StackSystemController, WorldTextController, Template[], Template) BuildSeller(
        Transform parent, StackPlaceController stackPlaces, StackPlaceProperties[] places)
    {
        var o = new SceneObject("StackSystem", parent);
        var crate = CrateTemplate();
        var packs = new Template[CropKinds.Count];
        foreach (var kind in CropKinds.All) packs[kind.Id] = PackTemplate(kind.Name + "Pack", kind.PackColor, crate);

        var worldText = o.AddComponent<WorldTextController>();
        worldText._place = (StackPlaceProperties[])places.Clone();
        worldText._canvas = new SceneObject[places.Length];
        for (int i = 0; i < places.Length; i++) worldText._canvas[i] = places[i].CanvasWorld!;

        var seller = o.AddComponent<StackSystemController>();
        seller._coinApple = CropKinds.Apple.CoinsPerRow;
        seller._coinGrass = CropKinds.Wheat.CoinsPerRow;
        seller.Coins = CoinsPerRow;
        seller.StackPlaceController = stackPlaces;
        seller.CollectiblesPf = packs;
        seller.capacityOfBasket = CapacityOfBasket;
        seller.WorldTextController = worldText;
        return (seller, worldText, packs, crate);
    }

    /// <summary>The world-space label over a place: the picture of the kind and the items the open row still needs.</summary>
    private static void BuildLabel(SceneObject label)
    {
        label.AddComponent(new Canvas { RenderMode = RenderMode.World, YieldToOverlay = true });
        RectTransform.Of(label).SizeDelta = new Vector2(LabelWidth, LabelHeight);
        label.AddComponent(new UIImage { Color = new Color(0.1f, 0.12f, 0.1f, 0.6f), CornerRadius = 20f, RaycastTarget = false });

        var iconObject = new SceneObject("Icon", label.Transform);
        var iconRect = RectTransform.Of(iconObject);
        iconRect.AnchorAt(new Vector2(0f, 0.5f));
        iconRect.AnchoredPosition = new Vector2(6f, 0f);
        iconRect.SizeDelta = new Vector2(LabelHeight - 12f, LabelHeight - 12f);
        var icon = iconObject.AddComponent(new UIImage { Sprite = CropKinds.Apple.Icon, RaycastTarget = false });

        var textObject = new SceneObject("Needed", label.Transform);
        var textRect = RectTransform.Of(textObject);
        textRect.AnchorAt(new Vector2(1f, 0.5f));
        textRect.AnchoredPosition = new Vector2(-8f, 0f);
        textRect.SizeDelta = new Vector2(LabelWidth - LabelHeight - 8f, LabelHeight);
        var text = textObject.AddComponent(new UIText { Text = "", FontSize = 56f, Color = Color.White });

        label.AddComponent(new NeededItemsUi
        {
            _textNeeded = text,
            _imageOfNeededItem = icon,
            _grassSprite = CropKinds.Apple.Icon,
            _tomatoSprite = CropKinds.Wheat.Icon,
            _kindSprites = CropKinds.IconNames(),
        });
    }

    private static Transform Point(string name, Vector3 position, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o.Transform;
    }

    private static (StackPlaceController, StackPlaceProperties[]) BuildPlaces(Transform parent, SellData sell)
    {
        var o = new SceneObject("StackPlaces", parent);
        var controller = o.AddComponent<StackPlaceController>();
        controller.Offset = 0.6f;
        controller.NumOfPlaces = sell.PlacesX.Length;
        var places = new StackPlaceProperties[sell.PlacesX.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var placeObject = new SceneObject("P" + i, o.Transform);
            placeObject.Transform.Position = new Vector3(sell.PlacesX[i], PlaceY, sell.PlacesZ);
            var place = placeObject.AddComponent<StackPlaceProperties>();
            place.Priority = places.Length - i;
            place.IsUsable = Enumerable.Repeat(true, CropKinds.Count).ToArray();
            place.ColumnCapacity = 2;
            place.basketCapacity = 10;

            ModelParts.Mesh(placeObject.Transform, "Mark", Primitive.Box, Palette.WoodDark, new(0, 0.31f, 0), new(1.3f, 0.02f, 1.3f));

            var label = new SceneObject("CanvasWorld", placeObject.Transform);
            label.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
            BuildLabel(label);
            label.SetActive(false);
            place.CanvasWorld = label;
            places[i] = place;
        }
        controller.Places = new List<StackPlaceProperties>(places);
        return (controller, places);
    }

    private static (TruckController, TrackController) BuildTruck(
        Transform parent, StackPlaceController stackPlaces, Transform load, Transform delivery)
    {
        var o = new SceneObject("Truck", parent) { Tag = "Truck" };
        o.Transform.Position = load.Position;
        o.Transform.EulerAngles = new Vector3(0, 90, 0);

        // The body runs along the truck's forward axis; facing +x it lies along x.
        var body = o.AddComponent<BoxCollider>();
        body.Size = new Vector3(2.2f, 2.5f, 5.5f);
        body.Center = new Vector3(0, 1.25f, 0);

        // The model is built along x with the cab in front; turn it onto the truck's forward axis.
        var model = PropModels.Truck(o.Transform);
        model.Transform.LocalEulerAngles = new Vector3(0, -90, 0);

        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 6;
        agent.Acceleration = 12;
        agent.AngularSpeed = 240;
        agent.StoppingDistance = 0.1f;
        agent.Radius = 1.3f;

        var mover = o.AddComponent<AgentMover>();
        mover.Agent = agent;
        var distance = o.AddComponent<DistanceChecker>();
        var speed = o.AddComponent<SpeedGetter>();

        var truck = o.AddComponent<TruckController>();
        truck.AgentBaseSpeed = 6;
        truck.AgentSpeed = 6;
        truck.StackPlaceController = stackPlaces;
        truck.AgentMover = mover;
        truck.Targets = [load, delivery];
        truck.DistanceChecker = distance;
        truck.SpeedGetter = speed;
        truck.whichTarget = 1;

        var tracker = o.AddComponent<TrackController>();
        o.AddComponent(new TruckCargo { _truck = truck, _places = stackPlaces, _bed = model.Transform.Find(PropModels.TruckCargoNode)! });
        return (truck, tracker);
    }

    private static (TriggerCrasher, TriggerCollectBoxActivator) BuildSellArea(Transform parent, Vector3 centre)
    {
        var o = new SceneObject("SellArea", parent);
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(7, 2, 2.4f);
        // Lit, so it darkens with the farm at night instead of glowing white; the lamps beside it still show it.
        ModelParts.Mesh(o.Transform, "Pad", Primitive.Box, Palette.SellPad, new(0, -0.985f, 0), new(7, 0.02f, 2.4f));
        var relay = o.AddComponent<TriggerCrasher>();
        relay.Tags = ["Player"];
        var activator = o.AddComponent<TriggerCollectBoxActivator>();
        activator.Collider = box;
        return (relay, activator);
    }
}
