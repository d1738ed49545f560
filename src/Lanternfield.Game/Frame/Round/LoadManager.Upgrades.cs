/*
 * Passes the load on to the registry's UpgradeManager; an absent registry and an unset reference
 * both become null, which is logged and skipped.
 */
using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

public partial class LoadManager
{
    partial void LoadUpgradeValues()
    {
        var upgrades = GameFlowService.Exists ? GameFlowService.Instance!.UpgradeManager : null;
        if (upgrades is null)
        {
            Log.Error("LoadManager: no UpgradeManager in the registry; the saved upgrade levels are not applied");
            return;
        }
        upgrades.LoadUpgradeValues();
    }
}
