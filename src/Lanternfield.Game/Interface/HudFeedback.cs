using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Content;
using Lanternfield.Game.Night.Darkness;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Interface;

/// <summary>
/// What the player is shown when something happens to their harvest or coins: a red "−N" over the
/// character and a flash of the counters after a loss in the dark; a line over the station and a pop of
/// its sign after a purchase (the purchase sound plays as the balance falls).
/// </summary>
public sealed class HudFeedback : Behaviour
{
    public static readonly Color LossColor = new(1f, 0.22f, 0.18f);
    public static readonly Color PurchaseColor = new(1f, 0.86f, 0.3f);
    public static readonly Vector3 OverHead = new(0f, 2.8f, 0f);
    /// <summary>Just above the head of a character standing on the station; higher would run into the banner, which hides it.</summary>
    public static readonly Vector3 OverStation = new(0f, 2.9f, 0f);
    /// <summary>The top of the farmer's hat above their feet, and how far its brim reaches out.</summary>
    public static readonly Vector3 HatTop = new(0f, 1.96f, 0f);
    public const float HatBrim = 0.51f;
    public const float SignPop = 0.3f;
    public const float PopTime = 0.35f;

    /// <summary>"−1" up to the most the dark can take at once, made once.</summary>
    private static readonly string[] s_lossTexts = BuildLossTexts(DarkAreaController.MaxLoss * Harvest.BackPackController.KindCount);

    // Explicit, so the texts above are made with the first HUD at load, not at the first loss or purchase.
    static HudFeedback() { }

    public Transform? _player;
    public CounterFlash? _counters;
    public Transform? _coinIcon;
    public DarkAreaController? _dark;
    public UpgradeManager? _upgrades;

    private Action<int>? _onLost;
    private Action<string, int, CircleDatas?>? _onPurchased;

    /// <summary>The last line shown and how many of each kind were shown, for tests and the log.</summary>
    public string? LastText { get; private set; }
    public int LossesShown { get; private set; }
    public int PurchasesShown { get; private set; }

    // Every upgrade's lines, made when the HUD comes up: a purchase then only looks its line up.
    private readonly Dictionary<(string Title, int Level), string> _purchaseTexts = new();

    protected override void OnEnable()
    {
        if (_dark is not null) _dark.OnLost += _onLost ??= ShowLoss;
        if (_upgrades is not null)
        {
            _upgrades.OnPurchased += _onPurchased ??= ShowPurchase;
            for (int i = 0; i < UpgradeKinds.Count; i++)
            {
                string key = UpgradeKinds.All[i].Key;
                string title = _upgrades.TitleOf(key);
                for (int level = 0; level <= _upgrades.MaxLevelOf(key) + 1; level++) PurchaseLine(title, level);
            }
        }
    }

    private string PurchaseLine(string title, int level)
    {
        if (!_purchaseTexts.TryGetValue((title, level), out var text)) _purchaseTexts[(title, level)] = text = PurchaseText(title, level);
        return text;
    }

    protected override void OnDisable()
    {
        if (_dark is not null) _dark.OnLost -= _onLost;
        if (_upgrades is not null) _upgrades.OnPurchased -= _onPurchased;
    }

    public static string LossText(int count) =>
        count >= 1 && count <= s_lossTexts.Length ? s_lossTexts[count - 1] : "\u2212" + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Axe level 2": the upgrade's word and the level just bought.</summary>
    public static string PurchaseText(string title, int level) =>
        title + " level " + level.ToString(CultureInfo.InvariantCulture);

    private void ShowLoss(int count)
    {
        LossesShown++;
        LastText = LossText(count);
        FloatingText.Instance?.Show(LastText, OverHead, LossColor, _player);
        _counters?.Flash();
    }

    private void ShowPurchase(string name, int level, CircleDatas? station)
    {
        PurchasesShown++;
        LastText = PurchaseLine(_upgrades?.TitleOf(name) ?? name, level);
        // Over the buyer's hat as the screen shows it, so it never starts behind the brim.
        if (_player is not null) FloatingText.Instance?.ShowAbove(LastText, _player.Position + HatTop, HatBrim, PurchaseColor);
        else if (station is not null) FloatingText.Instance?.Show(LastText, station.Transform.Position + OverStation, PurchaseColor);
        station?.StationSign?.Pop();
        if (_coinIcon is not null) UiEffects.ShakeScale(_coinIcon, SignPop, PopTime);
    }

    private static string[] BuildLossTexts(int max)
    {
        var texts = new string[max];
        for (int i = 0; i < max; i++) texts[i] = "\u2212" + (i + 1).ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
