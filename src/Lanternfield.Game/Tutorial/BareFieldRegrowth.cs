using Lanternfield.Engine;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;

namespace Lanternfield.Game.Tutorial;

/// <summary>
/// The tutorial holds the night off, and only nightfall regrows the fields; so while it runs, a field
/// cut bare regrows at once, row by row as at nightfall, and the player can always fill the backpack.
/// </summary>
public sealed class BareFieldRegrowth : Behaviour
{
    /// <summary>How often the fields are looked over, in seconds.</summary>
    public const float CheckInterval = 0.5f;

    public TutorialStateMachine? _tutorial;

    private bool[] _regrowing = [];
    private float _sinceCheck;

    /// <summary>Regrowths started, for the log and tests.</summary>
    public int Regrowths { get; private set; }

    protected override void Update()
    {
        if (_tutorial is not { IsRunning: true }) return;
        _sinceCheck += Time.DeltaTime;
        if (_sinceCheck < CheckInterval) return;
        _sinceCheck = 0f;
        var areas = GameFlowService.Exists ? GameFlowService.Instance!.AreaGrassManager : null;
        if (areas is null) return;
        if (_regrowing.Length != areas.Length) _regrowing = new bool[areas.Length];
        for (int i = 0; i < areas.Length; i++)
        {
            if (areas[i] is not { } area) continue;
            bool bare = IsBare(area);
            if (!bare) _regrowing[i] = false;
            else if (!_regrowing[i])
            {
                _regrowing[i] = true;
                Regrowths++;
                StartRoutine(area.GenerateSequential(area._duration));
            }
        }
    }

    /// <summary>Every crop of the field is felled (a field with no crops at all is not bare: nothing would grow).</summary>
    public static bool IsBare(AreaGrassManager area)
    {
        bool any = false;
        var rows = area.GrassRowManager;
        for (int r = 0; r < rows.Length; r++)
        {
            var crops = rows[r].GrassController;
            for (int c = 0; c < crops.Count; c++)
            {
                if (crops[c] is not { } crop) continue;
                any = true;
                if (crop.NumOfDamage < CollectibleControllerBase.MaxStage) return false;
            }
        }
        return any;
    }
}
