/*
 * Follows the coin balance from the HUD's float value to its label, its change event and the
 * integer kept in the preferences. Tests change the balance, step a frame, and then compare label
 * and save, which round differently. Saved coins come in through LoadManager, run either directly
 * or by the first tap on the screen, and are added to whatever the HUD already holds.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Interface;

public class CoinBalanceTests
{
    /// <summary>
    /// 12.5 is shown as 13 but saved as 12, and 0.2 shows 1 while saving 0. For -2.5 both roundings
    /// go towards zero, so label and save agree on -2.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "13", 12)]
    [InlineData(0.2f, "1", 0)]
    [InlineData(7f, "7", 7)]
    [InlineData(-2.5f, "-2", -2)]
    [InlineData(0f, "0", 0)]
    public void LabelShowsTheCeilingWhileTheSaveTruncatesTowardZero(float added, string label, int saved)
    {
        using var s = new HudTestScene();
        var hud = s.Ui.Hud;

        s.Ui.Service.AddCurrency(added);
        s.Test.Step();

        Assert.Equal(added, hud.Coin);
        Assert.Equal(label, hud.collectableTmp.Text);
        // The int.MinValue default makes a missing key fail, where the usual default of 0 would
        // pass for the rows that save 0.
        Assert.Equal(saved, s.Test.Prefs.GetInt(UIService.CoinKey, int.MinValue));
    }

    [Fact]
    public void EveryChangeRaisesTheNewBalanceAndSpendingLowersIt()
    {
        using var s = new HudTestScene();
        var hud = s.Ui.Hud;
        var raised = new List<float>();
        hud.OnUpdateCoin += raised.Add;

        hud.UpdateMoneyText(30);
        hud.UpdateMoneyText(-12);
        hud.UpdateMoneyText(0);
        s.Test.Step();

        // The event carries the new total, not the change: 30, then 30 - 12 = 18, then 18 again,
        // because a change of zero still raises it.
        Assert.Equal([30f, 18f, 18f], raised);
        Assert.Equal("18", hud.collectableTmp.Text);
        Assert.Equal(18, s.Test.Prefs.GetInt(UIService.CoinKey));
    }

    [Fact]
    public void SavedBalanceIsAddedToTheHudAtTheNextStart()
    {
        var store = new InMemoryPreferenceStore();
        // The first scene is disposed before the second starts, so the store is all that passes
        // between them. The fraction is lost on the way: 40.75 is saved as 40.
        using (var first = new HudTestScene(prefs: store))
        {
            first.Tap(HudTestScene.ScreenCentre);
            first.Ui.Service.AddCurrency(40.75f);
            first.Test.Step();
            Assert.Equal("41", first.Ui.Hud.collectableTmp.Text);
        }

        using var second = new HudTestScene(prefs: store);
        var hud = second.Ui.Hud;
        // Nothing is loaded until the tap, so the balance is still zero here.
        Assert.Equal(0f, hud.Coin);

        second.Tap(HudTestScene.ScreenCentre);

        Assert.Equal(40f, hud.Coin);
        Assert.Equal("40", hud.collectableTmp.Text);
        Assert.Equal(40, second.Test.Prefs.GetInt(UIService.CoinKey));
    }

    [Fact]
    public void LoadingAddsToABalanceThatIsNotZero()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt(UIService.CoinKey, 25);
        using var s = new HudTestScene(prefs: store);
        // A balance already present shows that loading adds instead of overwriting: 5 + 25 = 30.
        s.Ui.Hud.Coin = 5;

        s.LoadManager.LoadValues();
        s.Test.Step();

        Assert.Equal(30f, s.Ui.Hud.Coin);
        Assert.Equal("30", s.Ui.Hud.collectableTmp.Text);
    }

    [Fact]
    public void FirstStartWithNoSavedCoinShowsAndSavesZero()
    {
        using var s = new HudTestScene();
        var label = s.Ui.Hud.collectableTmp;
        // The marker text reveals any early write to the label: it must survive three frames and
        // change only after the tap.
        label.Text = "from the scene";
        Assert.False(s.Test.Prefs.HasKey(UIService.CoinKey));
        s.Test.Step(3);
        Assert.Equal("from the scene", label.Text);

        s.Tap(HudTestScene.ScreenCentre);

        Assert.Equal("0", label.Text);
        Assert.True(s.Test.Prefs.HasKey(UIService.CoinKey));
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, s.Test.Prefs.GetInt(UIService.CoinKey, -1));
    }

    [Fact]
    public void IncreaseMoneyAddsTenThousand()
    {
        using var s = new HudTestScene();
        s.Ui.Hud.IncreaseMoney();
        s.Test.Step();
        Assert.Equal("10000", s.Ui.Hud.collectableTmp.Text);
        Assert.Equal(10000, s.Test.Prefs.GetInt(UIService.CoinKey));
    }

    [Fact]
    public void LoadingWithoutAUiServiceReportsItAndKeepsTheSave()
    {
        var store = new InMemoryPreferenceStore();
        store.SetInt(UIService.CoinKey, 9);
        // This world holds only a LoadManager, so LoadValues finds no service to give the coins
        // to. It must log one error and leave the stored 9 alone.
        using var t = new FrameTestWorld(_ =>
            new SceneObject("Load").AddComponent<LoadManager>(), prefs: store);
        var loader = t.World.Objects.FindFirst<LoadManager>()!;

        loader.LoadValues();

        Assert.Equal(1, t.Log.Count(LogLevel.Error, "no UIService"));
        Assert.Equal(9, store.GetInt(UIService.CoinKey));
    }
}
