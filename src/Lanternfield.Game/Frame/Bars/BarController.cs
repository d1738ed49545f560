using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Frame;

/// <summary>
/// A fill bar: animates its image's fill amount from the value shown towards a target value and raises
/// <see cref="OnComplete"/> when it gets there. Also serves as a plain animated gauge.
/// </summary>
public sealed class BarController : Behaviour
{
    public float _health;
    private float _uiHelath;
    public float _maxHealth;
    public UIImage? _bar;

    /// <summary>Edited in place: stations arm and disarm their handler on every visit.</summary>
    public UpdateHandlers? OnComplete = new();
    // Made with the bar, so that its first fill mid-game makes nothing.
    public LerpValue? lerp = new();
    public Action? Tick;

    private readonly Action<float> _setBar;
    private readonly Action _complete;

    public BarController()
    {
        _setBar = SetBar;
        _complete = Complete;
    }

    public float Health
    {
        get => _health;
        set => _health = value;
    }

    public float UiHealth => _uiHelath;

    public UIImage? Bar
    {
        get => _bar;
        set => _bar = value;
    }

    /// <summary>Sets the full value and the value shown (and targeted), with the interpolator stopped.</summary>
    public void SetValues(float firstHealth, float startValue)
    {
        _health = _uiHelath = startValue;
        _maxHealth = firstHealth;
        // A still-running interpolator would otherwise keep writing the bar and complete on its own.
        // The cancelled one is as good as new: its next start sets every field.
        lerp?.CancelLerp();
        lerp ??= new LerpValue();
    }

    /// <summary>Animates from the value shown to the target lowered by <paramref name="damage"/>; a negative damage fills.</summary>
    public void Lerp(float damage, float duration, Action? update)
    {
        Tick = update;
        float from = Fraction(_uiHelath);
        _health -= damage;
        float to = Fraction(_health);
        // Without SetValues there is no interpolator yet; the bar animates all the same.
        lerp ??= new LerpValue();
        lerp.SetProperties(from, to, duration, _setBar, _complete);
    }

    public void Complete() => OnComplete?.Invoke();

    public void Cancel() => lerp?.CancelLerp();

    private void SetBar(float value)
    {
        Tick?.Invoke();
        _uiHelath = _maxHealth * value;
        if (_bar is not null) _bar.FillAmount = value;
    }

    // A bar without a full value shows empty instead of a non-finite fill.
    private float Fraction(float value) => _maxHealth != 0f ? value / _maxHealth : 0f;
}
