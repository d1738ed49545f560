using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.UI;

/// <summary>
/// A floating joystick: a press on its area (or, outside any canvas, a press that hit no other UI) sets
/// its centre where the finger landed, and dragging away from it gives the axes. The axes are exactly 0
/// once the press ends; with no press the keyboard's or the gamepad's steering stands in.
/// </summary>
public sealed class OnScreenJoystick : UIGraphic, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private bool _dragging;
    private Vector2 _origin;
    private Vector2 _value;
    private float _pixelScale = 1f;

    /// <summary>Drag distance for a full deflection, in canvas units.</summary>
    public float Radius { get; set; } = 90f;

    /// <summary>In canvas units.</summary>
    public float KnobRadius { get; set; } = 40f;

    public Color BaseColor { get; set; } = new(1f, 1f, 1f, 0.35f);

    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.8f);

    /// <summary>Draws the stick at its rest place, bottom centre, while no press is active.</summary>
    public bool ShowWhenIdle { get; set; }

    /// <summary>Height of the rest place above the bottom edge, in canvas units.</summary>
    public float IdleHeight { get; set; } = 300f;

    public bool IsDragging => _dragging;

    /// <summary>Screen position where the current drag began.</summary>
    public Vector2 Origin => _origin;

    /// <summary>The stick's deflection, length at most 1.</summary>
    public Vector2 Direction => _dragging && !World.Current.Input.SteeringBlocked ? _value : World.Current.Input.Steering;

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>The scene's first joystick, inactive ones included; for set-up code.</summary>
    public static OnScreenJoystick? Find() => World.Current.Objects.FindFirst<OnScreenJoystick>(includeInactive: true);

    internal bool InCanvas => RectTransform.Canvas is not null;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null) RectTransform.Of(SceneObject).Stretch();
    }

    protected internal override void OnEnable() => World.Current.Ui.AddJoystick(this);

    protected internal override void OnDisable()
    {
        EndDrag();
        World.Current.Ui.RemoveJoystick(this);
    }

    internal override void OnDestroyedInternal() => World.Current.Ui.RemoveJoystick(this);

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        _dragging = true;
        _origin = e.Position;
        _pixelScale = e.ScaleFactor > 0 ? e.ScaleFactor : 1f;
        _value = Vector2.Zero;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        float reach = Radius * _pixelScale;
        if (reach <= 0) { _value = Vector2.Zero; return; }
        _value = ClampLength((e.Position - _origin) / reach);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => EndDrag();

    private void EndDrag()
    {
        _dragging = false;
        _value = Vector2.Zero;
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    internal override void AppendDraw(in UiFrame frame, List<UiDrawCommand> into)
    {
        float scale;
        Vector2 centre;
        if (_dragging)
        {
            scale = _pixelScale;
            centre = _origin;
        }
        else if (ShowWhenIdle)
        {
            scale = frame.PixelScale;
            var screen = World.Current;
            centre = new Vector2(screen.ScreenWidth * 0.5f, IdleHeight * scale);
        }
        else return;

        float r = Radius * scale, kr = KnobRadius * scale;
        into.Add(Circle("ring", centre, r, BaseColor));
        into.Add(Circle("circle", centre + _value * r, kr, KnobColor));
    }

    private static UiDrawCommand Circle(string icon, Vector2 centre, float radius, Color color) => new()
    {
        Kind = UiDrawKind.Icon,
        Icon = icon,
        Position = centre - new Vector2(radius, radius),
        Size = new Vector2(radius * 2f, radius * 2f),
        Color = color.Clamped(),
        Fill = 1f,
        CornerRadius = radius,
    };
}
