using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Interface;

/// <summary>
/// The UI's entry point for coins and the backpack text. Every balance change is saved at once,
/// whole coins only.
/// </summary>
[CreationOrder(ServiceOrder.Ui)]
public sealed class UIService : SingleInstanceService<UIService>
{
    public const string CoinKey = "coin";

    public UiManager uiManager = null!;
    public UiPanel_Start uiPanelStart = null!;
    public UiPanel_Hud uiPanel_Hud = null!;

    protected override void OnInstanceTaken() => GetValues();

    /// <summary>Changes the balance by <paramref name="currency"/>; negative to spend.</summary>
    public void AddCurrency(float currency) => uiPanel_Hud.UpdateMoneyText(currency);

    public void UpdateBackPackCapacity(int LastFilledLvlOfBag, int lvlOfBag) =>
        uiPanel_Hud.UpdateBackPack(LastFilledLvlOfBag, lvlOfBag);

    // Runs at creation, after the player hub took its instance.
    private void GetValues()
    {
        if (PlayerService.Exists) PlayerService.Instance!.OnIncreaseNumOFBag += UpdateBackPackCapacity;
        else Log.Error("UIService: no PlayerService at creation; the backpack text will not follow the bag level");
        uiPanel_Hud.OnUpdateCoin += Save;
    }

    private void Save(float obj)
    {
        // Truncates toward zero; the label shows the ceiling, callers only move whole coins.
        int value = (int)obj;
        if (SaveData.Exists) SaveData.Instance!.SaveValue(CoinKey, value);
        else Prefs.SetInt(CoinKey, value);
    }

    internal static string Decimal(long value) => NumberText.Of(value);
}
