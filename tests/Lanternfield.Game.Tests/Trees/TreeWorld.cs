/*
 * Builds a small world in which trees can grow, be cut and be saved without the full farm. The
 * constructor wires the scene objects to the GameFlowService registry, hooks Weather to the
 * cycle's event and runs one frame. A test then drives time through the Step and Until methods,
 * cuts with Fell, and reads the result from Standing, the saved keys and the pointer. Passing the
 * same store to a second world plays a restart.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Night;
using Lanternfield.Game.Tests.Frame;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Tests.Trees;

/// <summary>
/// A headless farm corner: registry, save data, a short day/night cycle, the tree keeper with the
/// forest's places, the pointer, and a hammer volume to fell trees with. The first frame has run.
/// </summary>
internal sealed class TreeWorld : IDisposable
{
    public const float Dt = 0.02f;
    /// <summary>
    /// A full cycle is 1 + 0.5 + 1 + 0.5 = 3 s, or 150 frames of 0.02 s.
    /// </summary>
    public const float DayTime = 1f, ToNight = 0.5f, NightTime = 1f, ToDay = 0.5f;
    public static readonly Vector3[] Places = [new(-24, 0, 16), new(-21, 0, 24), new(-27, 0, 27), new(-15, 0, 26)];
    /// <summary>
    /// Beyond the ground, which ends at 32, and far from the places, so the waiting hammer touches
    /// none of their trees.
    /// </summary>
    private static readonly Vector3 Parked = new(50f, 0.5f, 50f);

    public readonly FrameTestWorld T;
    public TreeController Trees = null!;
    public IndicatorController Indicator = null!;
    public IndicatorPointer Pointer = null!;
    public DayNightController Cycle = null!;
    public readonly Template TreeTemplate;
    public readonly Template WoodPiece;
    public readonly List<string> Weather = new();
    private SceneObject _hammer = null!;

    public TreeWorld(InMemoryPreferenceStore? prefs = null, int startCount = 0, Vector3[]? places = null)
    {
        // The piece has to exist first, because the tree template takes it in its third slot.
        WoodPiece = FarmHarvestWiring.PieceTemplate("WoodPiece", Color.Black, Primitive.Sphere);
        TreeTemplate = FarmHarvestWiring.TreeTemplate([null, null, WoodPiece]);
        var spots = places ?? Places;
        T = new FrameTestWorld(w =>
        {
            var ground = new SceneObject("Ground") { Tag = "Ground" };
            // Half of the height of 1 lies above the centre, which puts the surface at y = 0, the
            // height of the places.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(64f, 1f, 64f);
            _hammer = new SceneObject("KillArea") { Tag = "Hammer" };
            _hammer.Transform.Position = Parked;
            var box = _hammer.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.5f);

            var managers = new SceneObject("Managers");
            var flow = managers.AddComponent<GameFlowService>();
            new SceneObject("SaveData").AddComponent<SaveData>();
            managers.AddComponent<Updater>();

            var cycleObject = new SceneObject("DayNight");
            Cycle = cycleObject.AddComponent(new DayNightController
            {
                _colorSetter = cycleObject.AddComponent<ColorSetter>(),
                _dayTime = DayTime,
                _durationOfDay = ToNight,
                _nightTime = NightTime,
                _durationOfNight = ToDay,
            });
            // Subscribed while the scene is built, so the first nightfall is recorded too.
            Cycle.OnChagneWeather += Weather.Add;
            flow.DayNightController = Cycle;

            var placeRoot = new SceneObject("TreePlaces").Transform;
            var placeObjects = new SceneObject?[spots.Length];
            for (int i = 0; i < spots.Length; i++)
            {
                placeObjects[i] = new SceneObject("Place" + i, placeRoot);
                placeObjects[i]!.Transform.Position = spots[i];
            }
            // startCount is set as a scene would set it, before the keeper adds the saved trees on
            // top.
            Trees = managers.AddComponent(new TreeController
            {
                _activeTreeInScene = startCount,
                _objectToGenerate = TreeTemplate,
                _allPlaces = placeObjects,
            });
            flow.treeController = Trees;

            Pointer = FarmTreeWiring.BuildPointer(new SceneObject("Hud"));
            Indicator = managers.AddComponent(new IndicatorController { IndicatorPointer = Pointer, Indicator = Pointer.SceneObject });
            flow.IndicatorController = Indicator;
        }, prefs: prefs);
        Step();
    }

    public InMemoryPreferenceStore Prefs => T.Prefs;

    /// <summary>
    /// The default of -1 tells a key that was never written from a saved 0.
    /// </summary>
    public int SavedCount => Prefs.GetInt("treeNum", -1);

    public Vector3 SavedPos => new(Prefs.GetFloat("treex"), Prefs.GetFloat("treey"), Prefs.GetFloat("treez"));

    public bool PointerShown => Pointer.SceneObject.ActiveSelf;

    public void Step(int frames = 1) => T.Step(frames, Dt);

    /// <summary>
    /// Rounded, because a float quotient such as 1.6 / 0.02 can land just under 80, and a plain
    /// cast would then lose a frame.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Runs the cycle to just after its first nightfall.</summary>
    public void UntilFirstNight() => StepSeconds(DayTime + ToNight + 0.1f);

    /// <summary>From just after a nightfall to just after the next one.</summary>
    public void UntilNextNight() => StepSeconds(NightTime + ToDay + DayTime + ToNight);

    /// <summary>Trees standing: live, shown copies of the tree template.</summary>
    public List<SceneObject> Standing()
    {
        var found = new List<SceneObject>();
        // Copies are known by the template's name, and only root objects are looked at, so a tree
        // placed under a parent would not be counted.
        foreach (var o in T.World.Objects.Roots)
            if (o.IsAlive && o.Name == TreeTemplate.Name && o.ActiveSelf) found.Add(o);
        return found;
    }

    /// <summary>Three swings through the hit box at <paramref name="at"/>, then time for the stump to go.</summary>
    public void Fell(Vector3 at)
    {
        // Parking the hammer for a frame ends the contact, so the next swing counts as a new hit.
        // Six frames of swings and 20 for the stump use up 0.52 s of the cycle.
        for (int i = 0; i < 3; i++)
        {
            _hammer.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
            Step();
            _hammer.Transform.Position = Parked;
            Step();
        }
        StepSeconds(0.4f);
    }

    public void Dispose() => T.Dispose();
}
