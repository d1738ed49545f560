namespace Lanternfield.Game.Upgrades;

/// <summary>One upgrade's price table, authored per upgrade.</summary>
public sealed class ShopItems
{
    /// <summary>Levels that can be bought; at this level the upgrade is full.</summary>
    public int MaxUpgrade;

    public string TitleText = "";

    /// <summary>Name of the shop picture.</summary>
    public string? Sprite;

    /// <summary><c>BaseCost[L]</c> is the price of going from level L to L + 1; holds at least <see cref="MaxUpgrade"/> entries.</summary>
    public int[] BaseCost = [];
}
