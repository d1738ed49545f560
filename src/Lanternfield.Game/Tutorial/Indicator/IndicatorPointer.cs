using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Tutorial;

/// <summary>
/// A pointer on a screen-overlay canvas: each frame it sits just inside the screen edge, turned toward
/// its target, and shows its arrow only while the target is off screen.
/// </summary>
public sealed class IndicatorPointer : Behaviour
{
    public const float EdgeFraction = 0.9f;
    public const float RadToDeg = 57.29578f;

    public SceneObject? target;
    public RectTransform? pointerRect;
    public Camera? mainCamera;
    private static readonly SceneSlot<Action?> s_onReachedTarget = new();

    /// <summary>Raised while a pointer's target is off screen; the list belongs to the current scene.</summary>
    public static Action? OnReachedTarget
    {
        get => s_onReachedTarget.Value;
        set => s_onReachedTarget.Value = value;
    }
    public Vector3 screenCenter;
    public Vector3 screenBounds;

    private int _width, _height;
    private readonly List<UiRect> _blocks = new(16);
    private RectTransform _rect = null!;
    private Canvas? _canvas;

    protected override void Awake()
    {
        mainCamera = Camera.Main;
        ReadScreen();
        _rect = RectTransform.Of(SceneObject);
        // Positions are written as pixels from the parent's bottom-left corner.
        _rect.AnchorMin = _rect.AnchorMax = Vector2.Zero;
    }

    protected override void Start() => _canvas = _rect.Canvas;

    protected override void Update() => DrawIndicator();

    private void DrawIndicator()
    {
        if (target is null || !target.IsAlive) return;
        if (!IsLive(mainCamera) && (mainCamera = Camera.Main) is null) return;
        // The desktop window can be resized or turned to portrait; keep the edge where the screen is.
        if (Screen.Width != _width || Screen.Height != _height) ReadScreen();

        var p = IndicatorPointerHelper.GetScreenPosition(mainCamera!, target.Transform.Position);
        bool visible = IndicatorPointerHelper.IsTargetVisible(p);
        pointerRect?.SceneObject.SetActive(!visible);
        if (visible) OnReachedTarget?.Invoke();

        float angle = 0f;
        IndicatorPointerHelper.GetArrowIndicatorPositionAndAngle(ref p, ref angle, screenCenter, screenBounds);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, angle * RadToDeg);
        PlaceAt(KeepClear(p));
    }

    /// <summary>The whole arrow on screen and off the HUD's blocks: pushed along the edge toward the middle.</summary>
    private Vector3 KeepClear(Vector3 p)
    {
        float scale = _canvas is not null ? _canvas.ScaleFactor : 1f;
        if (scale <= 0f) scale = 1f;
        var half = _rect.SizeDelta * scale * 0.5f;
        float x = Math.Clamp(p.X, half.X, MathF.Max(half.X, _width - half.X));
        float y = Math.Clamp(p.Y, half.Y, MathF.Max(half.Y, _height - half.Y));
        _blocks.Clear();
        World.Current.Ui.CollectBlocks(_blocks, except: SceneObject);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _blocks.Count; i++)
            {
                var b = _blocks[i];
                var me = new UiRect(x - half.X, y - half.Y, half.X * 2f, half.Y * 2f);
                if (!b.Overlaps(me)) continue;
                // Blocks hug the top and bottom edges: step off the one we touch toward the centre line.
                if (b.Center.Y > _height * 0.5f) y = b.Y - half.Y;
                else y = b.Max.Y + half.Y;
            }
        }
        return new Vector3(x, y, p.Z);
    }

    private void ReadScreen()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        screenCenter = new Vector3(_width * 0.5f, _height * 0.5f, 0f);
        screenBounds = new Vector3(_width * 0.5f * EdgeFraction, _height * 0.5f * EdgeFraction, 0f);
    }

    private void PlaceAt(Vector3 p)
    {
        var origin = Vector2.Zero;
        if (Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } parent)
        {
            var r = parent.ScreenRect;
            origin = new Vector2(r.X, r.Y);
        }
        float scale = _canvas is not null ? _canvas.ScaleFactor : 1f;
        if (scale <= 0f) scale = 1f;
        _rect.AnchoredPosition = (new Vector2(p.X, p.Y) - origin) / scale;
    }
}
