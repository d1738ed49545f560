/*
 * Checks how UiManager switches between the start, HUD, win and lose panels, and how the end of a
 * round reaches it through the game events. Some tests call ChangeToPanel directly and read the
 * result through Shown or, for the order of changes, through PanelProbe. Others play through a
 * HudTestScene: a tap starts the round, EndRound brings up a result panel, and a tap on its button
 * changes the scene.
 */
using Lanternfield.Engine;
using Lanternfield.Game.Interface;
using static Lanternfield.Game.Interface.UiManager;

namespace Lanternfield.Game.Tests.Interface;

public class PanelTests
{
    /// <summary>Records when its panel object is shown or hidden.</summary>
    private sealed class PanelProbe : Behaviour
    {
        /// <summary>
        /// Can be set only after AddComponent has returned, so a callback raised while the probe is
        /// being added finds null and records nothing.
        /// </summary>
        public List<string>? Into;

        protected override void OnEnable() => Into?.Add("+" + Name);

        protected override void OnDisable() => Into?.Add("-" + Name);
    }

    /// <summary>
    /// The order is start, HUD, win, lose; the expected arrays in the tests rely on it.
    /// </summary>
    private static bool[] Shown(UiManager m) =>
        [m.startPanel.ActiveSelf, m.hudPanel.ActiveSelf, m.winPanel.ActiveSelf, m.losePanel.ActiveSelf];

    [Fact]
    public void OnlyTheStartPanelIsShownBeforeTheFirstSwitch()
    {
        using var s = new HudTestScene();
        Assert.Equal([true, false, false, false], Shown(s.Ui.Manager));
    }

    [Theory]
    [InlineData(PanelScreen.Start, new[] { true, false, false, false })]
    [InlineData(PanelScreen.Hud, new[] { false, true, false, false })]
    [InlineData(PanelScreen.Win, new[] { false, false, true, false })]
    [InlineData(PanelScreen.Lose, new[] { false, false, false, true })]
    public void ChangeToPanelLeavesExactlyThatPanelShown(PanelScreen screen, bool[] expected)
    {
        using var s = new HudTestScene();
        var m = s.Ui.Manager;
        // With the start panel already on, three panels are now active, so the switch has to hide
        // several and not just the last one shown.
        m.winPanel.SetActive(true);
        m.hudPanel.SetActive(true);

        m.ChangeToPanel(screen);

        Assert.Equal(expected, Shown(m));
    }

    [Fact]
    public void ChangeToPanelHidesEveryPanelInOrderBeforeShowingOne()
    {
        using var s = new HudTestScene();
        var m = s.Ui.Manager;
        var events = new List<string>();
        foreach (var panel in m.allPanels) panel.AddComponent<PanelProbe>().Into = events;
        m.hudPanel.SetActive(true);
        // Drops what switching the HUD on recorded, leaving the list to the switch under test.
        events.Clear();

        m.ChangeToPanel(PanelScreen.Start);

        // The start panel goes off and on again although it is the one asked for. The win and lose
        // panels were already off, so hiding them raises no event.
        Assert.Equal(["-Start Panel", "-HUD Panel", "+Start Panel"], events);
    }

    [Fact]
    public void PanelTableFollowsTheSceneReferences()
    {
        using var s = new HudTestScene();
        var m = s.Ui.Manager;
        Assert.Equal([m.startPanel, m.hudPanel, m.winPanel, m.losePanel], m.allPanels);
        // The numbers don't follow the table: Lose is 2 and Win is 3, while allPanels holds the
        // win panel at 2 and the lose panel at 3. Casting a PanelScreen to an index would swap the
        // two.
        Assert.Equal([0, 1, 2, 3], new[] { (int)PanelScreen.Start, (int)PanelScreen.Hud, (int)PanelScreen.Lose, (int)PanelScreen.Win });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoundEndReplacesTheHudAndItsButtonLoadsTheFarm(bool win)
    {
        using var s = new HudTestScene();
        s.Tap(HudTestScene.ScreenCentre);
        var m = s.Ui.Manager;
        Assert.True(m.hudPanel.ActiveSelf);

        s.Events.EndRound(win);
        s.Test.Step();

        var shown = win ? m.winPanel : m.losePanel;
        var other = win ? m.losePanel : m.winPanel;
        Assert.True(shown.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.False(m.hudPanel.ActiveSelf);
        // Ending the round shows the panel but loads nothing; the scene changes only once the
        // button is tapped.
        Assert.Equal(0, s.World.Scenes.ActiveIndex);

        var button = win ? s.Ui.Win.continueBtn : s.Ui.Lose.tryAgainBtn;
        s.Tap(button.GetComponent<Lanternfield.Engine.UI.RectTransform>()!.ScreenRect.Center);

        Assert.Equal(2, s.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void ASecondRoundEndDoesNotSwapThePanel()
    {
        using var s = new HudTestScene();
        s.Tap(HudTestScene.ScreenCentre);
        s.Events.EndRound(false);
        // Comes without a step in between, so the first result must already hold within the same
        // frame.
        s.Events.EndRound(true);
        Assert.True(s.Ui.Manager.losePanel.ActiveSelf);
        Assert.False(s.Ui.Manager.winPanel.ActiveSelf);
    }

    [Fact]
    public void WithoutARegistryTheRoundEndHasNoPanelSubscriptions()
    {
        using var s = new HudTestScene(withRegistry: false);
        var events = new SceneObject("Orphan Events").AddComponent<Lanternfield.Game.Frame.GameEvents>();
        // The count is taken after the orphan GameEvents was added, so adding it must not report
        // the missing service a second time.
        Assert.Equal(1, s.Test.Log.Count(LogLevel.Info, "<color=red>Game flow service is missing  : </color>  use its prefab"));
        Assert.Null(events.OnPlayerLost);
    }
}
