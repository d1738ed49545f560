/*
 * Runs three scalar tweens of equal duration, one per channel, and joins them into one colour.
 * SetColor starts them; GiveR and GiveG only store their value, while GiveB stores its own,
 * rebuilds Color and then notifies. A listener can therefore read the finished Color inside
 * OnUpdate.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Night;

/// <summary>Tweens a colour channel by channel; the colour is complete each time blue steps.</summary>
public sealed class ColorSetter : Behaviour
{
    private readonly LerpValue _red = new();
    private readonly LerpValue _green = new();
    private readonly LerpValue _blue = new();
    private readonly Action<float> _giveR, _giveG, _giveB;

    public Action? OnUpdate;
    public Color Color = Color.White;
    public float r, g, b;

    public ColorSetter()
    {
        // Kept in fields so that SetColor creates no new delegates on each call.
        _giveR = GiveR;
        _giveG = GiveG;
        _giveB = GiveB;
    }

    /// <summary>Alpha is ignored; the colour always reads back with alpha 1.</summary>
    public void SetColor(Color startColor, Color targetColor, float duration, Action? onUpdate, Action? onComplete)
    {
        OnUpdate = onUpdate;
        _red.SetProperties(startColor.R, targetColor.R, duration, _giveR, null);
        _green.SetProperties(startColor.G, targetColor.G, duration, _giveG, null);
        // Blue alone carries onComplete, so one colour change does not report its end three times.
        _blue.SetProperties(startColor.B, targetColor.B, duration, _giveB, onComplete);
    }

    public void GiveR(float value) => r = value;

    public void GiveG(float value) => g = value;

    public void GiveB(float value)
    {
        b = value;
        SetColorr();
        OnUpdate?.Invoke();
    }

    public void SetColorr() => Color = new Color(r, g, b, 1f);
}
