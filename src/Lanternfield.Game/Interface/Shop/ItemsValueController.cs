using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Interface;

/// <summary>One shop entry: value texts with a short count-up, an icon and a lock panel.</summary>
public sealed class ItemsValueController : Behaviour
{
    public const float CountUpTime = 0.2f;

    public UIButton? GraphicBtn;
    public SceneObject? _imageAnimator;
    public UIText?[] _text = [];
    public UIButton? _buyBtn;
    public UIImage? _icn;
    public LerpValue LerpValueee = null!;
    public string? _UpgradeIcn;
    public SceneObject? _lockPanel;

    // The running count-up of each text, so that cancelling or a newer count stops it.
    private readonly Dictionary<int, LerpValue> _counts = new();

    public SceneObject? ImageAnimator => _imageAnimator;

    public UIImage? Icn => _icn;

    public UIButton? BuyButton => _buyBtn;

    protected override void Awake() => LerpValueee = new LerpValue();

    public void SetText<T>(T value, int i)
    {
        if ((uint)i >= (uint)_text.Length || _text[i] is not { } label) return;
        label.Text = value is IFormattable f ? f.ToString(null, CultureInfo.CurrentCulture) : value?.ToString() ?? "";
    }

    /// <summary>Counts <c>_text[which]</c> from <paramref name="oldValue"/> up (or down) to <paramref name="NewValue"/>.</summary>
    public void LerpValue(int oldValue, int NewValue, int which)
    {
        if (_counts.TryGetValue(which, out var running)) running.CancelLerp();
        var count = new LerpValue();
        _counts[which] = count;
        count.SetProperties(oldValue, NewValue, CountUpTime, v => SetText((int)v, which), () =>
        {
            if (_counts.TryGetValue(which, out var current) && ReferenceEquals(current, count)) _counts.Remove(which);
        });
    }

    public void CancelLerp()
    {
        LerpValueee.CancelLerp();
        foreach (var count in _counts.Values) count.CancelLerp();
        _counts.Clear();
    }

    public void SetSprite(string? picture, int i)
    {
        _ = i;
        if (_icn is not null) _icn.Sprite = picture;
    }

    public void SetLockPanel(bool value) => _lockPanel?.SetActive(value);

    public void DisableGrphicBtn(bool value) => _ = value;
}
