using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Game.Frame;

/// <summary>Brings the saved upgrade levels and coin balance into the running round.</summary>
public sealed partial class LoadManager : Behaviour
{
    public const string CoinKey = "coin";

    /// <summary>Applies the saved upgrade levels, then adds the saved coin to the HUD balance.</summary>
    public void LoadValues()
    {
        LoadUpgradeValues();
        AddCurrency(Prefs.GetInt(CoinKey));
    }

    // The upgrade stations and the HUD supply these beside this class.
    partial void LoadUpgradeValues();

    partial void AddCurrency(float coin);
}
