/*
 * Tops up the player's coins, then waits for the OnUpgradeTorch event and goes on to the last
 * wheat step. ExitState clears the banners, removes the handler and saves the stage; the update
 * does nothing.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Interface;

namespace Lanternfield.Game.Tutorial;

/// <summary>Buy the torch upgrade, with enough coins given to afford it; the purchase finishes stage 3.</summary>
public sealed class TutorialUpgradeTorch : TutorialBaseState
{
    public const float TopUpBelow = 100f;
    public const float TopUp = 100f;

    private readonly Action<Vector3> _switchStateToWheatState;

    public TutorialUpgradeTorch(TutorialStateMachine ctx, TutorialStateFactory factory) : base(ctx, factory)
    {
        IsRootState = true;
        _switchStateToWheatState = SwitchStateToWheatState;
    }

    public override void EnterState()
    {
        ShowText(8);
        ApplyList(7);
        if (StageDone(3))
        {
            ExitState();
            // The vector is there to match the event's signature and is not read, so any value
            // would do.
            SwitchStateToWheatState(Vector3.Zero);
            return;
        }
        if (UIService.Exists)
        {
            var ui = UIService.Instance!;
            // The whole amount is added, not just the shortfall: 30 coins become 130, while
            // exactly 100 get nothing.
            if (ui.uiPanel_Hud.Coin < TopUpBelow) ui.AddCurrency(TopUp);
        }
        else Log.Error("Tutorial: no UIService; the coins for the torch upgrade are not given");
        var upgrades = Registry?.UpgradeManager;
        if (upgrades is not null) upgrades.OnUpgradeTorch += _switchStateToWheatState;
        else Log.Error("Tutorial: no UpgradeManager in the registry; the torch upgrade cannot be seen");
        PointAt(_ctx.TorchUpgradePlace);
    }

    public override void UpdateState() { }

    public override void ExitState()
    {
        _ctx.DeactiveAllBg();
        _ctx.SetBanner(8, false);
        ApplyList(8);
        var upgrades = Registry?.UpgradeManager;
        if (upgrades is not null) upgrades.OnUpgradeTorch -= _switchStateToWheatState;
        SaveStage(_ctx.TutState);
    }

    public override void CheckSwitchState() { }

    public override void initializeSubState() { }

    private void SwitchStateToWheatState(Vector3 lightScale)
    {
        // Leave before switching: the save uses TutState, which TutorialWheatStateEnd sets to 4 on
        // entry. It also stops later torch upgrades from starting the wheat step again.
        ExitState();
        SwitchState(_factory.WheatStateEnd());
    }
}
