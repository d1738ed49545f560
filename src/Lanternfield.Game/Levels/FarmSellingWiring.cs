using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Navigation;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Selling;

using Lanternfield.Game.Models;

namespace Lanternfield.Game.Levels;

/// <summary>Builds the farm's sell side: the road mesh, the truck and its two points, the stack places and the sell area.</summary>
public static class FarmSellingWiring
{
    public static readonly Vector3 LoadPoint = new(14, 0, -10);
    public static readonly Vector3 DeliveryPoint = new(52, 0, -10);
    public static readonly Vector3 SellAreaCentre = new(14, 1, -5);

    private static readonly float[] PlaceX = [11.6f, 13.2f, 14.8f, 16.4f];
    private const float PlaceY = -0.3f;
    private const float PlaceZ = -7.6f;

    /// <summary>The objects and components built, for the level to hand on.</summary>
    public sealed record Parts(
        TruckController Truck,
        TrackController Tracker,
        StackPlaceController StackPlaces,
        StackPlaceProperties[] Places,
        TriggerCrasher SellAreaTrigger,
        TriggerCollectBoxActivator CollectBox,
        Transform LoadPoint,
        Transform DeliveryPoint);

    /// <summary>
    /// The road from the loading yard through the fence gap at x 32 to the delivery point: x 10…56, z −13…−7,
    /// split where the yard and the gap meet it so the pieces share whole edges.
    /// </summary>
    public static NavMesh RoadMesh() => new NavMesh()
        .AddRectangle(10, -13, 18, -7)
        .AddRectangle(18, -13, 32, -7)
        .AddRectangle(32, -13, 56, -7);

    /// <summary>
    /// Builds the sell side under <paramref name="parent"/>, makes the road the world's navigation mesh,
    /// fills the registry's truck and stack-place references and registers the places' round start.
    /// </summary>
    public static Parts Build(GameFlowService registry, RoundStarter roundStarter, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(roundStarter);
        World.Current.Navigation.Mesh = RoadMesh();

        var root = new SceneObject("SellSide", parent);
        var load = Point("LoadPoint", LoadPoint, root.Transform);
        var delivery = Point("DeliveryPoint", DeliveryPoint, root.Transform);

        var (stackPlaces, places) = BuildPlaces(root.Transform);
        var (truck, tracker) = BuildTruck(root.Transform, stackPlaces, load, delivery);
        var (sellTrigger, collectBox) = BuildSellArea(root.Transform);

        registry.TruckController = truck;
        registry.StackPlaceController = stackPlaces;
        roundStarter.Register(RoundStartSlot.Level, stackPlaces.StartGame);
        return new Parts(truck, tracker, stackPlaces, places, sellTrigger, collectBox, load, delivery);
    }

    private static Transform Point(string name, Vector3 position, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o.Transform;
    }

    private static (StackPlaceController, StackPlaceProperties[]) BuildPlaces(Transform parent)
    {
        var o = new SceneObject("StackPlaces", parent);
        var controller = o.AddComponent<StackPlaceController>();
        controller.Offset = 0.6f;
        controller.NumOfPlaces = 4;
        var places = new StackPlaceProperties[PlaceX.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var placeObject = new SceneObject("P" + i, o.Transform);
            placeObject.Transform.Position = new Vector3(PlaceX[i], PlaceY, PlaceZ);
            var place = placeObject.AddComponent<StackPlaceProperties>();
            place.Priority = 4 - i;
            place.IsUsable = [true, true];
            place.ColumnCapacity = 2;
            place.basketCapacity = 10;

            ModelParts.Mesh(placeObject.Transform, "Mark", Primitive.Box, Palette.WoodDark, new(0, 0.31f, 0), new(1.3f, 0.02f, 1.3f));

            var label = new SceneObject("CanvasWorld", placeObject.Transform);
            label.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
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
        o.Transform.Position = LoadPoint;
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
        return (truck, tracker);
    }

    private static (TriggerCrasher, TriggerCollectBoxActivator) BuildSellArea(Transform parent)
    {
        var o = new SceneObject("SellArea", parent);
        o.Transform.Position = SellAreaCentre;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(7, 2, 2.4f);
        ModelParts.Mesh(o.Transform, "Pad", Primitive.Box, Palette.SellPad, new(0, -0.985f, 0), new(7, 0.02f, 2.4f), unlit: true);
        var relay = o.AddComponent<TriggerCrasher>();
        relay.Tags = ["Player"];
        var activator = o.AddComponent<TriggerCollectBoxActivator>();
        activator.Collider = box;
        return (relay, activator);
    }
}
