using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Physics;

namespace Lanternfield.Engine.Input;

/// <summary>
/// Pointer events on a scene object's collider, received by its live enabled behaviours. Implement only
/// the events you need; the rest do nothing.
/// </summary>
public interface IColliderPointerHandler
{
    /// <summary>Pressed over the object.</summary>
    void OnMouseDown() { }

    /// <summary>Released after a press that began on the object, wherever the pointer is.</summary>
    void OnMouseUp() { }

    /// <summary>Released over the same object the press began on (after <see cref="OnMouseUp"/>).</summary>
    void OnMouseUpAsButton() { }

    /// <summary>The pointer came over the object.</summary>
    void OnMouseEnter() { }

    /// <summary>Each frame while the pointer is over the object, the entering frame included.</summary>
    void OnMouseOver() { }

    /// <summary>Each frame after the press frame while a press that began on the object is held.</summary>
    void OnMouseDrag() { }

    /// <summary>The pointer left the object (or the object stopped being hit).</summary>
    void OnMouseExit() { }
}

/// <summary>
/// Raises <see cref="IColliderPointerHandler"/> events in the input phase, after the UI: the pointer is
/// cast from the main camera into the colliders, and nothing under UI is hit. A tap (press and release
/// in one frame) gives down, up and up-as-button in that frame. While no handler exists the cast is
/// skipped (it would reach no one); tracking then starts afresh when one is created, so an object already
/// under the pointer gets its enter.
/// </summary>
public sealed class ColliderPointerEvents
{
    private enum Kind { Down, Up, UpAsButton, Enter, Over, Drag, Exit }

    private static readonly LayerMask s_mask = new(~(1 << 2)); // all but "Ignore Raycast"

    private readonly World _world;
    private SceneObject? _hover;
    private SceneObject? _pressed;
    private int _handlers;

    internal ColliderPointerEvents(World world)
    {
        _world = world;
        world.InputPhase += Process;
    }

    /// <summary>The object the pointer is over this frame, if any; cast when asked while no handler exists.</summary>
    public SceneObject? Hover => _handlers > 0 ? _hover : FindHit();

    /// <summary>Created handler behaviours that are not destroyed yet (enabled or not).</summary>
    internal int HandlerCount => _handlers;

    internal void HandlerCreated() => _handlers++;

    internal void HandlerDestroyed() => _handlers--;

    private void Process()
    {
        if (_handlers == 0)
        {
            _hover = null;
            _pressed = null;
            return;
        }
        var input = _world.Input;
        var hit = FindHit();

        if (!ReferenceEquals(hit, _hover))
        {
            var old = _hover;
            _hover = hit;
            if (old is not null) Send(old, Kind.Exit);
            if (hit is not null) Send(hit, Kind.Enter);
        }
        if (_hover is not null) Send(_hover, Kind.Over);

        bool pressedNow = false;
        if (input.PointerPressed && _pressed is null && _hover is not null)
        {
            _pressed = _hover;
            pressedNow = true;
            Send(_pressed, Kind.Down);
        }

        if (_pressed is null) return;
        if (input.PointerReleased || !input.PointerHeld)
        {
            var pressed = _pressed;
            _pressed = null;
            Send(pressed, Kind.Up);
            if (ReferenceEquals(pressed, _hover)) Send(pressed, Kind.UpAsButton);
        }
        else if (!pressedNow)
        {
            Send(_pressed, Kind.Drag);
        }
    }

    private SceneObject? FindHit()
    {
        if (_world.Ui.PointerOverUi) return null;
        var cam = _world.Cameras.Main;
        if (cam is null || _world.ScreenWidth <= 0 || _world.ScreenHeight <= 0) return null;
        var ray = cam.ScreenPointToRay(_world.Input.PointerPosition);
        if (!_world.Physics.Raycast(ray, out var hit, cam.FarClip, s_mask)) return null;
        return hit.Collider.SceneObject;
    }

    private void Send(SceneObject obj, Kind kind)
    {
        if (!obj.IsAlive) return;
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not IColliderPointerHandler h || comps[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: h.OnMouseDown(); break;
                    case Kind.Up: h.OnMouseUp(); break;
                    case Kind.UpAsButton: h.OnMouseUpAsButton(); break;
                    case Kind.Enter: h.OnMouseEnter(); break;
                    case Kind.Over: h.OnMouseOver(); break;
                    case Kind.Drag: h.OnMouseDrag(); break;
                    default: h.OnMouseExit(); break;
                }
            }
            catch (Exception e) { _world.ReportException(e, b); }
        }
    }
}
