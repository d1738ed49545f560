using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Game.Interface;

/// <summary>Scales one object to a target over a fixed time, then calls back.</summary>
public sealed class ScalerAnimation
{
    public Action? _onCompleteScale;
    public Vector3 _targetScale;
    public Transform? _object;
    public float _duation = 0.5f;

    public void Scale(Vector3 targetScale, Action? complete)
    {
        if (_object is null) return;
        var tween = Tween.Scale(_object, targetScale, _duation);
        if (complete is not null) tween.OnComplete(complete);
    }
}
