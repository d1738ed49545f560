using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Game.Interface;

/// <summary>Scales its object to a target and back without end.</summary>
public sealed class ScaleAnim : Behaviour
{
    public float _duration = 0.5f;
    public Vector3 _targetScale = Vector3.One;

    protected override void Start() => Tween.Scale(Transform, _targetScale, _duration).SetPingPong();
}
