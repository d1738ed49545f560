using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.Tweening;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Fx;

namespace Lanternfield.Game.Interface;

/// <summary>
/// A paid row pops a "+N" over its crates that flies into the coin counter; the counter punches when
/// it lands. A few labels are made once and reused, oldest first when rows pay faster than they fly.
/// </summary>
public sealed class CoinFlyer : Behaviour
{
    public const float PopSeconds = 0.25f;
    public const float FlySeconds = 0.65f;
    public static readonly Vector3 PunchScale = new(0.35f, 0.35f, 0f);

    public Feedback _feedback = null!;
    public Camera? _camera;
    public RectTransform _target = null!;
    public Transform[] _punch = [];
    public UIText[] _labels = [];

    private readonly Dictionary<int, string> _texts = new();
    private Action<Vector3, int>? _onRowPaid;
    private Action[] _land = [];
    // Per label: where its swoop ends, and the swoop itself, so a paid row builds no closure.
    private Vector2[] _ends = [];
    private Action[] _swoop = [];
    private int _next;

    /// <summary>Rows whose "+N" reached the counter.</summary>
    public int Landed { get; private set; }

    protected override void Start()
    {
        _land = new Action[_labels.Length];
        _swoop = new Action[_labels.Length];
        _ends = new Vector2[_labels.Length];
        for (int i = 0; i < _labels.Length; i++)
        {
            int k = i;
            _land[i] = () => Land(k);
            _swoop[i] = () => Swoop(k);
            _labels[i].SceneObject.SetActive(false);
        }
        _feedback.OnRowPaid += _onRowPaid = Fly;
    }

    public void Fly(Vector3 at, int coins)
    {
        if (_labels.Length == 0) return;
        int i = _next;
        _next = (_next + 1) % _labels.Length;
        var label = _labels[i];
        var rect = RectTransform.Of(label.SceneObject);
        Tween.CancelAll(label.SceneObject);
        label.Text = Text(coins);
        label.SceneObject.SetActive(true);

        var start = rect.AnchoredPosition;
        if (IsLive(_camera) && _camera!.WorldToScreenPoint(at + new Vector3(0, 1.4f, 0)) is { Z: > 0 } p)
            rect.TryScreenPointToAnchored(new Vector2(p.X, p.Y), out start);
        rect.AnchoredPosition = start;
        var end = start;
        if (_target.TryGetPivotScreenPoint(out var coin)) rect.TryScreenPointToAnchored(coin, out end);

        label.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        Tween.Scale(label.Transform, new Vector3(1.2f, 1.2f, 1f), PopSeconds).SetEase(Ease.OutBack);
        // Rise a little first, then swoop into the counter.
        var rise = start + new Vector2(0, 60f);
        _ends[i] = end;
        Tween.MoveAnchored(rect, rise, PopSeconds).SetEase(Ease.OutQuad).OnComplete(_swoop[i]);
    }

    // A label flown again before its rise ends has its tweens cancelled, so the end read here is its own.
    private void Swoop(int i) =>
        Tween.MoveAnchored(RectTransform.Of(_labels[i].SceneObject), _ends[i], FlySeconds).SetEase(Ease.InCubic).OnComplete(_land[i]);

    private void Land(int i)
    {
        _labels[i].SceneObject.SetActive(false);
        Landed++;
        for (int k = 0; k < _punch.Length; k++)
        {
            Tween.CancelAll(_punch[k].SceneObject);
            _punch[k].LocalScale = Vector3.One;
            Tween.PunchScale(_punch[k], PunchScale, 0.3f, vibrato: 5, elasticity: 0.5f);
        }
    }

    private string Text(int coins)
    {
        if (!_texts.TryGetValue(coins, out var s))
        {
            s = "+" + coins.ToString(CultureInfo.InvariantCulture);
            _texts.Add(coins, s);
        }
        return s;
    }

    /// <summary>Labels under <paramref name="hud"/> in the coin counter's corner, built once.</summary>
    public static UIText[] BuildLabels(SceneObject hud, int count, Color color)
    {
        var labels = new UIText[count];
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Coin Fly " + i, hud.Transform);
            var rect = RectTransform.Of(o);
            rect.AnchorAt(new Vector2(0.5f, 0.5f));
            rect.SizeDelta = new Vector2(260f, 110f);
            labels[i] = o.AddComponent(new UIText { Text = "", FontSize = 76f, Color = color, Align = TextAlign.Center });
        }
        return labels;
    }
}
