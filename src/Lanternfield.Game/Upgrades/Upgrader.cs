using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Upgrades;

/// <summary>
/// Reads and raises the saved upgrade levels (an upgrade's name is its preference key), and carries the
/// axe's damage value and the hammer references of the reach pivot.
/// </summary>
public sealed class Upgrader : Behaviour, IReachPivot
{
    public Transform _pivotPoint = null!;
    public int _damage = 1;

    public Transform PivotPoint => _pivotPoint;
    public Transform ConKillArea { get; set; } = null!;
    public Vector3 CrrentPivotScale { get; set; } = Vector3.One;
    public Transform Character { get; set; } = null!;
    public int Damage => _damage;

    /// <summary>The level saved under <paramref name="name"/>; 0 when absent.</summary>
    public int LoadUpgradeSpecific(string name) =>
        SaveData.Exists ? SaveData.Instance!.GetValue(name) : Prefs.GetInt(name);

    /// <summary>Saves the level of <paramref name="name"/> one higher.</summary>
    public void UpgradeSpecific(string name)
    {
        int next = LoadUpgradeSpecific(name) + 1;
        if (SaveData.Exists) SaveData.Instance!.SaveValue(name, next);
        else Prefs.SetInt(name, next);
    }

    public void UpdateItemsFloatType(float baseValue, float ratio, string name, ref float x) =>
        x = baseValue * ratio * LoadUpgradeSpecific(name);

    public void UpdateItemsVectrType(Vector3 baseValue, float ratio, string name, ref Vector3 x) =>
        x = baseValue * ratio * LoadUpgradeSpecific(name);

    private void StartGames() { }
}
