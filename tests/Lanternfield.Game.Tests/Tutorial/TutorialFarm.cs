using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.HarvestLoop;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Tests.Tutorial;

/// <summary>The real farm with its tutorial, started with a tap from a given save.</summary>
internal sealed class TutorialFarm : IDisposable
{
    public static readonly Vector3 ArrowOffset = new(0f, 2.5f, 0f);
    public static readonly string[] Gated =
        [FarmNames.StationCharacter, FarmNames.StationAxe, FarmNames.StationTorch, FarmNames.StationTruck, FarmNames.DiscardArea];

    /// <summary>What meets each step's condition, in play order; the step index is the row of TutorialStepTests.Steps.</summary>
    public static readonly Action<TutorialFarm>[] MeetStep =
    [
        f => f.FillBackpack(),
        f => f.SellAtTheTruck(),
        f => f.StandOn(FarmNames.StationCharacter),
        f =>
        {
            // The tree falls (the keeper hides the pointer) and its wood reaches the hand.
            GameFlowService.Instance!.treeController.SubTree();
            f.Hub.OnCollectItem!(FarmHarvestWiring.WoodKind);
            f.Run.Step();
        },
        f => f.WalkIntoTheWorkbench(),
        f => f.PlantTheTorch(),
        f => f.StandOn(FarmNames.StationTorch),
        f => f.FillBackpack(),
        f =>
        {
            GameFlowService.Instance!.TruckController.MoveTruck();
            f.Run.Step();
        },
    ];

    public readonly InMemoryPreferenceStore Prefs;
    public readonly FarmRun Run;

    public TutorialFarm(int stagesDone = 0, int coins = 0)
    {
        Prefs = new InMemoryPreferenceStore();
        for (int i = 0; i < stagesDone; i++) Prefs.SetInt("Tutorial" + i, 1);
        if (coins > 0) Prefs.SetInt("coin", coins);
        Run = new FarmRun(prefs: Prefs);
    }

    public TutorialFarm(InMemoryPreferenceStore prefs)
    {
        Prefs = prefs;
        Run = new FarmRun(prefs: prefs);
    }

    public World World => Run.World;
    public TutorialStateMachine Machine => GameFlowService.Instance!.TutorialStateMachine;
    public TutorialBaseState? Step => Machine.TutorialCurrentState;
    public Game.Player.PlayerService Hub => Run.Hub;
    public float Coin => UIService.Instance!.uiPanel_Hud.Coin;
    public SceneObject Find(string name) => Run.Find(name);
    public SceneObject DayNight => GameFlowService.Instance!.DayNightController.SceneObject;

    /// <summary>Which of the stations and the discard area are switched on, in the order of <see cref="Gated"/>.</summary>
    public bool[] GatedActive()
    {
        var active = new bool[Gated.Length];
        for (int i = 0; i < Gated.Length; i++) active[i] = Find(Gated[i]).ActiveSelf;
        return active;
    }

    public int[] SavedStages()
    {
        var done = new List<int>();
        for (int i = 0; i < 5; i++) if (Prefs.GetInt("Tutorial" + i) == 1) done.Add(i);
        return done.ToArray();
    }

    public void FillBackpack()
    {
        var backPack = GameFlowService.Instance!.BackPackController;
        while (backPack.IsThereCapacityInBag())
        {
            backPack.AddCollectibleToBag(FarmHarvestWiring.WheatKind);
            backPack.CheckNumOfBag();
        }
        Run.Step();
    }

    /// <summary>Walks into the sell area and waits there for the crates to be paid.</summary>
    public void SellAtTheTruck()
    {
        Run.WalkTo(FarmSellingWiring.SellAreaCentre with { Y = 0f });
        Run.StepSeconds(6f);
    }

    /// <summary>Walks onto the station named <paramref name="station"/> and stands there until its bar has filled.</summary>
    public void StandOn(string station)
    {
        Run.WalkTo(Find(station).Transform.Position);
        Run.StepSeconds(4f);
    }

    public void WalkIntoTheWorkbench() => Run.WalkTo(Find(FarmNames.WoodArea).Transform.Position with { Y = 0f });

    /// <summary>Through the forest gate to the torch spot, then stands still there.</summary>
    public void PlantTheTorch()
    {
        var place = Find(FarmNames.TorchPlace).Transform.Position;
        Run.WalkPath(new Vector3(place.X, 0f, 9f), place);
        Run.StepSeconds(3f);
    }

    public void Dispose() => Run.Dispose();
}
