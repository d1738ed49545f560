using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Tutorial;

/// <summary>
/// Keeps the tutorial's step banner at the top of the HUD clear of the corner counters, and sizes the
/// step text so the whole line fits: right of the coin counters on a landscape screen, under them on a
/// portrait one. Canvas units throughout.
/// </summary>
public sealed class TutorialBannerLayout : Behaviour
{
    public const float MaxFont = 56f;
    public const float MinFont = 24f;
    public const float Height = 120f;
    public const float Margin = 20f;
    /// <summary>Left edge on a landscape screen: past the coin and crop counters.</summary>
    public const float LandscapeLeft = 480f;
    /// <summary>Top on a landscape screen: under the bag counter in the top right corner.</summary>
    public const float LandscapeTop = 150f;
    /// <summary>Top on a portrait screen: under the coin and crop counters.</summary>
    public const float PortraitTop = 390f;
    /// <summary>A generous average glyph width of the bold UI font, in ems, spacing included.</summary>
    public const float GlyphWidth = 0.66f;

    public UIText? _label;
    private RectTransform _rect = null!;
    private Canvas? _canvas;

    protected override void Awake()
    {
        _rect = RectTransform.Of(SceneObject);
        _rect.AnchorMin = new Vector2(0f, 1f);
        _rect.AnchorMax = new Vector2(1f, 1f);
        _rect.Pivot = new Vector2(0.5f, 1f);
    }

    protected override void Start()
    {
        _canvas = _rect.Canvas;
        Layout();
    }

    protected override void LateUpdate() => Layout();

    /// <summary>Places the banner for a canvas of <paramref name="canvasSize"/> units and fits the text.</summary>
    public void Layout(Vector2 canvasSize)
    {
        bool landscape = canvasSize.X > canvasSize.Y;
        float left = landscape ? LandscapeLeft : Margin;
        float right = landscape ? 40f : Margin;
        float top = landscape ? LandscapeTop : PortraitTop;
        _rect.SizeDelta = new Vector2(-(left + right), Height);
        _rect.AnchoredPosition = new Vector2((left - right) * 0.5f, -top);
        if (_label is not null) _label.FontSize = FitFont(_label.Text, canvasSize.X - left - right);
    }

    /// <summary>The largest font, up to <see cref="MaxFont"/>, at which <paramref name="text"/> fits <paramref name="width"/> on one line.</summary>
    public static float FitFont(string text, float width)
    {
        int n = text.Length;
        if (n == 0) return MaxFont;
        float fit = width * 0.96f / (n * GlyphWidth);
        return Math.Clamp(fit, MinFont, MaxFont);
    }

    private void Layout()
    {
        float scale = _canvas is not null ? _canvas.ScaleFactor : 1f;
        if (scale <= 0f) scale = 1f;
        Layout(new Vector2(Screen.Width / scale, Screen.Height / scale));
    }
}
