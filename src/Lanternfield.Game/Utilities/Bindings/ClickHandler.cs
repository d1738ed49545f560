/*
 * Forwards each IColliderPointerHandler callback to the public EventList of the matching name and
 * keeps no other state, so order and timing come from the caller and the effect from the wired
 * calls.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Input;

namespace Lanternfield.Game.Utilities;

/// <summary>Relays the pointer events on its object's collider to scene-bound call lists.</summary>
public sealed class ClickHandler : Behaviour, IColliderPointerHandler
{
    /// <summary>
    /// A fresh list is empty, so an unwired event does nothing; a list set to null is skipped by
    /// its relay's null check.
    /// </summary>
    public EventList? onMouseUpAsButton = new();
    public EventList? onMouseDown = new();
    public EventList? onMouseUp = new();
    public EventList? onMouseEnter = new();
    public EventList? onMouseOver = new();
    public EventList? onMouseDrag = new();
    public EventList? onMouseExit = new();

    public void OnMouseUpAsButton() => onMouseUpAsButton?.Invoke();

    public void OnMouseDown() => onMouseDown?.Invoke();

    public void OnMouseUp() => onMouseUp?.Invoke();

    public void OnMouseEnter() => onMouseEnter?.Invoke();

    public void OnMouseOver() => onMouseOver?.Invoke();

    public void OnMouseDrag() => onMouseDrag?.Invoke();

    public void OnMouseExit() => onMouseExit?.Invoke();
}
