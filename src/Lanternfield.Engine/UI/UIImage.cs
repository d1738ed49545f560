namespace Lanternfield.Engine.UI;

public enum FillMethod
{
    None,
    /// <summary>A bar filled from the left.</summary>
    Horizontal,
    /// <summary>A ring filled clockwise from the top.</summary>
    Radial360,
}

/// <summary>A coloured rectangle or named picture, optionally drawn partly filled.</summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    /// <summary>Picture name the host knows ("coin", "apple", "wheat", "sun", "moon", "arrow", "ring", "circle"); empty draws a plain rectangle.</summary>
    public string? Sprite { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0..1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Corner rounding of plain rectangles, in canvas units.</summary>
    public float CornerRadius { get; set; }

    internal override void AppendDraw(in UiFrame frame, List<UiDrawCommand> into)
    {
        if (Color.A <= 0f) return;
        bool hasSprite = !string.IsNullOrEmpty(Sprite);
        var kind = FillMethod switch
        {
            FillMethod.Horizontal => UiDrawKind.HorizontalFill,
            FillMethod.Radial360 => UiDrawKind.RadialFill,
            _ => hasSprite ? UiDrawKind.Icon : UiDrawKind.Rect,
        };
        var cmd = frame.Command(kind, Color);
        if (hasSprite) cmd.Icon = Sprite;
        if (FillMethod != FillMethod.None) cmd.Fill = _fillAmount;
        cmd.CornerRadius = CornerRadius * frame.PixelScale * MathF.Abs(frame.Scale.Y);
        into.Add(cmd);
    }
}
