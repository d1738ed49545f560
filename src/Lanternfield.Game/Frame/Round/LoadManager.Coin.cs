/*
 * Hands the saved coin balance to the HUD through UIService; without a live service it logs an
 * error and adds nothing.
 */
using Lanternfield.Engine;
using Lanternfield.Game.Interface;

namespace Lanternfield.Game.Frame;

public partial class LoadManager
{
    partial void AddCurrency(float coin)
    {
        if (!UIService.Exists)
        {
            Log.Error("LoadManager: no UIService in the scene; the saved coin balance is not shown");
            return;
        }
        UIService.Instance!.AddCurrency(coin);
    }
}
