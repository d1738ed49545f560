namespace Lanternfield.Game.Tutorial;

/// <summary>Makes a fresh step for every request; some steps set the stage number they will save.</summary>
public sealed class TutorialStateFactory
{
    private readonly TutorialStateMachine _ctx;

    public TutorialStateFactory(TutorialStateMachine ctx) => _ctx = ctx;

    public TutorialBaseState WheatState() => new tutorailWheatState(_ctx, this);

    public TutorialBaseState BackToTruck()
    {
        _ctx.TutState = 0;
        return new TutorialBackToTruckState(_ctx, this);
    }

    public TutorialBaseState Upgrade()
    {
        _ctx.TutState = 1;
        return new TutorialUpgradeState(_ctx, this);
    }

    public TutorialBaseState CutState() => new TutorialCutTreeState(_ctx, this);

    public TutorialBaseState CollectWood()
    {
        _ctx.TutState = 2;
        return new TutorialCollectWoodState(_ctx, this);
    }

    public TutorialBaseState GetTorch()
    {
        _ctx.TutState = 2;
        return new TutorialGetTorch(_ctx, this);
    }

    public TutorialBaseState PlaceTorch()
    {
        _ctx.TutState = 2;
        return new TutorialPlaceTorchState(_ctx, this);
    }

    public TutorialBaseState UpgradeTorch()
    {
        _ctx.TutState = 3;
        return new TutorialUpgradeTorch(_ctx, this);
    }

    public TutorialBaseState WheatStateEnd() => new TutorialWheatStateEnd(_ctx, this);

    public TutorialBaseState BackToTruckEnd() => new BackToTruck2(_ctx, this);
}
