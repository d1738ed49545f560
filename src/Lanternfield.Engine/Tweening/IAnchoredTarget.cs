using System.Numerics;

namespace Lanternfield.Engine.Tweening;

/// <summary>
/// Something placed by an anchored position (UI elements). When the implementer is a
/// <see cref="Component"/>, its scene object owns the tween: destroying it drops the tween and
/// <see cref="Tween.CancelAll(SceneObject)"/> cancels it.
/// </summary>
public interface IAnchoredTarget
{
    Vector2 AnchoredPosition { get; set; }
}
