/*
 * Follows the tap area that covers the start screen: the first tap starts the round, swaps the
 * start panel for the HUD and hands the area over to it, after which presses there steer the
 * joystick. The tests send pointer input through a HudTestScene and count OnGameStarted to show
 * that a round starts once. They also cover a scene without the registry and the start button's
 * handler called directly.
 */
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Tests.Interface;

public class StartTapTests
{
    private const string MissingLine = "<color=red>Game flow service is missing  : </color>  use its prefab to handle game flow dependencies";

    [Fact]
    public void FirstTapStartsTheRoundOnceAndTheAreaMovesBehindTheHud()
    {
        using var s = new HudTestScene();
        int started = 0;
        s.Events.OnGameStarted += () => started++;
        // Fetched before the tap, which removes the UiTapToStart component but keeps its object.
        var tapObj = s.Ui.TapToStart.SceneObject;
        var hud = s.Ui.HudObject;

        s.Tap(HudTestScene.ScreenCentre);

        Assert.Equal(1, started);
        Assert.True(hud.ActiveSelf);
        Assert.False(s.Ui.Manager.startPanel.ActiveSelf);
        Assert.Same(hud.Transform, tapObj.Transform.Parent);
        // First among the HUD's children, so the area lies behind the others.
        Assert.Equal(0, tapObj.Transform.SiblingIndex);
        Assert.Null(tapObj.GetComponent<Lanternfield.Game.Interface.UiTapToStart>());
        Assert.True(tapObj.IsAlive);

        s.Tap(HudTestScene.ScreenCentre);
        s.Tap(new Vector2(100f, 100f));

        Assert.Equal(1, started);
        Assert.True(hud.ActiveSelf);
    }

    [Fact]
    public void AfterTheStartPressesPassTheSpentAreaToTheJoystick()
    {
        using var s = new HudTestScene();
        s.Tap(HudTestScene.ScreenCentre);
        var input = s.World.Input;

        input.SetPointer(HudTestScene.ScreenCentre, true);
        s.Test.Step();
        // The press and the move need separate frames: the first sets where the drag begins, the
        // second pulls it 200 px to the right.
        input.SetPointer(HudTestScene.ScreenCentre + new Vector2(200f, 0f), true);
        s.Test.Step();

        Assert.False(s.World.Ui.PointerOverUi);
        Assert.True(s.Joystick.IsDragging);
        Assert.True(s.Joystick.Horizontal > 0.5f);
        input.SetPointer(HudTestScene.ScreenCentre, false);
        s.Test.Step();
        Assert.Equal(0f, s.Joystick.Horizontal);
    }

    [Fact]
    public void TapWithoutARegistryWritesTheMissingLineAndStillShowsTheHud()
    {
        using var s = new HudTestScene(withRegistry: false);
        // The panel switch already reported it before the first frame.
        Assert.Equal(1, s.Test.Log.Count(LogLevel.Info, MissingLine));

        s.Tap(HudTestScene.ScreenCentre);

        // One more than before the tap: starting without the registry reports it once and doesn't
        // stop the panel switch.
        Assert.Equal(2, s.Test.Log.Count(LogLevel.Info, MissingLine));
        Assert.True(s.Ui.HudObject.ActiveSelf);
        Assert.False(s.Ui.Manager.startPanel.ActiveSelf);
    }

    [Fact]
    public void StartButtonWithoutATapAlsoShowsTheHud()
    {
        using var s = new HudTestScene();
        int started = 0;
        s.Events.OnGameStarted += () => started++;

        s.Ui.Start.OnStartBtnClicked();

        Assert.Equal(1, started);
        Assert.True(s.Ui.HudObject.ActiveSelf);
    }
}
