using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Player;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Autoplay;

/// <summary>
/// Plays the farm through the player's own input only: it taps to start, then harvests until the
/// backpack is full, sells at the truck, buys what it can afford, and starts over. It reads the game
/// to decide where to go, and acts only by writing the stick and taps into the world's input. Every
/// goal has a time limit; a goal that runs out, or a character that stops making progress, moves on.
/// While a tutorial step holds the game back until something is done (cut the tree, make and plant a
/// torch, buy the torch upgrade), it goes and does that first.
/// </summary>
public sealed class Autopilot
{
    public enum Goal
    {
        TapStart,
        Harvest,
        Sell,
        Upgrade,
        Discard,
        Wait,
        Tutorial,
    }

    /// <summary>What the running tutorial step waits for, when it is something only a detour does.</summary>
    public enum TutorialTask
    {
        None,
        CutTree,
        MakeTorch,
        PlantTorch,
        UpgradeTorch,
    }

    private const float ArriveDistance = 0.9f;
    private const float SwingDistance = 1.5f;
    private const float HarvestTimeout = 6f;
    private const float SellTimeout = 60f;
    private const float UpgradeTimeout = 6f;
    private const float WalkTimeout = 25f;
    private const float SellIdleLimit = 5f;
    private const float TutorialTimeout = 90f;
    private const float TreeStandOff = 1.6f;
    private const float RetryAfter = 6f;
    private const float StepOutTime = 2f;

    private readonly SeededRandom _random;
    private readonly IUpgradeChooser? _upgrades;
    private Goal _goal = Goal.TapStart;
    private float _goalTime;
    private SceneObject? _crop;
    private Vector3 _lastPosition;
    private float _stuckTime;
    private float _sidestepTime;
    private Vector2 _sidestep;
    private int _tapFrames;
    private float _stepOutTime;
    private float _sellIdle;
    private int _lastCarried = -1;
    private int _stalls;
    private int _pieceScan;
    private CollectableController? _piece;
    private int _preferKind = -1;

    public Autopilot(ulong seed, IUpgradeChooser? upgrades = null)
    {
        _random = new SeededRandom(seed ^ 0xA17_0B1_1075UL);
        _upgrades = upgrades;
    }

    public Goal Current => _goal;

    /// <summary>How many goals ran out of time; the benchmarks and tests watch it.</summary>
    public int Timeouts { get; private set; }

    /// <summary>Writes this frame's input. Call before the world steps.</summary>
    public void Drive(World world, int frame)
    {
        var input = world.Input;
        float dt = 1f / 60f;
        _goalTime += dt;

        if (_goal == Goal.TapStart)
        {
            input.KeyboardAxes = Vector2.Zero;
            // The start panel needs a frame to be in place; tap the centre once it is.
            if (++_tapFrames == 3 || _tapFrames % 60 == 0)
                input.TapScreen(new Vector2(world.ScreenWidth * 0.5f, world.ScreenHeight * 0.5f));
            if (RoundStarted()) Switch(Goal.Harvest);
            return;
        }

        var player = PlayerService.Exists ? PlayerService.Instance! : null;
        var backpack = GameFlowService.Exists ? GameFlowService.Instance!.BackPackController : null;
        if (player is null || backpack is null)
        {
            input.KeyboardAxes = Vector2.Zero;
            return;
        }
        var position = player.Transform.Position;

        var task = Tutorial(out var tutorial);
        if (task != TutorialTask.None)
        {
            if (_goal != Goal.Tutorial) Switch(Goal.Tutorial);
        }
        else if (_goal == Goal.Tutorial) Switch(Goal.Harvest);

        input.KeyboardAxes = _goal switch
        {
            Goal.Tutorial => FollowTutorial(world, position, task, tutorial!, player),
            Goal.Harvest => Harvest(world, position, backpack),
            Goal.Sell => Sell(world, position, backpack),
            Goal.Upgrade => Upgrade(position),
            Goal.Discard => Discard(world, position, backpack),
            _ => WaitForCrops(world, position, backpack),
        };
        input.KeyboardAxes = Unstick(input.KeyboardAxes, position, dt);
    }

    /// <summary>The detour the running tutorial step asks for, if any.</summary>
    public static TutorialTask Tutorial(out TutorialStateMachine? machine)
    {
        machine = GameFlowService.Exists ? GameFlowService.Instance!.TutorialStateMachine : null;
        if (machine is null || !machine.IsRunning) return TutorialTask.None;
        return machine.TutorialCurrentState switch
        {
            TutorialCutTreeState or TutorialCollectWoodState => TutorialTask.CutTree,
            TutorialGetTorch => TutorialTask.MakeTorch,
            TutorialPlaceTorchState => TutorialTask.PlantTorch,
            TutorialUpgradeTorch => TutorialTask.UpgradeTorch,
            _ => TutorialTask.None,
        };
    }

    private Vector2 FollowTutorial(World world, Vector3 position, TutorialTask task, TutorialStateMachine tutorial, PlayerService player)
    {
        if (_goalTime > TutorialTimeout) return TimedOut(Goal.Tutorial);
        switch (task)
        {
            case TutorialTask.CutTree:
                return CutTree(position, tutorial, player);
            case TutorialTask.MakeTorch:
                // Walking into the workbench turns the wood in the hand into a torch.
                return Visit(position, LevelCatalog.Current.Workbench, ArriveDistance);
            case TutorialTask.PlantTorch:
                // Standing still in the dark fills the torch bar and plants it.
                return tutorial.TorchPlace is { } place ? Visit(position, place.Transform.Position, 0.4f) : Vector2.Zero;
            default:
                return tutorial.TorchUpgradePlace is { } station ? Visit(position, station.Transform.Position, 0.4f) : Vector2.Zero;
        }
    }

    private Vector2 CutTree(Vector3 position, TutorialStateMachine tutorial, PlayerService player)
    {
        if (player.Wood is { ActiveInHierarchy: true }) return Vector2.Zero;
        var wood = tutorial.WoodController;
        if (wood is null) return Vector2.Zero;
        // Once the tree is down, walk over its wood: the collector is on while the character moves.
        if (wood.NumOfDamage >= CollectibleControllerBase.MaxStage)
            return wood.SpawendObj is { ActiveInHierarchy: true } piece ? Toward(position, piece.Transform.Position) : Vector2.Zero;
        // Come up to the trunk from the south and stand still so the character swings at it.
        var stand = wood.Transform.Position - new Vector3(0f, 0f, TreeStandOff);
        return Flat(stand - position).Length() > 0.3f ? Toward(position, stand) : Vector2.Zero;
    }

    /// <summary>Walks to <paramref name="at"/> and stands there; when nothing comes of it, steps out and back in.</summary>
    private Vector2 Visit(Vector3 position, Vector3 at, float within)
    {
        const float dt = 1f / 60f;
        if (_stepOutTime > 0)
        {
            _stepOutTime -= dt;
            var outside = at - new Vector3(0f, 0f, 3f);
            return Flat(outside - position).Length() > 0.5f ? Toward(position, outside) : Vector2.Zero;
        }
        if (Flat(at - position).Length() > within)
        {
            _sellIdle = 0;
            return Toward(position, at);
        }
        _sellIdle += dt;
        if (_sellIdle > RetryAfter)
        {
            _sellIdle = 0;
            _stepOutTime = StepOutTime;
        }
        return Vector2.Zero;
    }

    private static bool RoundStarted() =>
        UIService.Exists && UIService.Instance!.uiManager is { } m && m.hudPanel is { ActiveSelf: true };

    private Vector2 Harvest(World world, Vector3 position, BackPackController backpack)
    {
        if (!backpack.IsThereCapacityInBag()) return Switch(Goal.Sell);
        if (_goalTime > HarvestTimeout * 10) return TimedOut(Carrying(backpack) ? Goal.Sell : Goal.Wait);

        // Crops left lying (thrown while the backpack was full) come first: walking over them gathers them.
        if (--_pieceScan <= 0)
        {
            _pieceScan = 30;
            _piece = NearestLyingPiece(world, position);
        }
        if (_piece is { } piece && piece.SceneObject.ActiveSelf && !piece.IsFlying)
        {
            var toPiece = Flat(piece.Transform.Position - position);
            if (toPiece.Length() > 0.3f) return Toward(position, piece.Transform.Position);
        }

        if (_crop is null || !_crop.ActiveInHierarchy) _crop = NearestCrop(position, _preferKind) ?? NearestCrop(position, -1);
        if (_crop is null) return Switch(Carrying(backpack) ? Goal.Sell : Goal.Wait);

        var to = _crop.Transform.Position - position;
        to.Y = 0;
        if (to.Length() > SwingDistance) return Toward(position, _crop.Transform.Position);
        // Close enough: stand still so the character swings; the stick comes back once the crop falls,
        // and the first step toward the next crop switches the collector on to gather the pieces.
        return Vector2.Zero;
    }

    private Vector2 Sell(World world, Vector3 position, BackPackController backpack)
    {
        if (!Carrying(backpack))
        {
            var next = _upgrades?.Affordable() is not null ? Goal.Upgrade : Goal.Harvest;
            return Switch(next);
        }
        if (_goalTime > SellTimeout + WalkTimeout) return TimedOut(Goal.Harvest);
        var centre = LevelCatalog.Current.Sell.Area;

        if (_stepOutTime > 0)
        {
            // Out of the area and back in: selling starts on entering it.
            _stepOutTime -= 1f / 60f;
            var outside = centre + new Vector3(0, 0, 4f);
            return Flat(outside - position).Length() > 0.5f ? Toward(position, outside) : Vector2.Zero;
        }

        var to = Flat(centre - position);
        if (to.Length() > ArriveDistance) return Toward(position, centre);

        int carried = CarriedCount(backpack);
        if (carried != _lastCarried)
        {
            if (_lastCarried >= 0 && carried < _lastCarried) { _stalls = 0; _preferKind = -1; }
            _lastCarried = carried;
            _sellIdle = 0;
        }
        _sellIdle += 1f / 60f;
        if (_sellIdle < SellIdleLimit) return Vector2.Zero;
        // Nothing more packs: less than a crate's worth, an open row waiting for the other kind, or the
        // truck away. Try once more from outside; then fetch the other kind, making room first if need be.
        _sellIdle = 0;
        if (++_stalls == 1)
        {
            _stepOutTime = 2.5f;
            return Vector2.Zero;
        }
        _stalls = 0;
        var counts = backpack.CollectibleCounts;
        _preferKind = 0;
        for (int k = 1; k < counts.Length; k++)
            if (counts[k] < counts[_preferKind]) _preferKind = k;
        return Switch(backpack.IsThereCapacityInBag() ? Goal.Harvest : Goal.Discard);
    }

    private static int CarriedCount(BackPackController backpack)
    {
        int n = 0;
        var counts = backpack.CollectibleCounts;
        for (int i = 0; i < counts.Length; i++) n += counts[i];
        return n;
    }

    private Vector2 Discard(World world, Vector3 position, BackPackController backpack)
    {
        if (!Carrying(backpack) || _goalTime > WalkTimeout + 10f) return Switch(Goal.Harvest);
        var at = LevelCatalog.Current.Sell.Discard;
        return Flat(at - position).Length() > 0.5f ? Toward(position, at) : Vector2.Zero;
    }

    private Vector2 Upgrade(Vector3 position)
    {
        var station = _upgrades?.Affordable();
        if (station is null) return Switch(Goal.Harvest);
        if (_goalTime > UpgradeTimeout + WalkTimeout) return TimedOut(Goal.Harvest);
        var to = station.Value - position;
        to.Y = 0;
        return to.Length() > 0.4f ? Toward(position, station.Value) : Vector2.Zero;
    }

    private Vector2 WaitForCrops(World world, Vector3 position, BackPackController backpack)
    {
        if (NearestCrop(position, -1) is not null) return Switch(Goal.Harvest);
        if (Carrying(backpack)) return Switch(Goal.Sell);
        // Nothing standing: wait by the wheat for the night to regrow the fields.
        var spot = LevelCatalog.Current.WaitSpot;
        var to = spot - position;
        to.Y = 0;
        return to.Length() > ArriveDistance ? Toward(position, spot) : Vector2.Zero;
    }

    private Vector2 Unstick(Vector2 axes, Vector3 position, float dt)
    {
        if (_sidestepTime > 0)
        {
            _sidestepTime -= dt;
            _lastPosition = position;
            return _sidestep;
        }
        bool trying = axes.LengthSquared() > 0.01f;
        float moved = Vector3.Distance(position, _lastPosition);
        _lastPosition = position;
        _stuckTime = trying && moved < 0.5f * dt ? _stuckTime + dt : 0;
        if (_stuckTime < 1f) return axes;
        // Walking into something: slide off to one side for a moment, then try again.
        _stuckTime = 0;
        _sidestepTime = 0.6f;
        float side = _random.Range(0, 2) == 0 ? -1 : 1;
        _sidestep = Vector2.Normalize(new Vector2(-axes.Y * side, axes.X * side) - axes * 0.3f);
        return _sidestep;
    }

    private static bool Carrying(BackPackController backpack)
    {
        var counts = backpack.CollectibleCounts;
        for (int i = 0; i < counts.Length; i++)
            if (counts[i] > 0) return true;
        return false;
    }

    private const float PieceSearchRadius = 14f;

    /// <summary>The nearest crop piece lying on the ground within reach of a short walk.</summary>
    private static CollectableController? NearestLyingPiece(World world, Vector3 position)
    {
        CollectableController? best = null;
        float bestDistance = PieceSearchRadius * PieceSearchRadius;
        var roots = world.Objects.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf || !root.TryGetComponent<CollectableController>(out var piece)) continue;
            if (piece.ID > 1 || piece.IsFlying) continue;
            float d = Vector3.DistanceSquared(piece.Transform.Position, position);
            if (d < bestDistance) { bestDistance = d; best = piece; }
        }
        return best;
    }

    /// <summary>The nearest standing crop, of <paramref name="kind"/> unless it is negative.</summary>
    private static SceneObject? NearestCrop(Vector3 position, int kind)
    {
        var areas = GameFlowService.Exists ? GameFlowService.Instance!.AreaGrassManager : null;
        if (areas is null) return null;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        for (int a = 0; a < areas.Length; a++)
        {
            var rows = areas[a]?.GrassRowManager;
            if (rows is null) continue;
            for (int r = 0; r < rows.Length; r++)
            {
                var crops = rows[r]?.GrassController;
                if (crops is null) continue;
                for (int c = 0; c < crops.Count; c++)
                {
                    var crop = crops[c];
                    if (crop is null || !crop.SceneObject.ActiveInHierarchy || (kind >= 0 && crop.ID != kind)) continue;
                    float d = Vector3.DistanceSquared(crop.Transform.Position, position);
                    if (d < bestDistance) { bestDistance = d; best = crop.SceneObject; }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Where to walk next on the way to <paramref name="target"/>: through a fence gap when one is in the way.
    /// The level's dark areas are fenced but for a 4 u gap on their south side.
    /// </summary>
    internal static Vector3 NextWaypoint(Vector3 position, Vector3 target)
    {
        var fenced = LevelCatalog.Current.DarkAreas;
        for (int i = 0; i < fenced.Length; i++)
        {
            var area = fenced[i];
            bool targetIn = area.Contains(target), playerIn = area.Contains(position);
            if (targetIn == playerIn) continue;
            var inside = new Vector3(area.GateX, 0, area.MinZ + 1.5f);
            var outside = new Vector3(area.GateX, 0, area.MinZ - 1.5f);
            if (playerIn)
            {
                // Leaving: line up with the gap from inside, then walk out through it.
                bool lined = Flat(position - inside).Length() < 0.6f || position.Z < area.MinZ + 1.0f;
                return lined ? outside : inside;
            }
            bool atGap = Flat(position - outside).Length() < 0.6f || position.Z > area.MinZ - 1.0f && MathF.Abs(position.X - area.GateX) < 1.2f;
            return atGap ? inside : outside;
        }
        return target;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Steers toward <paramref name="target"/> by way of the fence gaps.</summary>
    private static Vector2 Toward(Vector3 position, Vector3 target) => Steer(NextWaypoint(position, target) - position);

    /// <summary>The camera has no yaw, so the stick's axes are the world's x and z.</summary>
    private static Vector2 Steer(Vector3 to)
    {
        var v = new Vector2(to.X, to.Z);
        float len = v.Length();
        return len < 1e-4f ? Vector2.Zero : v / len;
    }

    private Vector2 Switch(Goal next)
    {
        _goal = next;
        _goalTime = 0;
        _crop = null;
        _stepOutTime = 0;
        _sellIdle = 0;
        _piece = null;
        _pieceScan = 0;
        _lastCarried = -1;
        return Vector2.Zero;
    }

    private Vector2 TimedOut(Goal next)
    {
        Timeouts++;
        return Switch(next);
    }
}

/// <summary>Where the autopilot can buy an upgrade it can afford, if anywhere.</summary>
public interface IUpgradeChooser
{
    Vector3? Affordable();
}
