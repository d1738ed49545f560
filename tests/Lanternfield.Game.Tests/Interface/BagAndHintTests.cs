using System.Numerics;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Selling;
using Lanternfield.Game.Tests.Tutorial;

namespace Lanternfield.Game.Tests.Interface;

/// <summary>The backpack's bar under its text, and the sell pad's hint of the kind the truck wants.</summary>
public class BagAndHintTests
{
    [Theory]
    [InlineData(0, 0, 1, 0f)]
    [InlineData(0, 14, 1, 0.7f)]     // reads "0/1" but is far from empty
    [InlineData(5, 9, 2, 0.7f)]      // both kinds count
    [InlineData(0, 20, 1, 1f)]       // the only bag is full
    [InlineData(0, 20, 2, 0f)]       // one full bag, the next one empty
    [InlineData(3, 30, 2, 0.65f)]
    [InlineData(0, 40, 2, 1f)]
    [InlineData(0, 47, 2, 1f)]       // past the limit stays full
    public void The_bag_bar_shows_the_crops_in_the_bag_being_filled(int apples, int wheat, int bagLevel, float expected)
    {
        Assert.Equal(expected, UiPanel_Hud.BagFill([apples, wheat], 20f, bagLevel), 3);
    }

    [Fact]
    public void Fourteen_wheat_keep_the_text_and_fill_most_of_the_bar()
    {
        using var f = new TutorialFarm(stagesDone: 5);
        var backPack = GameFlowService.Instance!.BackPackController;
        for (int i = 0; i < 14; i++) backPack.AddToPack(FarmHarvestWiring.WheatKind);
        f.Run.Step();
        var hud = UIService.Instance!.uiPanel_Hud;
        Assert.Equal("0/1", hud._backPackTxt.Text);
        Assert.Equal(0.7f, hud._bagBar!.FillAmount, 3);
        backPack.Sell(14, FarmHarvestWiring.WheatKind);
        f.Run.Step();
        Assert.Equal(0f, hud._bagBar.FillAmount);
    }

    private static StackPlaceProperties Place(bool apples, bool wheat) => new() { IsUsable = [apples, wheat] };

    public static TheoryData<bool[][], int, int, int> Rows => new()
    {
        // usable (apples, wheat) per place; apples and wheat carried; the kind asked for
        { [[true, false], [true, false]], 0, 12, 0 },        // rows want apples, only wheat carried
        { [[false, true], [false, true]], 7, 0, 1 },         // and the other way round
        { [[true, false], [true, true]], 0, 12, -1 },        // a free place takes wheat
        { [[true, false], [true, false]], 3, 12, -1 },       // apples carried too: they sell
        { [[true, false], [true, false]], 0, 0, -1 },        // nothing carried
        { [[false, false], [false, false]], 0, 12, -1 },     // every place full: no kind is wanted
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_hint_names_the_kind_the_rows_want_only_when_the_carried_kind_cannot_go(bool[][] usable, int apples, int wheat, int expected)
    {
        var places = usable.Select(u => Place(u[0], u[1])).ToList();
        Assert.Equal(expected, WantedKindHint.WantedKind(places, [apples, wheat]));
    }

    [Fact]
    public void On_the_pad_with_only_wheat_while_the_rows_want_apples_the_screen_says_so_and_nothing_is_sold()
    {
        using var f = WheatWhileRowsWantApples(out var places, out var backPack, out var hint);
        var panel = f.Find("Wanted Hint");
        f.Run.Step();
        Assert.False(panel.ActiveSelf);   // off the pad: no hint

        f.Run.WalkTo(FarmSellingWiring.SellAreaCentre with { Y = 0f });
        f.Run.StepSeconds(1f);
        Assert.Equal(0, hint.Shown);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("The truck wants apples now", panel.GetComponentInChildren<UIText>()!.Text);
        Assert.Equal(12, backPack.CollectibleCounts[FarmHarvestWiring.WheatKind]);

        // A row opening for wheat takes the hint away.
        places[0].IsUsable = [true, true];
        f.Run.Step();
        Assert.Equal(-1, hint.Shown);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_hint_goes_when_the_player_walks_off_the_pad_while_the_truck_is_away()
    {
        using var f = WheatWhileRowsWantApples(out _, out _, out var hint);
        var truck = GameFlowService.Instance!.TruckController;
        f.Run.WalkTo(FarmSellingWiring.SellAreaCentre with { Y = 0f });
        f.Run.StepSeconds(0.5f);
        Assert.Equal(0, hint.Shown);

        // The truck sets off with the player on the pad: the pad's volume is switched off under them.
        truck.OnTruckReachInside!(false);
        f.Run.Step();
        f.Run.WalkTo(new Vector3(0f, 0f, -4f));
        f.Run.StepSeconds(0.5f);
        Assert.Equal(-1, hint.Shown);

        // Back and parked, the pad is on again with nobody on it.
        truck.OnTruckReachInside!(true);
        f.Run.StepSeconds(0.5f);
        Assert.Equal(-1, hint.Shown);

        // And on the pad again, the hint comes back.
        f.Run.WalkTo(FarmSellingWiring.SellAreaCentre with { Y = 0f });
        f.Run.StepSeconds(0.5f);
        Assert.Equal(0, hint.Shown);
    }

    /// <summary>A farm past the tutorial's selling steps whose rows take only apples, and 12 wheat in the bag.</summary>
    private static TutorialFarm WheatWhileRowsWantApples(out List<StackPlaceProperties> places, out Lanternfield.Game.Harvest.BackPackController backPack, out WantedKindHint hint)
    {
        var f = new TutorialFarm(stagesDone: 5);
        places = GameFlowService.Instance!.StackPlaceController.Places;
        foreach (var p in places) p.IsUsable = [true, false];
        backPack = GameFlowService.Instance.BackPackController;
        for (int i = 0; i < 12; i++) backPack.AddToPack(FarmHarvestWiring.WheatKind);
        hint = f.Find("HUD Panel").GetComponent<WantedKindHint>()!;
        return f;
    }
}
