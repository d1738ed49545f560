namespace Lanternfield.Game.Tutorial;

/// <summary>
/// Hands out the steps; some set the stage number they will save. Each step is built once and handed out
/// again: a step keeps nothing but its links and its one handler, so a reused step behaves as a new one
/// would, and the truck loop (which can come back to a step many times) builds nothing.
/// </summary>
public sealed class TutorialStateFactory
{
    private readonly TutorialStateMachine _ctx;
    private TutorialBaseState? _wheat;
    private TutorialBaseState? _backToTruck;
    private TutorialBaseState? _upgrade;
    private TutorialBaseState? _cut;
    private TutorialBaseState? _collectWood;
    private TutorialBaseState? _getTorch;
    private TutorialBaseState? _placeTorch;
    private TutorialBaseState? _upgradeTorch;
    private TutorialBaseState? _wheatEnd;
    private TutorialBaseState? _backToTruckEnd;

    public TutorialStateFactory(TutorialStateMachine ctx) => _ctx = ctx;

    public TutorialBaseState WheatState() => _wheat ??= new tutorailWheatState(_ctx, this);

    public TutorialBaseState BackToTruck()
    {
        _ctx.TutState = 0;
        return _backToTruck ??= new TutorialBackToTruckState(_ctx, this);
    }

    public TutorialBaseState Upgrade()
    {
        _ctx.TutState = 1;
        return _upgrade ??= new TutorialUpgradeState(_ctx, this);
    }

    public TutorialBaseState CutState() => _cut ??= new TutorialCutTreeState(_ctx, this);

    public TutorialBaseState CollectWood()
    {
        _ctx.TutState = 2;
        return _collectWood ??= new TutorialCollectWoodState(_ctx, this);
    }

    public TutorialBaseState GetTorch()
    {
        _ctx.TutState = 2;
        return _getTorch ??= new TutorialGetTorch(_ctx, this);
    }

    public TutorialBaseState PlaceTorch()
    {
        _ctx.TutState = 2;
        return _placeTorch ??= new TutorialPlaceTorchState(_ctx, this);
    }

    public TutorialBaseState UpgradeTorch()
    {
        _ctx.TutState = 3;
        return _upgradeTorch ??= new TutorialUpgradeTorch(_ctx, this);
    }

    public TutorialBaseState WheatStateEnd() => _wheatEnd ??= new TutorialWheatStateEnd(_ctx, this);

    public TutorialBaseState BackToTruckEnd() => _backToTruckEnd ??= new BackToTruck2(_ctx, this);
}
