using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Upgrades;

/// <summary>
/// A station's sign: its picture and word on top, the next level and the price (or "Full") below, on a
/// dark plate edged in the station's colour so it reads on every circle. It sizes itself to its texts,
/// and the sign of the station nearest the player wins where signs would overlap. It stands in front of its
/// circle, so a character walking up from the front goes behind it: it fades while it covers them, and the
/// player sees where their feet are against the circle.
/// </summary>
public sealed class StationSign : Behaviour
{
    public const float Font = 60f;
    public const float IconSize = 64f;
    public const float Pad = 22f;
    public const float Gap = 14f;
    public const float RowHeight = 76f;

    /// <summary>"Lv 1" … "Lv 9", made once.</summary>
    private static readonly string[] s_levels = BuildLevels(9);

    public Canvas? _canvas;
    public RectTransform? _iconRect, _titleRect, _levelRect, _priceRect;
    public UIImage? _icon;
    public UIText? _title, _level, _price;

    /// <summary>All the farm's signs, this one included.</summary>
    public StationSign[] _group = [];

    /// <summary>Every picture of the sign (edge, plate, icon, texts), faded together.</summary>
    public UIGraphic[] _parts = [];

    /// <summary>How much of the sign shows while it covers the character.</summary>
    public const float BehindAlpha = 0.3f;
    /// <summary>How fast it fades, in alpha per second: about a fifth of a second either way.</summary>
    public const float FadeRate = 4f;
    /// <summary>From the character's feet to the top of their hat.</summary>
    public static readonly Vector3 CharacterTop = new(0f, 2f, 0f);

    /// <summary>How far from the station's centre the character still stands on it; the sign stays whole there.</summary>
    public float _standRadius;

    /// <summary>Half the character's width on screen, as a share of their height.</summary>
    public const float BodyHalfWidth = 0.18f;

    private Color[] _partColors = [];
    private float _alpha = 1f;

    private string? _fitTitle, _fitLevel, _fitPrice;

    public static string LevelText(int level) =>
        level >= 1 && level <= s_levels.Length ? s_levels[level - 1] : "Lv " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>What the station buys: its word and picture.</summary>
    public void ShowWhat(string title, string? sprite)
    {
        if (_title is not null) _title.Text = title;
        if (_icon is not null) _icon.Sprite = sprite;
        Fit();
    }

    /// <summary>The level the next purchase brings (or the last level, once full).</summary>
    public void ShowLevel(int level)
    {
        if (_level is not null) _level.Text = LevelText(level);
        Fit();
    }

    /// <summary>Grows the sign for a moment and back, never below its size, so its text stays readable.</summary>
    public void Pop()
    {
        _popAge = 0f;
        _popping = true;
    }

    public const float PopScale = 0.3f;
    public const float PopTime = 0.35f;
    private float _popAge;
    private bool _popping;

    protected override void LateUpdate()
    {
        if (_popping)
        {
            _popAge += Time.DeltaTime;
            float t = MathF.Min(1f, _popAge / PopTime);
            Transform.LocalScale = new Vector3(1f + PopScale * MathF.Sin(MathF.PI * t));
            if (t >= 1f) _popping = false;
        }
        // The price label is written by the station logic; follow it.
        if (_price is not null && !ReferenceEquals(_price.Text, _fitPrice)) Fit();
        if (_canvas is null || !PlayerService.Exists) return;
        var player = PlayerService.Instance!.Transform.Position;
        _canvas.SortOrder = IsNearest(player) ? 1 : 0;
        Fade(Covers(player) ? BehindAlpha : 1f);
    }

    protected override void Start()
    {
        _partColors = new Color[_parts.Length];
        for (int i = 0; i < _parts.Length; i++) _partColors[i] = _parts[i].Color;
    }

    /// <summary>The sign's alpha now, 1 when whole.</summary>
    public float Alpha => _alpha;

    /// <summary>Whether the sign lies over any of the character, feet to hat, on screen, while they are off the station.</summary>
    private bool Covers(Vector3 player)
    {
        if (Transform.Parent is { } station && Flat(station.Position - player) < _standRadius * _standRadius) return false;
        var cam = Camera.Main;
        if (cam is null) return false;
        var sign = RectTransform.Of(SceneObject).ScreenRect;
        if (sign.Width <= 0f) return false;
        var feet = cam.WorldToScreenPoint(player);
        var top = cam.WorldToScreenPoint(player + CharacterTop);
        if (feet.Z <= 0f || top.Z <= 0f) return false;
        // The character is about a third as wide as tall, whatever the zoom.
        float half = MathF.Abs(top.Y - feet.Y) * BodyHalfWidth;
        var body = new UiRect(MathF.Min(feet.X, top.X) - half, MathF.Min(feet.Y, top.Y), MathF.Abs(top.X - feet.X) + 2f * half, MathF.Abs(top.Y - feet.Y));
        return sign.Overlaps(body);
    }

    private void Fade(float target)
    {
        if (_alpha == target) return;
        float step = FadeRate * Time.UnscaledDeltaTime;
        _alpha = _alpha < target ? MathF.Min(target, _alpha + step) : MathF.Max(target, _alpha - step);
        for (int i = 0; i < _parts.Length; i++)
        {
            var c = _partColors[i];
            _parts[i].Color = c with { A = c.A * _alpha };
        }
    }

    private bool IsNearest(Vector3 player)
    {
        float mine = Flat(Transform.Position - player);
        for (int i = 0; i < _group.Length; i++)
        {
            var other = _group[i];
            if (ReferenceEquals(other, this) || other is null || !other.IsAlive) continue;
            if (Flat(other.Transform.Position - player) < mine) return false;
        }
        return true;
    }

    private static float Flat(Vector3 d) => d.X * d.X + d.Z * d.Z;

    /// <summary>Lays the two rows out for the texts shown now; only when one of them changed.</summary>
    public void Fit()
    {
        string title = _title?.Text ?? "", level = _level?.Text ?? "", price = _price?.Text ?? "";
        if (ReferenceEquals(title, _fitTitle) && ReferenceEquals(level, _fitLevel) && ReferenceEquals(price, _fitPrice)) return;
        _fitTitle = title;
        _fitLevel = level;
        _fitPrice = price;
        float titleW = TextMetrics.Width(title, Font), levelW = TextMetrics.Width(level, Font), priceW = TextMetrics.Width(price, Font);
        float top = IconSize + Gap + titleW, bottom = levelW + Gap * 2f + priceW;
        float width = MathF.Max(top, bottom) + Pad * 2f;
        float height = RowHeight * 2f + Pad * 2f;
        RectTransform.Of(SceneObject).SizeDelta = new Vector2(width, height);
        Place(_iconRect, new Vector2(Pad, -Pad), new Vector2(IconSize, RowHeight), left: true);
        Place(_titleRect, new Vector2(Pad + IconSize + Gap, -Pad), new Vector2(titleW, RowHeight), left: true);
        Place(_levelRect, new Vector2(Pad, -Pad - RowHeight), new Vector2(levelW, RowHeight), left: true);
        Place(_priceRect, new Vector2(-Pad, -Pad - RowHeight), new Vector2(priceW, RowHeight), left: false);
    }

    private static void Place(RectTransform? r, Vector2 offset, Vector2 size, bool left)
    {
        if (r is null) return;
        r.AnchorAt(left ? new Vector2(0f, 1f) : new Vector2(1f, 1f));
        r.AnchoredPosition = offset;
        r.SizeDelta = size + new Vector2(2f, 0f);
    }

    private static string[] BuildLevels(int n)
    {
        var texts = new string[n];
        for (int i = 0; i < n; i++) texts[i] = "Lv " + (i + 1).ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
