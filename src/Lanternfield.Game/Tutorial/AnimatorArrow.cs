using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Game.Tutorial;

/// <summary>Bobs its object up and down by <see cref="Rise"/> without end, relative to its parent.</summary>
public sealed class AnimatorArrow : Behaviour
{
    public const float Rise = 0.5f;

    public float _duration = 0.5f;

    protected override void Start()
    {
        Tween.CancelAll(SceneObject);
        var start = Transform.LocalPosition;
        // Local, so the arrow's parent can be moved from target to target while it bobs.
        Tween.Value(SceneObject, start.Y, start.Y + Rise, _duration, y => Transform.LocalPosition = start with { Y = y })
            .SetPingPong();
    }
}
