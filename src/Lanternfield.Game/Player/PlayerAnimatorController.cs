/*
 * Passes values to the animator under the parameter names it is given, and does nothing while no
 * animator is set.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Animation;

namespace Lanternfield.Game.Player;

/// <summary>Writes the character's animation parameters.</summary>
public sealed class PlayerAnimatorController : Behaviour
{
    public Animator? _animator;
    private float _attackSpeed;
    public float _baseAttackSpeed = 1f;

    public Animator? Animator { get => _animator; set => _animator = value; }
    public float AttackSpeed { get => _attackSpeed; set => _attackSpeed = value; }
    public float BaseAttackSpeed => _attackSpeed;

    /// <summary>
    /// The attack speed is 0 until this runs at round start.
    /// </summary>
    public void StartGame() => _attackSpeed = _baseAttackSpeed;

    public void PlayAttackAnimation(bool x, string boolName) => _animator?.SetBool(boolName, x);

    public void SetMoveSpeedAnimation(float speed, string name) => _animator?.SetFloat(name, speed);

    /// <summary>
    /// Scales the playback of the Attack state: at 2 the 0.6 s swing takes 0.3 s, and its hit
    /// window shrinks with it.
    /// </summary>
    public void ChangeSpeed(float speed) => _animator?.SetFloat("MultiplierAttack", speed);
}
