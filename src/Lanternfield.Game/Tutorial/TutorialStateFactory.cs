namespace Lanternfield.Game.Tutorial;

/// <summary>
/// Hands out the steps; some set the stage number they will save. Each step is built once, with the
/// factory, and handed out again: a step keeps nothing but its links and its one handler, so a reused step
/// behaves as a new one would, and the truck loop (which can come back to a step many times) builds nothing.
/// </summary>
public sealed class TutorialStateFactory
{
    private readonly TutorialStateMachine _ctx;
    private readonly TutorialBaseState _wheat;
    private readonly TutorialBaseState _backToTruck;
    private readonly TutorialBaseState _upgrade;
    private readonly TutorialBaseState _cut;
    private readonly TutorialBaseState _collectWood;
    private readonly TutorialBaseState _getTorch;
    private readonly TutorialBaseState _placeTorch;
    private readonly TutorialBaseState _upgradeTorch;
    private readonly TutorialBaseState _wheatEnd;
    private readonly TutorialBaseState _backToTruckEnd;

    // Every step up front: the first visit of a step mid-game then builds nothing either.
    public TutorialStateFactory(TutorialStateMachine ctx)
    {
        _ctx = ctx;
        _wheat = new tutorailWheatState(_ctx, this);
        _backToTruck = new TutorialBackToTruckState(_ctx, this);
        _upgrade = new TutorialUpgradeState(_ctx, this);
        _cut = new TutorialCutTreeState(_ctx, this);
        _collectWood = new TutorialCollectWoodState(_ctx, this);
        _getTorch = new TutorialGetTorch(_ctx, this);
        _placeTorch = new TutorialPlaceTorchState(_ctx, this);
        _upgradeTorch = new TutorialUpgradeTorch(_ctx, this);
        _wheatEnd = new TutorialWheatStateEnd(_ctx, this);
        _backToTruckEnd = new BackToTruck2(_ctx, this);
    }

    public TutorialBaseState WheatState() => _wheat;

    public TutorialBaseState BackToTruck()
    {
        _ctx.TutState = 0;
        return _backToTruck;
    }

    public TutorialBaseState Upgrade()
    {
        _ctx.TutState = 1;
        return _upgrade;
    }

    public TutorialBaseState CutState() => _cut;

    public TutorialBaseState CollectWood()
    {
        _ctx.TutState = 2;
        return _collectWood;
    }

    public TutorialBaseState GetTorch()
    {
        _ctx.TutState = 2;
        return _getTorch;
    }

    public TutorialBaseState PlaceTorch()
    {
        _ctx.TutState = 2;
        return _placeTorch;
    }

    public TutorialBaseState UpgradeTorch()
    {
        _ctx.TutState = 3;
        return _upgradeTorch;
    }

    public TutorialBaseState WheatStateEnd() => _wheatEnd;

    public TutorialBaseState BackToTruckEnd() => _backToTruckEnd;
}
