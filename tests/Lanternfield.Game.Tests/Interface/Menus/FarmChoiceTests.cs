/*
 * Takes a saved game from one farm to the other through the pause menu and checks what is kept.
 * Each test fills a preference store, opens a menu farm on it, steers the menu by keys, pad or
 * mouse, and steps until the other farm is up. The registry instance noted before leaving tells
 * the farms apart: a new one means a reload, the same one means play went on. The level number,
 * the saved keys and the title text then show which farm was opened and with which round.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface.Menus;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Interface.Menus;

/// <summary>The farm's name on the title and in the pause menu, and going to another farm from the menu's farms page.</summary>
public sealed class FarmChoiceTests
{
    /// <summary>
    /// The first level's deliveries are stored under the plain key and the second level's under a
    /// prefixed one, so both rounds fit in one store.
    /// </summary>
    private const string FirstKey = RoundGoal.DeliveriesKey;
    private const string SecondKey = "L2_" + RoundGoal.DeliveriesKey;

    /// <summary>A store on level <paramref name="level"/> with part of a round done on each farm.</summary>
    private static InMemoryPreferenceStore SaveOn(int level)
    {
        // The two rounds get different counts, 1 and 2, so a mix-up between the farms shows in the
        // checks.
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(PrefKeys.LEVEL, level);
        prefs.SetInt(FirstKey, 1);
        prefs.SetInt(SecondKey, 2);
        return prefs;
    }

    private static string TitleFarmName(MenuFarm farm) => farm.World.Objects.FindByName("Farm Name")!.GetComponent<UIText>()!.Text;

    /// <summary>
    /// Two starting farms times three input kinds give six cases.
    /// </summary>
    public static TheoryData<int, string> Trips()
    {
        var data = new TheoryData<int, string>();
        foreach (int from in new[] { 1, 2 })
            foreach (string how in new[] { "keys", "pad", "mouse" }) data.Add(from, how);
        return data;
    }

    [Theory]
    [MemberData(nameof(Trips))]
    public void Going_to_the_other_farm_opens_it_saves_its_level_and_keeps_both_rounds(int from, string how)
    {
        // Swaps the two level numbers: 3 - 1 is 2 and 3 - 2 is 1.
        int to = 3 - from;
        var prefs = SaveOn(from);
        using var farm = new MenuFarm(prefs, pad: true, startup: true);
        Assert.Equal(from, LevelCatalog.Current.Number);
        // Level numbers start at 1 and the catalog's list at 0, hence the minus one here and in
        // the row checks below.
        Assert.Equal(LevelCatalog.All[from - 1].Name, TitleFarmName(farm));
        farm.Press(Key.Enter);
        Assert.True(farm.RoundStarted);
        // Kept so that the wait below can tell the new farm's registry from this one.
        var old = GameFlowService.Instance;

        // Only the pad case opens the menu with the pad; the mouse case uses Escape like the keys.
        if (how == "pad") farm.Press(PadButton.Start);
        else farm.Press(Key.Escape);
        Assert.Equal(LevelCatalog.All[from - 1].Name, farm.Menu.ShownValue(farm.RowIndex(GameMenu.FarmLabel)));
        string target = LevelCatalog.All[to - 1].Name;
        switch (how)
        {
            case "keys":
                // The farm row is the second on the pause page, so one Down from Resume reaches
                // it.
                farm.Keys(Key.Down, Key.Enter);
                Assert.Equal(MenuPage.Farms, farm.Menu.Page);
                // The page opens on the farm being played.
                Assert.Equal(from - 1, farm.Menu.Selected);
                // The selection changes at once, but the highlight on screen is checked only after
                // a frame has run.
                farm.Step(1);
                Assert.True(farm.Menu.ShownSelected(from - 1));
                Assert.False(farm.Menu.ShownSelected(to - 1));
                Assert.Equal(GameMenu.HereValue, farm.Menu.ShownValue(from - 1));
                Assert.Equal("", farm.Menu.ShownValue(to - 1));
                // The other farm lies below when leaving the first and above when leaving the
                // second.
                farm.Keys(to > from ? Key.Down : Key.Up, Key.Enter);
                break;
            case "pad":
                farm.Press(PadButton.DpadDown);
                farm.Press(PadButton.A);
                Assert.Equal(MenuPage.Farms, farm.Menu.Page);
                farm.Press(to > from ? PadButton.DpadDown : PadButton.DpadUp);
                farm.Press(PadButton.A);
                break;
            default:
                farm.Click(farm.Row(GameMenu.FarmLabel));
                Assert.Equal(MenuPage.Farms, farm.Menu.Page);
                farm.Click(farm.Row(target));
                break;
        }
        farm.StepUntilFarm(old);
        farm.Step(2);

        Assert.Equal(to, LevelCatalog.Current.Number);
        // The saved level is what --level saves for that level, and each farm's round is where it was.
        var picked = new InMemoryPreferenceStore();
        // Saving the same level into an empty store gives the expected value, so the test does not
        // depend on how a level is stored.
        GameSession.PickLevel(picked, to);
        Assert.Equal(picked.GetInt(PrefKeys.LEVEL), prefs.GetInt(PrefKeys.LEVEL));
        Assert.Equal(1, prefs.GetInt(FirstKey));
        Assert.Equal(2, prefs.GetInt(SecondKey));
        // Matches the counts put in the store: one delivery on the first farm, two on the second.
        Assert.Equal(to == 1 ? 1 : 2, RoundGoal.Last!.Value.Delivered);
        // The new farm opens on its title, named, with game time running as after the win panel's Continue.
        Assert.False(farm.Menu.IsOpen);
        Assert.Equal(1f, farm.World.Clock.TimeScale);
        Assert.True(farm.Menu.TitleShown);
        Assert.Equal(target, TitleFarmName(farm));
    }

    [Fact]
    public void A_farm_opened_without_the_start_up_scene_still_goes_to_the_other_and_says_why_it_had_no_loader()
    {
        var prefs = SaveOn(1);
        // Opened without the start-up scene, so there is no level loader and the switch has to
        // happen within the farm, with exactly one logged error.
        using var farm = new MenuFarm(prefs);
        var flow = GameFlowService.Instance;
        farm.Press(Key.Escape);
        // Down and Enter open the farms page on the current farm; the second pair moves to the
        // other farm and picks it.
        farm.Keys(Key.Down, Key.Enter, Key.Down, Key.Enter);
        farm.StepUntilFarm(flow);
        Assert.Equal(2, LevelCatalog.Current.Number);
        Assert.Equal(2, prefs.GetInt(PrefKeys.LEVEL));
        Assert.Equal(1, farm.Log.Count(LogLevel.Error, "PanelSceneLoad: no LevelLoader; opening level 2 in the farm"));
    }

    [Fact]
    public void Picking_the_farm_being_played_plays_on_without_a_reload()
    {
        var prefs = SaveOn(2);
        using var farm = new MenuFarm(prefs, startup: true);
        farm.Press(Key.Enter);
        var flow = GameFlowService.Instance;
        farm.Press(Key.Escape);
        // The farms page opens on the farm being played, so the second Enter picks that one
        // without moving.
        farm.Keys(Key.Down, Key.Enter, Key.Enter);
        farm.Step(3);
        Assert.False(farm.Menu.IsOpen);
        // The same registry instance after several frames shows that no scene was reloaded.
        Assert.Same(flow, GameFlowService.Instance);
        Assert.Equal(2, prefs.GetInt(PrefKeys.LEVEL));
    }

    /// <summary>
    /// Pairs what the player leaves behind with whether the menu must ask before going.
    /// </summary>
    public static TheoryData<string, bool> Leftovers => new()
    {
        { "nothing", false },
        { "wheat carried", true },
        { "wood in hand", true },
        { "a torch in hand", true },
        { "a crate on the pad", true },
        // The delivery is counted and saved: its crates leave on the truck whatever the player does.
        { "the crates of a counted delivery", false },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void Leaving_asks_first_only_when_something_unsaved_would_stay_behind(string what, bool asks)
    {
        var prefs = SaveOn(1);
        using var farm = new MenuFarm(prefs, startup: true);
        farm.Press(Key.Enter);
        var flow = GameFlowService.Instance!;
        switch (what)
        {
            case "wheat carried": flow.BackPackController.AddToPack(FarmHarvestWiring.WheatKind); break;
            case "wood in hand": Game.Player.PlayerService.Instance!.HandCapacityController!.AddToHand(); break;
            case "a torch in hand": Game.Player.PlayerService.Instance!.AddTorchToHand(); break;
            case "a crate on the pad": flow.StackPlaceController.CollectiblesList.Add(new SceneObject("Crate")); break;
            case "the crates of a counted delivery":
                // The same crate as in the case before; only the flag set next makes it part of a
                // counted delivery, and that alone turns the question off.
                flow.StackPlaceController.CollectiblesList.Add(new SceneObject("Crate"));
                flow.StackPlaceController.IsCalledOnce = true;
                break;
        }
        farm.Press(Key.Escape);
        farm.Keys(Key.Down, Key.Enter, Key.Down, Key.Enter);

        // With nothing to lose, picking the farm goes straight there and no question page may stop
        // it.
        if (!asks)
        {
            farm.StepUntilFarm(flow);
            Assert.Equal(2, LevelCatalog.Current.Number);
            return;
        }
        Assert.Equal(MenuPage.LeaveFarm, farm.Menu.Page);
        Assert.Equal("Go to " + LevelCatalog.All[1].Name, farm.Menu.ShownLabel(farm.RowIndex("Go to " + LevelCatalog.All[1].Name)));
        // The level must not be saved while the question is still open, or staying would still
        // move the player at the next start.
        Assert.Equal(1, prefs.GetInt(PrefKeys.LEVEL));

        // Stay goes back to the farms page and keeps everything.
        farm.Click(farm.Row(GameMenu.StayLabel));
        Assert.Equal(MenuPage.Farms, farm.Menu.Page);
        farm.Step(3);
        Assert.Same(flow, GameFlowService.Instance);
        Assert.Equal(1, prefs.GetInt(PrefKeys.LEVEL));

        // Asked again, the player goes.
        farm.Keys(Key.Down, Key.Enter);
        Assert.Equal(MenuPage.LeaveFarm, farm.Menu.Page);
        // Stay is selected first, so a second Enter pressed by habit does not throw the load away.
        Assert.Equal(farm.RowIndex(GameMenu.StayLabel), farm.Menu.Selected);
        farm.Step(1);
        Assert.True(farm.Menu.ShownSelected(farm.RowIndex(GameMenu.StayLabel)));
        Assert.False(farm.Menu.ShownSelected(farm.RowIndex("Go to " + LevelCatalog.All[1].Name)));
        // Up moves from Stay to the row that leaves.
        farm.Keys(Key.Up, Key.Enter);
        farm.StepUntilFarm(flow);
        Assert.Equal(2, LevelCatalog.Current.Number);
        Assert.Equal(2, prefs.GetInt(PrefKeys.LEVEL));
        // What was carried stays behind: the new farm's backpack starts empty.
        Assert.Equal(0, GameFlowService.Instance!.BackPackController.CollectibleCounts.Sum());
    }
}
