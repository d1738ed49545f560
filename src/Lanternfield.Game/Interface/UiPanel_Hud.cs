using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Tweening;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>The in-round HUD: holds the coin balance and shows it, the carried crops and the bag level.</summary>
public sealed class UiPanel_Hud : Behaviour
{
    public const int SceneIndexAfterRestart = 2;

    public UIText[] _txtCollectibles = [];
    public UIText _backPackTxt = null!;
    public UIText? _lvlOfBag;
    public UIText collectableTmp = null!;
    public UIButton? settingsBtn;

    /// <summary>Must start at 0: loading adds the saved balance to it.</summary>
    public float _coin;

    /// <summary>Raised with the new balance after every change.</summary>
    public Action<float>? OnUpdateCoin;

    private Action<float>? _showCoin;

    public float Coin
    {
        get => _coin;
        set => _coin = value;
    }

    /// <summary>The one way the balance changes; the label shows whole coins, rounded up.</summary>
    public void UpdateMoneyText(float addedValue)
    {
        float from = _coin;
        float to = from + addedValue;
        _showCoin ??= ShowCoin;
        Tween.Value(SceneObject, from, to, 0f, _showCoin);
        _coin = to;
        OnUpdateCoin?.Invoke(to);
    }

    public void UpdateBackPack(int numOfBag, int _lvlOfBag) =>
        _backPackTxt.Text = NumberText.Fraction(numOfBag, _lvlOfBag);

    /// <summary>Shows <paramref name="amount"/> on the counter of crop kind <paramref name="i"/>.</summary>
    public void SetAppleText(int amount, int i) => _txtCollectibles[i].Text = UIService.Decimal(amount);

    public void IncreaseMoney() => UpdateMoneyText(10000);

    /// <summary>Wipes all progress and starts the farm afresh.</summary>
    public void restart()
    {
        Prefs.DeleteAll();
        World.Current.Scenes.Load(SceneIndexAfterRestart);
    }

    private void ShowCoin(float value) => collectableTmp.Text = UIService.Decimal((long)MathF.Ceiling(value));
}
