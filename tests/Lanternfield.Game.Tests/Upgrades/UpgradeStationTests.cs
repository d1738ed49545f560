/*
 * Buys upgrades by putting the character on a station circle and letting time pass. A bar fills
 * for about a second while the character stands still with enough coins, and each full bar buys
 * one level, takes its price and moves the label on. The tests vary one condition at a time: the
 * balance, leaving, moving, the last level and changing stations. UpgradeWorld supplies the scene
 * and the helpers, and time passes only through its stepping calls.
 */
using System.Numerics;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Tests.Upgrades;

/// <summary>Buying at the stations by standing still, with the character, HUD and backpack of the farm.</summary>
public class UpgradeStationTests
{
    /// <summary>
    /// The numbers index the stations in UpgradeWorld, where positions, tags and labels share this
    /// order.
    /// </summary>
    private const int CharacterStation = 0;
    private const int AxeStation = 1;
    private const int TorchStation = 2;
    private const int TruckStation = 3;

    /// <summary>
    /// A store with one saved level, used to begin partway through an upgrade without buying the
    /// earlier levels.
    /// </summary>
    private static InMemoryPreferenceStore Saved(string name, int level)
    {
        var prefs = new InMemoryPreferenceStore();
        prefs.SetInt(name, level);
        return prefs;
    }

    /// <summary>
    /// The label shows the cost of the next level: a saved level 1 of the character shows 60, the
    /// price of level 2. The last truck row stores level 5 and still expects "Full" and not a
    /// price.
    /// </summary>
    [Theory]
    [InlineData(CharacterStation, "character", 0, "10")]
    [InlineData(CharacterStation, "character", 1, "60")]
    [InlineData(CharacterStation, "character", 2, "150")]
    [InlineData(CharacterStation, "character", 3, "300")]
    [InlineData(CharacterStation, "character", 4, "Full")]
    [InlineData(AxeStation, "axe", 0, "30")]
    [InlineData(AxeStation, "axe", 3, "320")]
    [InlineData(AxeStation, "axe", 4, "Full")]
    [InlineData(TorchStation, "torch", 1, "100")]
    [InlineData(TorchStation, "torch", 4, "Full")]
    [InlineData(TruckStation, "truck", 0, "40")]
    [InlineData(TruckStation, "truck", 2, "200")]
    [InlineData(TruckStation, "truck", 5, "Full")]
    public void At_round_start_each_label_shows_the_next_price_or_Full(int station, string name, int level, string label)
    {
        using var w = new UpgradeWorld(Saved(name, level));
        // Read straight after the round start, before anybody has stepped on a circle.
        Assert.Equal(label, w.Label(station));
        // The other stations are untouched by this upgrade's level.
        int other = (station + 1) % 4;
        // The remainder wraps the truck station, number 3, round to the character station, number
        // 0.
        Assert.NotEqual("Full", w.Label(other));
    }

    [Fact]
    public void Standing_still_with_enough_coins_buys_one_level_per_fill()
    {
        using var w = new UpgradeWorld();
        w.AddCoins(10);
        w.StandOn(CharacterStation);
        Assert.True(w.Manager.InArea);
        // The two waits enclose the fill time: nothing is bought after 0.8 seconds, and the level
        // is there after 0.8 + 0.4 = 1.2.
        w.Seconds(0.8f);
        Assert.Equal(0, w.Level("character"));
        Assert.True(w.Bar(CharacterStation).IsFilling);

        w.Seconds(0.4f);
        Assert.Equal(1, w.Level("character"));
        Assert.Equal(0f, w.Coin);
        // The payment must reach the saved balance too, or the coins would be back in the next
        // round.
        Assert.Equal(0, w.World.Prefs.GetInt("coin"));
        Assert.Equal("60", w.Label(CharacterStation));
        Assert.Equal(["character1"], w.ProgressionTexts());
        // The bag level rose and the backpack resized to it through the upgrade callback.
        Assert.Equal(2, w.BackPack.BagLvl);
        Assert.Equal(2, w.BackPack.Capacity.Length);
        Assert.Equal(275f, w.Rig.Machine.NormalSpeeed, 3);

        // The character still stands on the circle, but 0 coins do not cover the next price of 60,
        // so the bar must not start again.
        w.Seconds(2f);
        Assert.Equal(1, w.Level("character"));
        Assert.False(w.Bar(CharacterStation).IsFilling);
    }

    [Fact]
    public void Coins_for_exactly_three_levels_buy_three_then_the_bar_stays_empty()
    {
        using var w = new UpgradeWorld();
        // The first three axe prices add up to 290, which leaves nothing towards the fourth at
        // 320.
        w.AddCoins(30 + 80 + 180);
        w.StandOn(AxeStation);
        // Three fills of about a second each fit in here without stepping off the circle in
        // between.
        w.Seconds(3.5f);

        Assert.Equal(3, w.Level("axe"));
        Assert.Equal(0f, w.Coin);
        Assert.Equal("320", w.Label(AxeStation));
        Assert.Equal(["axe1", "axe2", "axe3"], w.ProgressionTexts());
        w.Seconds(1.5f);
        Assert.Equal(3, w.Level("axe"));
        // The bar must be empty too, and not stuck at the end of the last fill.
        Assert.Equal(0f, w.Fill(AxeStation));
    }

    [Fact]
    public void Too_few_coins_never_start_the_bar_until_the_balance_reaches_the_price()
    {
        using var w = new UpgradeWorld();
        // One coin short of the first price of 10.
        w.AddCoins(9);
        w.StandOn(CharacterStation);
        w.Seconds(2f);
        Assert.False(w.Bar(CharacterStation).IsFilling);
        Assert.Equal(0f, w.Fill(CharacterStation));
        Assert.Equal("10", w.Label(CharacterStation));

        w.AddCoins(1);
        // A single frame is enough to notice the new balance; the character need not leave and
        // enter again.
        w.T.Step();
        Assert.True(w.Bar(CharacterStation).IsFilling);
        w.Seconds(1.1f);
        Assert.Equal(1, w.Level("character"));
        Assert.Equal(0f, w.Coin);
    }

    [Fact]
    public void Leaving_before_the_fill_completes_buys_nothing()
    {
        using var w = new UpgradeWorld();
        // More than the truck's price of 40, so a missing purchase can only come from leaving.
        w.AddCoins(100);
        w.StandOn(TruckStation);
        w.Seconds(0.5f);
        w.Teleport(UpgradeWorld.Away);
        Assert.False(w.Manager.InArea);
        // Longer than a whole fill, so a purchase still pending after the departure would have
        // gone through by now.
        w.Seconds(1.5f);

        Assert.Equal(0, w.Level("truck"));
        Assert.Equal(100f, w.Coin);
        Assert.Empty(w.ProgressionTexts());
    }

    [Fact]
    public void Buying_the_last_level_shows_Full_and_a_full_station_holds_its_bar_empty()
    {
        using var w = new UpgradeWorld(Saved("torch", 3));
        w.AddCoins(1000);
        w.StandOn(TorchStation);
        w.Seconds(1.2f);
        Assert.Equal(4, w.Level("torch"));
        Assert.Equal("Full", w.Label(TorchStation));
        // The last torch level costs 1000 - 650 = 350.
        Assert.Equal(650f, w.Coin);
        Assert.Equal(["torch4"], w.ProgressionTexts());

        // The remaining 650 coins would pay for another level at that price, so it is the full
        // station and not the balance that keeps the bar empty.
        w.Seconds(3f);
        Assert.Equal(4, w.Level("torch"));
        Assert.Equal(650f, w.Coin);
        Assert.Equal(0f, w.Fill(TorchStation));
    }

    [Fact]
    public void Moving_on_the_station_cancels_the_fill()
    {
        using var w = new UpgradeWorld();
        w.AddCoins(10);
        w.StandOn(CharacterStation);
        w.Seconds(0.6f);
        // Simulates a slight push on the keyboard axes, held for three frames.
        w.World.Input.KeyboardAxes = new Vector2(0.3f, 0f);
        w.T.Step(3);
        // No frame passes between releasing the input and the check, so the bar has no chance to
        // start again.
        w.World.Input.KeyboardAxes = Vector2.Zero;
        Assert.False(w.Bar(CharacterStation).IsFilling);
        Assert.Equal(0, w.Level("character"));
    }

    [Fact]
    public void Moving_from_one_station_to_the_next_buys_only_where_the_character_stands()
    {
        using var w = new UpgradeWorld();
        // Exactly the truck's price. If the character station took its 10 as well, only 30 would
        // be left and the truck could not be bought.
        w.AddCoins(40);
        w.StandOn(CharacterStation);
        // About half a fill, so the first bar is under way when the character leaves.
        w.Seconds(0.5f);
        // Off one circle before onto the next, as walking between the spaced circles does.
        w.Teleport(UpgradeWorld.Away);
        w.StandOn(TruckStation);
        w.Seconds(1.2f);

        // The character station's running fill completes with its purchase already detached.
        Assert.Equal(0, w.Level("character"));
        Assert.Equal(1, w.Level("truck"));
        Assert.Equal(0f, w.Coin);
    }
}
