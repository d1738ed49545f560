using System.Numerics;

namespace Lanternfield.Engine.UI;

/// <summary>What a pointer event reports. One instance is reused for every event: read it, do not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Screen pixels per canvas unit where the press landed.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The object whose graphic the press hit (null for a press that hit no UI).</summary>
    public SceneObject? PressObject { get; internal set; }
}

/// <summary>Receives the press on the element or, when it has no handler itself, on a child of it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>Receives the release of a press that began on the element, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>Receives a press and release that both landed on the element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

/// <summary>Receives the pointer position each frame while a press that began on the element is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}
