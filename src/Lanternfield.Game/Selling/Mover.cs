using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Game.Selling;

/// <summary>Flies an object to a point with an eased position tween, optionally over an arc, and reports the landing.</summary>
public sealed class Mover : Behaviour
{
    /// <summary>Seconds of the move.</summary>
    public float duration = 0.5f;

    public Ease _moveType = Ease.OutQuad;

    /// <summary>Extra height at the middle of the flight; 0 flies straight.</summary>
    public float _arcHeight;

    /// <summary>Raised when a move completes.</summary>
    public Action? OnFinish;

    private readonly Action _finish;
    private readonly Action<float> _lift;
    private Transform? _moving;

    public Mover()
    {
        _finish = Finish;
        _lift = Lift;
    }

    public void Move(SceneObject targetObj, Vector3 target)
    {
        _moving = targetObj.Transform;
        var tween = Tween.Move(_moving, target, duration).SetEase(_moveType).OnComplete(_finish);
        if (_arcHeight != 0f) tween.OnUpdate(_lift);
    }

    // The tween sets the straight-line point each step; the arc rides on top and is 0 at both ends.
    private void Lift(float progress)
    {
        if (_moving is null) return;
        var p = _moving.Position;
        p.Y += _arcHeight * 4f * progress * (1f - progress);
        _moving.Position = p;
    }

    private void Finish() => OnFinish?.Invoke();
}
