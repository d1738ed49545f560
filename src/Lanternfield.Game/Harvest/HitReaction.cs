using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;
using Lanternfield.Game.Fx;

namespace Lanternfield.Game.Harvest;

/// <summary>
/// Makes a harvestable answer its hits: the visible plant squashes and springs back, and the scene's
/// feedback hears of the hit (and of a tree going down). The squash works on the plant inside the
/// shrinking model, so it never fights the stage shrink.
/// </summary>
public sealed class HitReaction : Behaviour
{
    public static readonly Vector3 Squash = new(0.28f, -0.22f, 0.28f);
    public const float SquashSeconds = 0.28f;

    public HealthSystem _health = null!;
    public Transform? _visual;
    public int _kind;
    public bool _isTree;

    private readonly Action _onDamage, _onDie;   // made with the copy, at load, so its first hit makes none

    public HitReaction()
    {
        _onDamage = Damaged;
        _onDie = Died;
    }
    private Vector3 _rest = Vector3.One;

    protected override void Start()
    {
        if (_visual is not null) _rest = _visual.LocalScale;
        _health.OnDamage += _onDamage;
        if (_isTree) _health.OnDie += _onDie;
    }

    private void Damaged()
    {
        if (_visual is not null)
        {
            // A second hit during the spring starts again from rest, not from a squashed scale.
            Tween.CancelAll(_visual.SceneObject);
            _visual.LocalScale = _rest;
            Tween.PunchScale(_visual, Squash, SquashSeconds, vibrato: 4, elasticity: 0.6f);
        }
        Feedback.Current?.Hit(Transform.Position, _kind);
    }

    private void Died() => Feedback.Current?.TreeFelled(Transform.Position);
}
