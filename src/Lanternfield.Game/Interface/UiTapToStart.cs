using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>The full-screen area whose first press starts the round; it then sits behind the HUD.</summary>
public sealed class UiTapToStart : Behaviour, IPointerDownHandler
{
    public SceneObject hud = null!;

    public void OnPointerDown(PointerEventData e) => StartRound();

    /// <summary>The start tap; Enter, Space and the pad's A on the title screen call it too.</summary>
    public void StartRound()
    {
        if (!IsAlive) return;
        UIService.Instance!.uiPanelStart.OnStartBtnClicked();
        Transform.SetParent(hud.Transform, keepWorld: true);
        Transform.SetAsFirstSibling();
        // The spent area stays full-screen behind the HUD; presses must pass it to reach the joystick.
        var area = GetComponent<UIGraphic>();
        if (area is not null) area.RaycastTarget = false;
        // Only the first press counts.
        Destroy(this);
    }
}
