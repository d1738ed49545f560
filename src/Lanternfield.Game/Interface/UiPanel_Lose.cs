using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>Shown when the round is lost; its button loads the level again.</summary>
public sealed class UiPanel_Lose : Behaviour
{
    public UIButton tryAgainBtn = null!;

    protected override void Start() => tryAgainBtn.AddListener(PanelSceneLoad.Load);
}
