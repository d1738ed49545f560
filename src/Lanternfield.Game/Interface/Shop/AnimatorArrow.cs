using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Game.Interface;

/// <summary>Bobs its object half a unit up and down without end.</summary>
public sealed class AnimatorArrow : Behaviour
{
    public const float Lift = 0.5f;

    public float _duration = 0.5f;

    protected override void Start()
    {
        Tween.CancelAll(SceneObject);
        Tween.MoveY(Transform, Transform.Position.Y + Lift, _duration).SetPingPong();
    }
}
