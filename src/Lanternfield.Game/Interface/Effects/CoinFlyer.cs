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
/// A paid row pops a "+N" over its crates that flies into the coin counter; the counter counts it and
/// punches when it lands. A few labels are made once and reused, oldest first when rows pay faster than they fly.
/// </summary>
public sealed class CoinFlyer : Behaviour
{
    public const float PopSeconds = 0.25f;
    public const float FlySeconds = 0.65f;
    public const float StartScale = 0.4f;
    public const float PopScale = 1.2f;
    public const float LandScale = 0.7f;
    /// <summary>The largest the text grows: the pop's out-back ease overshoots by a tenth.</summary>
    public const float PeakScale = StartScale + (PopScale - StartScale) * 1.1001f;
    /// <summary>Canvas units the text rises before it swoops into the counter.</summary>
    public const float Rise = 60f;
    /// <summary>Screen pixels kept clear between the text and the screen's edge.</summary>
    public const float EdgeMargin = 6f;
    public static readonly Vector3 PunchScale = new(0.35f, 0.35f, 0f);

    public Feedback _feedback = null!;
    public Camera? _camera;
    public RectTransform _target = null!;
    /// <summary>The counter that holds a row's coins back until its text lands; none shows them at once.</summary>
    public UiPanel_Hud? _hud;
    public Transform[] _punch = [];
    public UIText[] _labels = [];

    private readonly Dictionary<int, string> _texts = PaidTexts();

    // The labels of every row a farm pays (a few coins to a few hundred), made with the flyer: the first
    // row of a new value mid-game then makes no text. Larger ones are made when they come.
    private const int TextsAhead = 1024;

    private static Dictionary<int, string> PaidTexts()
    {
        var texts = new Dictionary<int, string>(TextsAhead);
        for (int i = 0; i < TextsAhead; i++) texts.Add(i, "+" + i.ToString(CultureInfo.InvariantCulture));
        return texts;
    }
    private Action<Vector3, int>? _onRowPaid;
    private Action[] _land = [];
    // Per label: where its swoop ends, and the swoop itself, so a paid row builds no closure.
    private Vector2[] _ends = [];
    private int[] _flying = [];
    private Action[] _swoop = [];
    private int _next;

    /// <summary>
    /// Rows paid together fly one after another this far apart: neighbouring rows pop their texts side by side,
    /// and the first must have swooped clear before the next one grows where it was.
    /// </summary>
    public const float Stagger = 0.6f;
    public const int WaitingRows = 16;

    private Vector3[] _waitingAt = [];
    private int[] _waitingCoins = [];
    private int _waiting;
    private float _nextLaunch = float.NegativeInfinity;

    /// <summary>Rows whose "+N" reached the counter.</summary>
    public int Landed { get; private set; }

    protected override void Start()
    {
        _land = new Action[_labels.Length];
        _swoop = new Action[_labels.Length];
        _ends = new Vector2[_labels.Length];
        _flying = new int[_labels.Length];
        // A full truck pays all its rows at once: room for them all to wait their turn.
        _waitingAt = new Vector3[WaitingRows];
        _waitingCoins = new int[WaitingRows];
        for (int i = 0; i < _labels.Length; i++)
        {
            int k = i;
            _land[i] = () => Land(k);
            _swoop[i] = () => Swoop(k);
            _labels[i].SceneObject.SetActive(false);
        }
        _feedback.OnRowPaid += _onRowPaid = Fly;
    }

    /// <summary>Pops a "+N" for a row paid at <paramref name="at"/>, now or, if another just went, a moment later.</summary>
    public void Fly(Vector3 at, int coins)
    {
        if (_labels.Length == 0) return;
        if (IsLive(_hud)) _hud!.HoldBackCoins(coins);
        if (_waitingAt.Length == 0 || (_waiting == 0 && Time.GameTime >= _nextLaunch))
        {
            Launch(at, coins);
            return;
        }
        if (_waiting == _waitingAt.Length)
        {
            // More rows than can wait: the oldest goes now.
            Launch(_waitingAt[0], _waitingCoins[0]);
            Dequeue();
        }
        _waitingAt[_waiting] = at;
        _waitingCoins[_waiting] = coins;
        _waiting++;
    }

    protected override void Update()
    {
        if (_waiting == 0 || Time.GameTime < _nextLaunch) return;
        Launch(_waitingAt[0], _waitingCoins[0]);
        Dequeue();
    }

    private void Dequeue()
    {
        for (int k = 1; k < _waiting; k++)
        {
            _waitingAt[k - 1] = _waitingAt[k];
            _waitingCoins[k - 1] = _waitingCoins[k];
        }
        _waiting--;
    }

    private void Launch(Vector3 at, int coins)
    {
        _nextLaunch = Time.GameTime + Stagger;
        int i = _next;
        _next = (_next + 1) % _labels.Length;
        var label = _labels[i];
        var rect = RectTransform.Of(label.SceneObject);
        Tween.CancelAll(label.SceneObject);
        // Taken over mid-flight: the coins it carried count now rather than never.
        Count(i);
        _flying[i] = coins;
        label.Text = Text(coins);
        label.SceneObject.SetActive(true);

        var start = rect.AnchoredPosition;
        // Both ends of the flight keep the whole text on screen at the size it has there; on the way it shrinks
        // well before it nears the counter, so it stays whole in between too.
        float pixels = rect.Canvas?.ScaleFactor ?? 1f;
        var size = new Vector2(Screen.Width, Screen.Height);
        if (IsLive(_camera) && _camera!.WorldToScreenPoint(at + new Vector3(0, 1.4f, 0)) is { Z: > 0 } p)
            rect.TryScreenPointToAnchored(KeepOnScreen(new Vector2(p.X, p.Y), label.Text, label.FontSize * pixels * PeakScale, Rise * pixels, size), out start);
        rect.AnchoredPosition = start;
        var end = start;
        if (_target.TryGetPivotScreenPoint(out var coin))
            rect.TryScreenPointToAnchored(KeepOnScreen(coin, label.Text, label.FontSize * pixels * LandScale, 0f, size), out end);

        label.Transform.LocalScale = new Vector3(StartScale, StartScale, 1f);
        Tween.Scale(label.Transform, new Vector3(PopScale, PopScale, 1f), PopSeconds).SetEase(Ease.OutBack);
        // Rise a little first, then swoop into the counter.
        var rise = start + new Vector2(0, Rise);
        _ends[i] = end;
        Tween.MoveAnchored(rect, rise, PopSeconds).SetEase(Ease.OutQuad).OnComplete(_swoop[i]);
    }

    /// <summary>
    /// Where a text centred on <paramref name="at"/> (screen pixels, bottom-left origin) must be so that, drawn at
    /// <paramref name="fontPixels"/> and after rising <paramref name="risePixels"/>, its ink stays whole on a screen
    /// of <paramref name="screen"/>: measured by the text's own width, not its label box, which is wider.
    /// </summary>
    public static Vector2 KeepOnScreen(Vector2 at, string text, float fontPixels, float risePixels, Vector2 screen)
    {
        float half = TextMetrics.Width(text, fontPixels) * 0.5f + EdgeMargin;
        float tall = fontPixels * TextMetrics.LineHeight * 0.5f + EdgeMargin;
        // A screen too small for the text keeps it centred, cut evenly at both sides.
        float x = half * 2f >= screen.X ? screen.X * 0.5f : Math.Clamp(at.X, half, screen.X - half);
        float top = screen.Y - tall - risePixels;
        float y = tall >= top ? screen.Y * 0.5f : Math.Clamp(at.Y, tall, top);
        return new Vector2(x, y);
    }

    // A label flown again before its rise ends has its tweens cancelled, so the end read here is its own.
    private void Swoop(int i)
    {
        var label = _labels[i];
        // Shrinks into the counter as it lands.
        Tween.Scale(label.Transform, new Vector3(LandScale, LandScale, 1f), FlySeconds).SetEase(Ease.OutQuad);
        Tween.MoveAnchored(RectTransform.Of(label.SceneObject), _ends[i], FlySeconds).SetEase(Ease.InCubic).OnComplete(_land[i]);
    }

    private void Land(int i)
    {
        _labels[i].SceneObject.SetActive(false);
        Count(i);
        Landed++;
        for (int k = 0; k < _punch.Length; k++)
        {
            Tween.CancelAll(_punch[k].SceneObject);
            _punch[k].LocalScale = Vector3.One;
            Tween.PunchScale(_punch[k], PunchScale, 0.3f, vibrato: 5, elasticity: 0.5f);
        }
    }

    private void Count(int i)
    {
        int coins = _flying[i];
        _flying[i] = 0;
        if (coins != 0 && IsLive(_hud)) _hud!.LandCoins(coins);
    }

    // Switched off with texts still flying or waiting (the round over, the scene going): their coins are shown.
    protected override void OnDisable()
    {
        for (int i = 0; i < _flying.Length; i++) Count(i);
        for (int k = 0; k < _waiting; k++)
            if (IsLive(_hud)) _hud!.LandCoins(_waitingCoins[k]);
        _waiting = 0;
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
