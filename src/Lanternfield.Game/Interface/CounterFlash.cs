using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>Flashes the HUD's counters red for a moment, so a loss in the dark is seen where the numbers are.</summary>
public sealed class CounterFlash : Behaviour
{
    public const float Duration = 0.9f;
    /// <summary>Red pulses in one flash.</summary>
    public const int Pulses = 3;
    public static readonly Color FlashText = new(1f, 0.25f, 0.2f);
    public static readonly Color FlashShade = new(0.55f, 0.05f, 0.05f, 0.7f);

    public UIImage? _shade;
    public UIText[] _labels = [];

    private Color _shadeColor;
    private Color[] _labelColors = [];
    private float _left;

    public bool IsFlashing => _left > 0f;

    /// <summary>Flashes done since the scene began.</summary>
    public int Flashes { get; private set; }

    protected override void Start()
    {
        if (_shade is not null) _shadeColor = _shade.Color;
        _labelColors = new Color[_labels.Length];
        for (int i = 0; i < _labels.Length; i++) _labelColors[i] = _labels[i].Color;
    }

    public void Flash()
    {
        Flashes++;
        _left = Duration;
        // A small punch: the chip must not grow into the banner beside or below it.
        UiEffects.ShakeScale(Transform, 0.04f, 0.3f);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            Paint(0f);
            return;
        }
        // Up and down Pulses times over the flash.
        float phase = (1f - _left / Duration) * Pulses;
        float k = 1f - MathF.Abs(phase - MathF.Floor(phase) - 0.5f) * 2f;
        Paint(k);
    }

    private void Paint(float k)
    {
        if (_shade is not null) _shade.Color = Lerp(_shadeColor, FlashShade, k);
        for (int i = 0; i < _labels.Length && i < _labelColors.Length; i++) _labels[i].Color = Lerp(_labelColors[i], FlashText, k);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
