using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Models;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Content;

/// <summary>
/// One upgrade: the key its level is saved under (also its analytics name), the tag and object name of its
/// station, the station's label and picture, its default price table (one price per level; its length is the
/// top level), the station's colour, and the effect that applies the saved level.
/// </summary>
public sealed record UpgradeKind(
    string Key,
    string StationTag,
    string StationName,
    string Label,
    string Icon,
    int[] Prices,
    Color StationColor,
    Action<UpgradeManager> Apply)
{
    public int MaxLevel => Prices.Length;
}

/// <summary>The upgrades in station order; every loop over upgrades walks this table.</summary>
public static class UpgradeKinds
{
    public const string CharacterTag = "UpgradeCharacter";
    public const string AxeTag = "UpgradeAxe";
    public const string TorchTag = "UpgradeTorch";
    public const string TruckTag = "UpgradeTruck";

    public static readonly UpgradeKind Character = new(UpgradeManager.Character, CharacterTag, "StationCharacter", "Speed and bag",
        Icons.Speed, [10, 60, 150, 300], Palette.Shirt, m => m.SetValuesCharacter());
    public static readonly UpgradeKind Axe = new(UpgradeManager.Axe, AxeTag, "StationAxe", "Axe",
        Icons.Axe, [30, 80, 180, 320], Palette.Steel, m => m.SetValuesAxe());
    public static readonly UpgradeKind Torch = new(UpgradeManager.Torch, TorchTag, "StationTorch", "Torch",
        Icons.Torch, [50, 100, 200, 350], Palette.Flame, m => m.SetValuesTorch());
    public static readonly UpgradeKind Truck = new(UpgradeManager.Truck, TruckTag, "StationTruck", "Truck",
        Icons.Truck, [40, 100, 200, 350], Palette.TruckBody, m => m.SetValuesTruck());

    public static readonly IReadOnlyList<UpgradeKind> All = [Character, Axe, Torch, Truck];

    public static int Count => All.Count;

    /// <summary>Station index of the upgrade saved under <paramref name="key"/>; −1 for an unknown key.</summary>
    public static int IndexOf(string? key)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].Key == key) return i;
        return -1;
    }

    /// <summary>Station index of the upgrade whose station carries <paramref name="tag"/>; −1 for another tag.</summary>
    public static int IndexOfTag(string? tag)
    {
        for (int i = 0; i < All.Count; i++)
            if (All[i].StationTag == tag) return i;
        return -1;
    }

    /// <summary>The shop tables of the stations, with <paramref name="prices"/> (by index) in place of the defaults where given.</summary>
    public static ShopItems[] ShopTables(IReadOnlyList<int[]?>? prices = null)
    {
        var tables = new ShopItems[All.Count];
        for (int i = 0; i < All.Count; i++)
        {
            var kind = All[i];
            int[] cost = prices is not null && i < prices.Count && prices[i] is { } p ? p : kind.Prices;
            tables[i] = new ShopItems { MaxUpgrade = cost.Length, TitleText = kind.Label, Sprite = kind.Icon, BaseCost = (int[])cost.Clone() };
        }
        return tables;
    }
}
