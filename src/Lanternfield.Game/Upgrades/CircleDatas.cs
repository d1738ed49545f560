using Lanternfield.Engine;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Upgrades;

/// <summary>One upgrade station: which upgrade it sells, its price label and its fill bar.</summary>
public sealed class CircleDatas : Behaviour
{
    public string _upgradeName = "";
    public UIText? _textMeshPro;
    public BarActivationController? barActivationController;

    /// <summary>The station's sign (its world label), which pops on a purchase.</summary>
    public Transform? Sign;

    /// <summary>The sign's picture, word and level; the price stays in <see cref="_textMeshPro"/>.</summary>
    public StationSign? StationSign;

    public string UpgradeName => _upgradeName;

    public BarActivationController? BarACtivationController => barActivationController;

    public void SetText(string x)
    {
        if (_textMeshPro is not null) _textMeshPro.Text = x;
    }
}
