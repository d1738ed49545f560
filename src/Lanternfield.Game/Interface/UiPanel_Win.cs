using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>Shown when the round is won; its button moves on to the next scene.</summary>
public sealed class UiPanel_Win : Behaviour
{
    public UIButton continueBtn = null!;

    // Made with the panel, at load; the panel first starts when the round is won.
    private readonly Action _load = PanelSceneLoad.Load;

    protected override void Start() => continueBtn.AddListener(_load);
}
