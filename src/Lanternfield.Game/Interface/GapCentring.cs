using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>
/// Keeps its element centred in the gap between two others on the same edge (the day/night bar between
/// the corner chips), whatever the window's shape.
/// </summary>
public sealed class GapCentring : Behaviour
{
    public RectTransform? _left;
    public RectTransform? _right;
    private RectTransform _rect = null!;

    protected override void Awake()
    {
        _rect = RectTransform.Of(SceneObject);
        _rect.AnchorMin = _rect.AnchorMax = new Vector2(0f, _rect.AnchorMin.Y);
        _rect.Pivot = new Vector2(0.5f, _rect.Pivot.Y);
    }

    protected override void Start() => Layout();

    protected override void LateUpdate() => Layout();

    public void Layout()
    {
        if (_left is null || _right is null || Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent) return;
        var l = _left.ScreenRect;
        var r = _right.ScreenRect;
        float scale = _rect.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f || l.Width <= 0f || r.Width <= 0f) return;
        float centre = (l.Max.X + r.X) * 0.5f;
        _rect.AnchoredPosition = new Vector2((centre - parent.ScreenRect.X) / scale, _rect.AnchoredPosition.Y);
    }
}
