/*
 * Checks which developer keys exist with and without the debug flag, and what they do to coins,
 * the round, saved progress and the time scale. A test opens a HUD scene, sets LaunchFlags.Debug,
 * calls FarmDevWiring.Build and then sends key presses. The flag is static and shapes what Build
 * returns, so it is set before Build and is not left to whatever an earlier test stored.
 */
using Lanternfield.Engine.Input;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Interface;

namespace Lanternfield.Game.Tests.Bindings;

public sealed class FarmDevWiringTests
{
    /// <summary>
    /// Steps one frame with the key down and one with it up, so pressing the same key twice counts
    /// as two presses.
    /// </summary>
    private static void Press(HudTestScene scene, Key key)
    {
        scene.World.Input.SetKey(key, true);
        scene.Test.Step();
        scene.World.Input.SetKey(key, false);
        scene.Test.Step();
    }

    [Fact]
    public void WithTheDebugFlagTheDevKeysAddMoneyAndEndTheRound()
    {
        using var scene = new HudTestScene();
        LaunchFlags.Debug = true;
        var dev = FarmDevWiring.Build(scene.Ui.Hud, scene.Events);
        Assert.True(dev.Overlay.Enabled);
        Assert.Equal(4, dev.DevKeys.Count);
        // Read before the press so the check covers the amount added, whatever the starting
        // balance.
        float before = scene.Ui.Hud.Coin;

        Press(scene, FarmDevWiring.MoneyKey);
        Assert.Equal(before + 10000f, scene.Ui.Hud.Coin);

        Press(scene, FarmDevWiring.LoseKey);
        Assert.True(scene.Events.RoundIsOver);
        Assert.True(scene.Ui.Lose.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RestartWipesProgressAndOpensTheFarmAgain()
    {
        using var scene = new HudTestScene();
        LaunchFlags.Debug = true;
        FarmDevWiring.Build(scene.Ui.Hud, scene.Events);
        // Plants saved progress, so that the missing key afterwards proves a wipe.
        scene.Test.Prefs.SetInt("coin", 50);

        Press(scene, FarmDevWiring.RestartKey);
        Assert.False(scene.Test.Prefs.HasKey("coin"));
        Assert.Equal(2, scene.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void WithoutTheFlagOnlyTheOverlayToggleExists()
    {
        using var scene = new HudTestScene();
        LaunchFlags.Debug = false;
        var dev = FarmDevWiring.Build(scene.Ui.Hud, scene.Events);
        Assert.Empty(dev.DevKeys);
        Assert.False(dev.Overlay.Enabled);
        float before = scene.Ui.Hud.Coin;

        // Neither key is wired here, so both the balance and the round must stay as they were.
        Press(scene, FarmDevWiring.MoneyKey);
        Press(scene, FarmDevWiring.WinKey);
        Assert.Equal(before, scene.Ui.Hud.Coin);
        Assert.False(scene.Events.RoundIsOver);

        // The overlay starts hidden without the flag, so the first press shows it and the second
        // hides it.
        Press(scene, FarmDevWiring.OverlayKey);
        Assert.True(dev.Overlay.Enabled);
        Press(scene, FarmDevWiring.OverlayKey);
        Assert.False(dev.Overlay.Enabled);
    }

    [Theory]
    [InlineData(false, 1f)]     // the player's frame-rate overlay: the arrow keys walk and nothing else
    [InlineData(true, 1.2f)]    // the developer's overlay: up twice speeds the game up
    public void The_arrow_keys_change_the_time_scale_only_on_the_developers_overlay(bool debug, float scale)
    {
        using var scene = new HudTestScene();
        LaunchFlags.Debug = debug;
        var dev = FarmDevWiring.Build(scene.Ui.Hud, scene.Events);
        // Without the flag the overlay starts off and is opened first, so both cases compare a
        // visible overlay and differ in showTimescale.
        if (!dev.Overlay.Enabled) Press(scene, FarmDevWiring.OverlayKey);
        Assert.True(dev.Overlay.Enabled);
        Assert.Equal(debug, dev.Overlay.showTimescale);

        Press(scene, Key.Up);
        Press(scene, Key.Up);

        // Two presses take the scale from 1 to 1.2 in the debug case; three decimals allow for
        // float rounding.
        Assert.Equal(scale, Lanternfield.Engine.Time.TimeScale, 3);
    }
}
