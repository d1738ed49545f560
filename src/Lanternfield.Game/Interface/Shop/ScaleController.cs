/*
 * Keeps an object pulsing: each finished tween calls back to start the opposite one, so growth and
 * shrink alternate. Disabling cancels the tweens on the scaler's object, and enabling begins again
 * with a growth.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Game.Interface;

/// <summary>Grows and shrinks an object for as long as it stays enabled.</summary>
public sealed class ScaleController : Behaviour
{
    public Vector3 _startScale;
    public ScalerAnimation _scaler = new();
    public Transform? _targetTransformScale;
    public float _scaleUpFactor = 1.1f;
    public float _scaleDownFactor = 0.9f;

    private Action _scaleUp = null!;
    private Action _scaleDown = null!;

    protected override void Awake()
    {
        _scaleUp = ScaleUp;
        _scaleDown = ScaleDown;
    }

    protected override void Start()
    {
        if (_targetTransformScale is not null) _startScale = _targetTransformScale.LocalScale;
    }

    protected override void OnEnable() => ScaleUp();

    protected override void OnDisable()
    {
        if (_scaler._object is { } obj && obj.SceneObject.IsAlive) Tween.CancelAll(obj);
    }

    /// <summary>
    /// Both sizes are multiples of _startScale, not of the current scale, so the pulse does not
    /// drift: from 2 it swings between 2.2 and 1.8.
    /// </summary>
    private void ScaleUp() => _scaler.Scale(_startScale * _scaleUpFactor, _scaleDown);

    private void ScaleDown() => _scaler.Scale(_startScale * _scaleDownFactor, _scaleUp);
}
