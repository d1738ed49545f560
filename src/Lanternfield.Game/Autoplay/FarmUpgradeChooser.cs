using System.Numerics;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Autoplay;

/// <summary>Picks the station of the first upgrade, in a fixed preference, that is below its top level and affordable.</summary>
public sealed class FarmUpgradeChooser : IUpgradeChooser
{
    // A bigger backpack and a faster truck pay back first; the torch matters only at night.
    private static readonly string[] s_preference = [UpgradeManager.Character, UpgradeManager.Truck, UpgradeManager.Axe, UpgradeManager.Torch];

    public Vector3? Affordable()
    {
        var manager = GameFlowService.Exists ? GameFlowService.Instance!.UpgradeManager : null;
        if (manager is null || manager._upgrader is null) return null;
        foreach (var name in s_preference)
        {
            for (int i = 0; i < manager._circleData.Length && i < manager._shopItems.Length; i++)
            {
                var circle = manager._circleData[i];
                if (circle is null || circle.UpgradeName != name || !circle.SceneObject.ActiveInHierarchy) continue;
                if (manager._upgrader.LoadUpgradeSpecific(name) >= manager._shopItems[i].MaxUpgrade) continue;
                if (manager.CheckCost(name)) return circle.Transform.Position;
            }
        }
        return null;
    }
}
