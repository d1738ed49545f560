using Lanternfield.Engine;
using Lanternfield.Engine.Animation;
using Lanternfield.Game.Models;

namespace Lanternfield.Game.Player;

/// <summary>
/// Poses the character model from its animator every frame: the axe arm swings through the attack
/// clip (so the hit frames line up with the blade coming down) and the body bobs while walking.
/// </summary>
public sealed class CharacterAnimation : Behaviour
{
    private const float RestArm = -50f;
    private const float RaisedArm = -150f;
    private const float StrikeArm = 40f;

    public Animator? _animator;
    public CharacterModel? _model;
    private float _walkPhase;
    private float _bodyBaseY = float.NaN;

    protected override void LateUpdate()
    {
        if (_animator is null || _model is null) return;
        var arm = _model.ArmRight.Transform;
        var body = _model.Body.Transform;
        if (float.IsNaN(_bodyBaseY)) _bodyBaseY = body.LocalPosition.Y;

        float speed = _animator.GetFloat("Speed");
        float bob = 0;
        if (_animator.IsInState("Attack"))
        {
            arm.LocalEulerAngles = new System.Numerics.Vector3(SwingAngle(_animator.NormalizedTime), 0, 0);
            _walkPhase = 0;
        }
        else
        {
            _walkPhase += Time.DeltaTime * (4f + 6f * speed) * MathF.Tau * 0.5f;
            float swing = speed > 0.01f ? MathF.Sin(_walkPhase) * 25f * speed : 0;
            arm.LocalEulerAngles = new System.Numerics.Vector3(RestArm + swing, 0, 0);
            bob = speed > 0.01f ? MathF.Abs(MathF.Sin(_walkPhase)) * 0.06f * speed : 0;
        }
        var p = body.LocalPosition;
        body.LocalPosition = new System.Numerics.Vector3(p.X, _bodyBaseY + bob, p.Z);
    }

    /// <summary>Raise over the first half, strike down through the hit frame, recover to the end.</summary>
    internal static float SwingAngle(float t)
    {
        if (t < 0.35f) return Lerp(RestArm, RaisedArm, Smooth(t / 0.35f));
        if (t < 0.6f) return Lerp(RaisedArm, StrikeArm, Smooth((t - 0.35f) / 0.25f));
        return Lerp(StrikeArm, RestArm, Smooth((t - 0.6f) / 0.4f));
    }

    private static float Smooth(float x) => x * x * (3 - 2 * x);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
