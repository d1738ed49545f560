using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Game.Harvest;

/// <summary>Shrinks the visible model of a harvestable in stages: full, two thirds, one third, nearly flat.</summary>
public sealed class Scaler : Behaviour
{
    public const int StageCount = 4;

    public Action? OnScaleFinished;
    public HealthSystem? _healthSystem;
    public SceneObject _obj = null!;
    public float[] _targetScaleY = [1f, 0f, 0f, 0f];
    public float _duration = 0.15f;
    public int i;

    private Action? _raiseFinished;

    // Made with the copy, at load for pooled pieces, rather than when it is first woken.
    public Scaler() => _raiseFinished = RaiseFinished;

    protected override void Awake()
    {
        if (_targetScaleY.Length < StageCount)
        {
            var grown = new float[StageCount];
            Array.Copy(_targetScaleY, grown, _targetScaleY.Length);
            _targetScaleY = grown;
        }
        float y = _obj.Transform.LocalScale.Y;
        _targetScaleY[1] = (y + y) / 3f;
        _targetScaleY[2] = y / 3f;
        _targetScaleY[3] = 0.01f;
    }

    /// <summary>Tweens the model's height to stage <paramref name="j"/>; a running shrink is cut short without completing.</summary>
    public void Scale(int j)
    {
        Tween.CancelAll(_obj);
        Tween.ScaleY(_obj.Transform, _targetScaleY[j], _duration)
            .SetEase(Ease.OutQuad)
            .OnComplete(_raiseFinished ??= RaiseFinished);
    }

    public void Control(int j) => i += j;

    private void RaiseFinished() => OnScaleFinished?.Invoke();
}
