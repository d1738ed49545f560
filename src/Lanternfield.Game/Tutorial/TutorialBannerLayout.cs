using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Interface;

namespace Lanternfield.Game.Tutorial;

/// <summary>
/// Keeps the tutorial's step banner clear of the corner counters and sizes the step text so the whole
/// line fits: right of the coin counters on a landscape screen, under them on a portrait one. While it
/// would cover the player or the step's target it moves to the mirror place on the bottom edge.
/// Canvas units throughout.
/// </summary>
public sealed class TutorialBannerLayout : Behaviour
{
    public const float MaxFont = 56f;
    /// <summary>The smallest text, in screen pixels, whatever the window's size.</summary>
    public const float MinFontPx = 14f;
    public const float Height = 120f;
    public const float Margin = 20f;
    public const float Padding = 40f;
    /// <summary>Left edge on a landscape screen: past the coin and crop counters.</summary>
    public const float LandscapeLeft = 440f;
    /// <summary>Right margin on a landscape screen.</summary>
    public const float LandscapeRight = 40f;
    /// <summary>Top on a landscape screen: under the bag counter in the top right corner.</summary>
    public const float LandscapeTop = 190f;
    /// <summary>Top on a portrait screen: under the coin and crop counters.</summary>
    public const float PortraitTop = 390f;

    public UIText? _label;
    private RectTransform _rect = null!;
    private ScreenElement? _element;
    private Canvas? _canvas;
    private string? _fittedText;
    private float _fittedWidth, _fittedMin;

    public bool AtBottom { get; private set; }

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
        _element = GetComponent<ScreenElement>();
        Layout();
    }

    protected override void LateUpdate() => Layout();

    /// <summary>Places the banner for a canvas of <paramref name="canvasSize"/> units and fits the text.</summary>
    public void Layout(Vector2 canvasSize, float pixelScale = 1f, bool bottom = false)
    {
        bool landscape = canvasSize.X > canvasSize.Y;
        float left = landscape ? LandscapeLeft : Margin;
        float right = landscape ? LandscapeRight : Margin;
        float top = landscape ? LandscapeTop : PortraitTop;
        float y = bottom ? -(canvasSize.Y - top - Height) : -top;
        _rect.SizeDelta = new Vector2(-(left + right), Height);
        _rect.AnchoredPosition = new Vector2((left - right) * 0.5f, y);
        if (_label is null) return;
        float width = canvasSize.X - left - right - Padding;
        float min = MinFontPx / MathF.Max(pixelScale, 1e-3f);
        // Fitting walks the text; do it only when the text or the room changes.
        if (ReferenceEquals(_fittedText, _label.Text) && width == _fittedWidth && min == _fittedMin) return;
        _fittedText = _label.Text;
        _fittedWidth = width;
        _fittedMin = min;
        _label.FontSize = FitFont(_label.Text, width, min);
    }

    /// <summary>
    /// The largest canvas pixel scale at which <paramref name="text"/> at the smallest font still fits beside the
    /// counters across a landscape screen <paramref name="screenWidth"/> pixels wide, with a little to spare.
    /// </summary>
    public static float PixelScaleBeside(string text, float screenWidth) =>
        0.98f * (screenWidth - TextMetrics.Width(text, MinFontPx)) / (LandscapeLeft + LandscapeRight + Padding);

    /// <summary>The largest font, up to <see cref="MaxFont"/> and not under <paramref name="min"/>, at which <paramref name="text"/> fits <paramref name="width"/>.</summary>
    public static float FitFont(string text, float width, float min = 0f) =>
        MathF.Max(min, TextMetrics.FitFont(text, width, MaxFont));

    /// <summary>The strip takes room only while a banner or the step text shows.</summary>
    private bool Shows()
    {
        if (_label is { IsActiveAndEnabled: true, Text.Length: > 0 }) return true;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && (_label is null || !ReferenceEquals(child, _label.SceneObject))) return true;
        }
        return false;
    }

    private void Layout()
    {
        if (_element is not null) _element.Enabled = Shows();
        float scale = _canvas is not null ? _canvas.ScaleFactor : 1f;
        if (scale <= 0f) scale = 1f;
        var size = new Vector2(Screen.Width / scale, Screen.Height / scale);
        Layout(size, scale, AtBottom);
        if (KeepVisible.Instance is not { } keep) return;
        if (!AtBottom)
        {
            if (!keep.CoversSpot(_rect.ScreenRect)) return;
            Layout(size, scale, bottom: true);
            if (keep.IsFree(_rect.ScreenRect, SceneObject)) AtBottom = true;
            else Layout(size, scale, bottom: false);
        }
        else
        {
            Layout(size, scale, bottom: false);
            if (keep.IsFree(_rect.ScreenRect, SceneObject)) AtBottom = false;
            else Layout(size, scale, bottom: true);
        }
    }
}
