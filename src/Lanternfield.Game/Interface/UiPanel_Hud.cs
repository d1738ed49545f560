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

    /// <summary>The small bar under the bag text: the crops in the bag being filled.</summary>
    public UIImage? _bagBar;

    /// <summary>Must start at 0: loading adds the saved balance to it.</summary>
    public float _coin;

    /// <summary>Raised with the new balance after every change.</summary>
    public Action<float>? OnUpdateCoin;

    private Action<float>? _showCoin;

    // Coins already in the balance (and the save) whose "+N" is still flying to the counter: the label
    // counts them when they land, so the number never rises before the text reaches it.
    private float _unlanded;

    /// <summary>Coins paid but not yet shown on the counter.</summary>
    public float Unlanded => _unlanded;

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
        // A purchase while coins fly takes them out of what is still to land, so the label never shows less than nothing.
        if (_unlanded > 0f && addedValue < 0f) _unlanded = MathF.Min(_unlanded, MathF.Max(0f, to));
        Tween.Value(SceneObject, from, to, 0f, _showCoin);
        _coin = to;
        OnUpdateCoin?.Invoke(to);
    }

    /// <summary>Keeps <paramref name="coins"/> of the balance off the label until <see cref="LandCoins"/> brings them.</summary>
    public void HoldBackCoins(float coins)
    {
        if (coins <= 0f) return;
        _unlanded += coins;
        ShowCoin(_coin);
    }

    /// <summary>Shows <paramref name="coins"/> held back by <see cref="HoldBackCoins"/>: their text reached the counter.</summary>
    public void LandCoins(float coins)
    {
        if (coins <= 0f || _unlanded <= 0f) return;
        _unlanded = MathF.Max(0f, _unlanded - coins);
        ShowCoin(_coin);
    }

    public void UpdateBackPack(int numOfBag, int _lvlOfBag)
    {
        _backPackTxt.Text = NumberText.Fraction(numOfBag, _lvlOfBag);
        if (_bagBar is not null && Frame.GameFlowService.Exists && Frame.GameFlowService.Instance!.BackPackController is { } backPack)
            _bagBar.FillAmount = BagFill(backPack.CollectibleCounts, Harvest.BackPackController.BagSize, _lvlOfBag);
    }

    /// <summary>
    /// How full the bag being filled is, 0 to 1: the crops past the full bags over one bag's size, and a
    /// full bar once every bag of <paramref name="bagLevel"/> is full.
    /// </summary>
    public static float BagFill(int[] carried, float bagSize, int bagLevel)
    {
        if (bagSize <= 0f) return 0f;
        int total = 0;
        for (int i = 0; i < carried.Length; i++) total += Math.Max(0, carried[i]);
        if (total >= bagSize * Math.Max(1, bagLevel)) return 1f;
        float inBag = total % bagSize;
        return inBag / bagSize;
    }

    /// <summary>Shows <paramref name="amount"/> on the counter of crop kind <paramref name="i"/>.</summary>
    public void SetAppleText(int amount, int i) => _txtCollectibles[i].Text = UIService.Decimal(amount);

    public void IncreaseMoney() => UpdateMoneyText(10000);

    /// <summary>Wipes all progress and starts the farm afresh.</summary>
    public void restart()
    {
        Prefs.DeleteAll();
        World.Current.Scenes.Load(SceneIndexAfterRestart);
    }

    // Rows paid in one frame queue their label updates for the next, each with the balance of its moment, which may
    // be less than what is now held back: a held-back part is never taken below nothing.
    private void ShowCoin(float value) =>
        collectableTmp.Text = UIService.Decimal((long)MathF.Ceiling(value - MathF.Min(_unlanded, MathF.Max(0f, value))));
}
