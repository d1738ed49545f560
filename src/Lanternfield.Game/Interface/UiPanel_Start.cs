using CorvaneUtility;
using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Interface;

/// <summary>The panel shown until the player starts the round.</summary>
public sealed class UiPanel_Start : Behaviour
{
    /// <summary>Starts the round and shows the HUD; without a registry the HUD is still shown.</summary>
    public void OnStartBtnClicked()
    {
        if (!GameFlowService.Exists) VantorinLogs.GameFlowMissing();
        else GameFlowService.Instance!.gameEvents.OnGameStarted?.Invoke();
        UIService.Instance!.uiManager.ChangeToPanel(UiManager.PanelScreen.Hud);
    }
}
