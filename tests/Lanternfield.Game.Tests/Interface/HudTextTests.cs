/*
 * Checks the HUD's labels, the restart button's effect and the layout of the texts on a small UI
 * scene. Each test builds a fresh scene, calls the UI service, the HUD or the player hub's event
 * directly, and then reads the label text, the stored preferences or the draw list.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Tests.Interface;

public class HudTextTests
{
    [Theory]
    [InlineData(2, 5, "2/5")]
    [InlineData(0, 1, "0/1")]
    [InlineData(12, 120, "12/120")]
    public void BackpackTextIsFilledLevelsOverBagLevel(int filled, int level, string expected)
    {
        using var s = new HudTestScene();
        s.Ui.Service.UpdateBackPackCapacity(filled, level);
        Assert.Equal(expected, s.Ui.Hud._backPackTxt.Text);
    }

    [Fact]
    public void BagLevelReportsOfThePlayerHubReachTheBackpackText()
    {
        using var s = new HudTestScene();
        // Invoking a delegate nobody subscribed to would throw here, so this line also proves that
        // the UI is listening.
        s.Player!.OnIncreaseNumOFBag!.Invoke(2, 5);
        Assert.Equal("2/5", s.Ui.Hud._backPackTxt.Text);
    }

    [Fact]
    public void WithoutAPlayerHubTheUiStillWorksAndSaysWhy()
    {
        using var s = new HudTestScene(withPlayer: false);
        Assert.Equal(1, s.Test.Log.Count(LogLevel.Error, "no PlayerService"));
        s.Ui.Service.AddCurrency(3);
        Assert.Equal(3, s.Test.Prefs.GetInt("coin"));
    }

    [Fact]
    public void EachCropKindHasItsOwnCounter()
    {
        using var s = new HudTestScene();
        var hud = s.Ui.Hud;

        // The second argument picks the counter. The last call must replace the 7 of kind 0 and
        // leave the 12345 of kind 1 alone.
        hud.SetAppleText(7, 0);
        hud.SetAppleText(12345, 1);
        hud.SetAppleText(3, 0);

        Assert.Equal("3", hud._txtCollectibles[0].Text);
        Assert.Equal("12345", hud._txtCollectibles[1].Text);
    }

    [Fact]
    public void RestartWipesEveryKeyAndLoadsTheFarm()
    {
        using var s = new HudTestScene();
        s.Ui.Service.AddCurrency(50);
        // Keys that have nothing to do with coins are added so that a restart clearing only the
        // currency would fail.
        s.Test.Prefs.SetInt("character", 3);
        s.Test.Prefs.SetFloat("treex", 1.5f);
        s.Test.Step();

        s.Ui.Hud.restart();
        s.Test.Step();

        // Read after a further frame, so loading the farm must not have written any key back.
        Assert.Empty(s.Test.Prefs.Snapshot());
        Assert.Equal(2, s.World.Scenes.ActiveIndex);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void HudTextsStayOnScreenAndReadable(int width, int height)
    {
        using var s = new HudTestScene();
        s.World.ScreenWidth = width;
        s.World.ScreenHeight = height;
        // The tap steps a frame, which lays the UI out for the new size before anything is
        // measured.
        s.Tap(new System.Numerics.Vector2(width / 2f, height / 2f));
        var hud = s.Ui.Hud;
        UIText[] labels = [hud.collectableTmp, hud._txtCollectibles[0], hud._txtCollectibles[1], hud._backPackTxt];
        var screen = new UiRect(0, 0, width, height);

        var commands = new List<UiDrawCommand>();
        s.World.Ui.BuildDrawList(commands);

        foreach (var label in labels)
        {
            var r = label.RectTransform.ScreenRect;
            // The rectangles are axis-aligned, so two opposite corners on screen mean the whole
            // label is.
            Assert.True(screen.Contains(r.Min) && screen.Contains(r.Max), $"{label.Name} at {r} leaves {width}x{height}");
        }
        int texts = 0;
        foreach (var c in commands)
        {
            if (c.Kind != UiDrawKind.Text) continue;
            texts++;
            Assert.True(c.FontSize >= 24f, $"'{c.Text}' drawn at {c.FontSize}px");
        }
        // Keeps the size check from passing on an empty draw list: at least the four labels above
        // must have been drawn.
        Assert.True(texts >= labels.Length);
    }
}
