/*
 * Takes the torch leaving the player's hand as the sign that it was planted, then saves the stage
 * and goes on to the torch upgrade. This relies on a torch being held when the step begins, which
 * TutorialGetTorch waits for. If stage 2 is already done, entry leaves the same way at once.
 */
using System.Globalization;
using Lanternfield.Engine;

namespace Lanternfield.Game.Tutorial;

/// <summary>Plant the torch in the dark; planting it finishes stage 2.</summary>
public sealed class TutorialPlaceTorchState : TutorialBaseState
{
    public const string EnterLog = "EnterState";

    // The line for each stage value, made with the step rather than when it is entered.
    private static readonly string[] s_enterLogs = Enumerable.Range(0, 8).Select(v => EnterLog + v.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The unsigned compare checks both ends at once: 3 reads the table, while 8, or -1 seen as
    /// 4294967295, builds its line afresh.
    /// </summary>
    private static string EnterLine(int value) =>
        (uint)value < (uint)s_enterLogs.Length ? s_enterLogs[value] : EnterLog + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Even empty, a static constructor ties the table's initialiser to the first use of the class,
    /// here its first construction, instead of a moment the runtime picks.
    /// </summary>
    static TutorialPlaceTorchState() { }

    public TutorialPlaceTorchState(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory) => IsRootState = true;

    public override void EnterState()
    {
        ShowText(7);
        ApplyList(6);
        Log.Info(EnterLine(_ctx.StageValue(_ctx.TutState)));
        if (StageDone(2))
        {
            ExitState();
            SwitchState(_factory.UpgradeTorch());
            return;
        }
        PointAt(_ctx.TorchPlace);
    }

    public override void UpdateState()
    {
        if (_ctx.TorchPlace is { } place) _ctx.PlaceArrow(place.Transform.Position + _ctx.Offset);
        CheckSwitchState();
    }

    public override void ExitState()
    {
        ApplyList(_ctx.TutState);
        SaveStage(_ctx.TutState);
    }

    public override void CheckSwitchState()
    {
        if (TorchInHand) return;
        ExitState();
        SwitchState(_factory.UpgradeTorch());
    }

    public override void initializeSubState() { }
}
