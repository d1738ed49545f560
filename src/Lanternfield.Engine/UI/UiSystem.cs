using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle (optionally rounded).</summary>
    Rect,
    /// <summary>A text label inside the rectangle.</summary>
    Text,
    /// <summary>A named picture stretched over the rectangle.</summary>
    Icon,
    /// <summary>A ring filled clockwise from the top by <see cref="UiDrawCommand.Fill"/>.</summary>
    RadialFill,
    /// <summary>A bar filled from the left by <see cref="UiDrawCommand.Fill"/>.</summary>
    HorizontalFill,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One thing the host draws for the UI, back to front. Rectangles are screen pixels with the origin at
/// the bottom left (<see cref="Position"/> is the bottom-left corner).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Color Color;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public string? Icon;
    public float Fill;
    /// <summary>Rotation in degrees, counter-clockwise, about the rectangle's centre.</summary>
    public float Rotation;
    public float CornerRadius;
    /// <summary>The graphic that asked for it (null for the free-floating joystick's rings).</summary>
    public UIGraphic? Source;
}

/// <summary>
/// Canvases, hit testing and pointer events of the world's UI. In the input phase the topmost pointer
/// target under the pointer gets the press (later siblings and children are on top; canvases by group,
/// then <see cref="Canvas.SortOrder"/>); a press that hits no UI goes to an on-screen joystick outside any
/// canvas. Handlers are looked up from the hit object upwards.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    // Room for every canvas of a level (the farm has a few dozen, most of them small world labels), so one
    // shown for the first time mid-game grows nothing.
    private readonly List<Canvas> _canvases = new(64);
    private readonly List<Canvas> _order = new(64);
    private readonly List<float> _depths = new(64);
    private readonly List<OnScreenJoystick> _joysticks = new(2);
    private readonly List<ScreenElement> _elements = new(16);
    private readonly List<IScreenReservation> _reservations = new(2);
    private readonly List<UiRect> _blocks = new(16);
    private readonly List<UiRect> _placed = new(16);
    private readonly PointerEventData _event = new();

    private List<UiDrawCommand>? _drawInto;
    private Vector2 _hitPoint;
    private UIGraphic? _hit;
    private float _hitScale;

    private bool _pressActive;
    private bool _pressOnUi;
    private bool _hoverKnown = true;
    private bool _overUi;
    private bool _heldOnUi;
    private Vector2 _hoverAt;
    private int _placedFrame = -1;
    private IPointerUpHandler? _up;
    private IPointerClickHandler? _click;
    private IDragHandler? _drag;

    internal UiSystem(World world)
    {
        _world = world;
        world.InputPhase += ProcessPointer;
    }

    /// <summary>
    /// The pointer is over a UI target (the joystick aside), or holds or this frame releases a press that
    /// began on one; the world and the joystick ignore such presses. Outside a press, a drag or a release the
    /// hit test waits until this is asked, at the pointer position of the input phase.
    /// </summary>
    public bool PointerOverUi
    {
        get
        {
            if (!_hoverKnown)
            {
                // Asked from inside a draw, the hit test must not end the draw list being built.
                var drawing = _drawInto;
                DecideHover(Raycast(_hoverAt));
                _drawInto = drawing;
            }
            return _overUi;
        }
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The enabled screen elements, in no particular order.</summary>
    public IReadOnlyList<ScreenElement> Elements => _elements;

    /// <summary>
    /// Appends the screen rectangles of the shown overlay elements that others keep clear of (all of them
    /// with <paramref name="keepClearOnly"/> off), leaving out <paramref name="except"/> and everything under it.
    /// </summary>
    public void CollectBlocks(List<UiRect> into, SceneObject? except = null, bool keepClearOnly = true)
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            var e = _elements[i];
            if ((keepClearOnly && !e.KeepClear) || (except is not null && IsUnder(e.SceneObject, except))) continue;
            if (e.TryGetOverlayRect(out var r)) into.Add(r);
        }
        if (keepClearOnly) return;
        for (int i = 0; i < _reservations.Count; i++)
            if (_reservations[i].TryGetScreenRect(out var r)) into.Add(r);
    }

    /// <summary>How far up from the screen's bottom edge the reservations in its lower half reach, in pixels; 0 without any.</summary>
    public float ReservedAtBottom()
    {
        float top = 0f;
        for (int i = 0; i < _reservations.Count; i++)
            if (_reservations[i].TryGetScreenRect(out var r) && r.Y < _world.ScreenHeight * 0.5f) top = MathF.Max(top, r.Max.Y);
        return top;
    }

    /// <summary>Screen drawn outside the UI model (an immediate-mode overlay) that world labels must not cover.</summary>
    public void AddReservation(IScreenReservation r)
    {
        if (!_reservations.Contains(r)) _reservations.Add(r);
    }

    public void RemoveReservation(IScreenReservation r) => _reservations.Remove(r);

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, ancestor)) return true;
        return false;
    }

    /// <summary>Screen pixels per reference pixel of the default portrait design at the current screen size.</summary>
    public float DefaultScaleFactor =>
        Canvas.ComputeScaleFactor(new Vector2(_world.ScreenWidth, _world.ScreenHeight), Canvas.DefaultReferenceResolution, 0.5f);

    /// <summary>The topmost active pointer target at <paramref name="screen"/>, or null.</summary>
    public UIGraphic? Raycast(Vector2 screen)
    {
        _drawInto = null;
        _hit = null;
        _hitPoint = screen;
        VisitCanvases();
        return _hit;
    }

    /// <summary>Appends what to draw this frame, back to front.</summary>
    public void BuildDrawList(List<UiDrawCommand> into)
    {
        _drawInto = into;
        VisitCanvases();
        var free = UiFrame.FullScreen(_world.ScreenWidth, _world.ScreenHeight, DefaultScaleFactor);
        for (int i = 0; i < _joysticks.Count; i++)
        {
            var j = _joysticks[i];
            if (j.IsActiveAndEnabled && !j.InCanvas) j.AppendDraw(free, into);
        }
        _drawInto = null;
    }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    internal void AddJoystick(OnScreenJoystick j)
    {
        if (!_joysticks.Contains(j)) _joysticks.Add(j);
    }

    internal void RemoveJoystick(OnScreenJoystick j) => _joysticks.Remove(j);

    internal void AddElement(ScreenElement e)
    {
        if (!_elements.Contains(e)) _elements.Add(e);
    }

    internal void RemoveElement(ScreenElement e) => _elements.Remove(e);

    private void ProcessPointer()
    {
        var input = _world.Input;
        var pos = input.PointerPosition;
        bool dragging = _pressActive && (input.PointerHeld || input.PointerPressed);
        // The hit test walks every canvas. A pointer that only moves (or an autopilot that never touches
        // it) leaves it to whoever asks PointerOverUi; a press, drag or release sees what was under the
        // pointer before any handler ran, as always.
        _hoverAt = pos;
        _hoverKnown = false;
        if (!input.PointerPressed && !dragging && !(_pressActive && input.PointerReleased))
        {
            _heldOnUi = _pressActive && _pressOnUi;
            return;
        }
        var hover = Raycast(pos);
        float hoverScale = _hitScale;

        if (input.PointerPressed) Press(pos, hover, hoverScale);
        if (_pressActive && (input.PointerHeld || input.PointerPressed)) Drag(pos);
        // The release of a press that began on UI belongs to the UI too, wherever it lands.
        _heldOnUi = _pressActive && _pressOnUi;
        if (_pressActive && input.PointerReleased) Release(pos, hover);

        DecideHover(hover);
    }

    private void DecideHover(UIGraphic? hover)
    {
        _overUi = (hover is not null && hover is not OnScreenJoystick) || _heldOnUi;
        _hoverKnown = true;
    }

    private void Press(Vector2 pos, UIGraphic? hover, float scale)
    {
        SceneObject? target = hover?.SceneObject;
        _pressOnUi = hover is not null && hover is not OnScreenJoystick;
        if (target is null)
        {
            for (int i = 0; i < _joysticks.Count; i++)
            {
                var j = _joysticks[i];
                if (!j.IsActiveAndEnabled || j.InCanvas) continue;
                target = j.SceneObject;
                scale = DefaultScaleFactor;
                break;
            }
        }
        if (target is null) return;

        _pressActive = true;
        _event.Position = pos;
        _event.PressPosition = pos;
        _event.Delta = Vector2.Zero;
        _event.ScaleFactor = scale;
        _event.PressObject = hover?.SceneObject;
        _up = FindHandler<IPointerUpHandler>(target);
        _click = FindHandler<IPointerClickHandler>(target);
        _drag = FindHandler<IDragHandler>(target);
        var down = FindHandler<IPointerDownHandler>(target);
        if (down is null) return;
        try { down.OnPointerDown(_event); }
        catch (Exception e) { _world.ReportException(e, down as Component); }
    }

    private void Drag(Vector2 pos)
    {
        _event.Delta = pos - _event.Position;
        _event.Position = pos;
        var drag = _drag;
        if (!IsLiveHandler(drag)) return;
        try { drag!.OnDrag(_event); }
        catch (Exception e) { _world.ReportException(e, drag as Component); }
    }

    private void Release(Vector2 pos, UIGraphic? hover)
    {
        _event.Delta = pos - _event.Position;
        _event.Position = pos;
        var up = _up;
        var click = _click;
        _pressActive = false;
        _up = null;
        _click = null;
        _drag = null;
        if (IsLiveHandler(up))
        {
            try { up!.OnPointerUp(_event); }
            catch (Exception e) { _world.ReportException(e, up as Component); }
        }
        if (click is null || hover is null || !IsLiveHandler(click)) return;
        if (!ReferenceEquals(FindHandler<IPointerClickHandler>(hover.SceneObject), click)) return;
        try { click.OnPointerClick(_event); }
        catch (Exception e) { _world.ReportException(e, click as Component); }
    }

    private static bool IsLiveHandler(object? handler) => handler is Behaviour { IsActiveAndEnabled: true };

    /// <summary>The first enabled handler on <paramref name="obj"/> or its nearest ancestor that has one.</summary>
    private static T? FindHandler<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i] is Behaviour { IsActiveAndEnabled: true }) return h;
        }
        return null;
    }

    private void VisitCanvases()
    {
        PlaceCanvases();
        for (int i = 0; i < _order.Count; i++)
        {
            var c = _order[i];
            if (c.YieldedState || !c.TryGetRootFrame(out var frame)) continue;
            Visit(c.SceneObject, frame);
        }
    }

    private void PlaceCanvases()
    {
        _placedFrame = _world.Clock.FrameCount;
        SortCanvases();
        _blocks.Clear();
        CollectBlocks(_blocks, keepClearOnly: false);
        DecideYields();
    }

    /// <summary>A canvas's yield is asked outside a hit test or a draw (no host draws headless): decide them now.</summary>
    internal void PlaceCanvasesIfStale()
    {
        if (_placedFrame != _world.Clock.FrameCount) PlaceCanvases();
    }

    /// <summary>
    /// Yielding world labels go in priority order (the draw order backwards: higher sort order, then
    /// nearer, first); one crossing the screen's edge, under an overlay block or over a label already
    /// placed is left out this frame.
    /// </summary>
    private void DecideYields()
    {
        _placed.Clear();
        var screen = new UiRect(0f, 0f, _world.ScreenWidth, _world.ScreenHeight);
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var c = _order[i];
            c.YieldedState = false;
            if (!c.YieldToOverlay || c.RenderMode != RenderMode.World || !c.TryGetRootFrame(out var frame)) continue;
            var bounds = frame.Bounds;
            bool yields = !screen.Encloses(bounds) || OverlapsAny(_blocks, bounds) || OverlapsAny(_placed, bounds);
            c.YieldedState = yields;
            if (!yields) _placed.Add(bounds);
        }
    }

    private static bool OverlapsAny(List<UiRect> rects, UiRect r)
    {
        for (int i = 0; i < rects.Count; i++)
            if (rects[i].Overlaps(r)) return true;
        return false;
    }

    /// <summary>Root canvases only: world ones first (far to near within a sort order), then overlay ones.</summary>
    private void SortCanvases()
    {
        _order.Clear();
        _depths.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || HasCanvasAncestor(c)) continue;
            float depth = c.Depth;
            int at = _order.Count;
            while (at > 0 && DrawsBefore(c, depth, _order[at - 1], _depths[at - 1])) at--;
            _order.Insert(at, c);
            _depths.Insert(at, depth);
        }
    }

    private static bool DrawsBefore(Canvas a, float depthA, Canvas b, float depthB)
    {
        int groupA = a.RenderMode == RenderMode.Overlay ? 1 : 0;
        int groupB = b.RenderMode == RenderMode.Overlay ? 1 : 0;
        if (groupA != groupB) return groupA < groupB;
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return depthA > depthB;
    }

    private static bool HasCanvasAncestor(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    /// <summary>Depth-first in sibling order: what is visited later draws on top and wins the hit test.</summary>
    private void Visit(SceneObject obj, in UiFrame frame)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic g || !g.IsActiveAndEnabled) continue;
            if (_drawInto is not null)
            {
                int from = _drawInto.Count;
                g.AppendDraw(frame, _drawInto);
                for (int k = from; k < _drawInto.Count; k++)
                {
                    var cmd = _drawInto[k];
                    cmd.Source = g;
                    _drawInto[k] = cmd;
                }
            }
            else if (g.RaycastTarget && g.Raycast(frame, _hitPoint))
            {
                _hit = g;
                _hitScale = frame.PixelScale;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.IsAlive || !child.ActiveInHierarchy) continue;
            if (child.GetComponent<Canvas>() is { Enabled: false }) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is null) Visit(child, frame);
            else Visit(child, frame.Child(rt));
        }
    }
}
