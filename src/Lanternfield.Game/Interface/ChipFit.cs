using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>Keeps a text's backing chip as wide as the text with a margin each side, never under its built width.</summary>
public sealed class ChipFit : Behaviour
{
    public UIText _text = null!;
    public float _margin = 24f;

    private RectTransform _rect = null!;
    private float _minWidth;
    private string? _fitted;

    protected override void Awake()
    {
        _rect = RectTransform.Of(SceneObject);
        _minWidth = _rect.SizeDelta.X;
    }

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        // Texts are replaced, not edited, so a changed reference is a changed text.
        if (ReferenceEquals(_text.Text, _fitted)) return;
        _fitted = _text.Text;
        float width = MathF.Max(_minWidth, TextMetrics.Width(_fitted, _text.FontSize) + _margin * 2f);
        _rect.SizeDelta = new Vector2(width, _rect.SizeDelta.Y);
    }
}
