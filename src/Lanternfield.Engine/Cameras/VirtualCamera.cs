using System.Numerics;

namespace Lanternfield.Engine.Cameras;

/// <summary>
/// A camera placement the <see cref="CameraBrain"/> can show. With <see cref="Follow"/> it moves to the
/// target's position plus <see cref="Offset"/> (world axes), lagging per axis by <see cref="Damping"/>;
/// with <see cref="LookAt"/> it turns toward that target, otherwise it keeps the rotation it was given.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    // ln(100): a damped axis covers 99 % of the remaining distance in its damping time.
    private const float LogResidual = 4.6051702f;

    private bool _hasState;

    /// <summary>The brain shows the enabled virtual camera of highest priority.</summary>
    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    public Vector3 Offset { get; set; }

    /// <summary>Seconds to close 99 % of a gap, per world axis; 0 follows rigidly.</summary>
    public Vector3 Damping { get; set; }

    public float FieldOfView { get; set; } = 50f;

    public CameraPose Pose => new(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>Jumps to the follow target on the next update instead of damping toward it (after a teleport).</summary>
    public void Snap() => _hasState = false;

    protected internal override void OnEnable()
    {
        _hasState = false;
        World.Current.Cameras.Add(this);
    }

    protected internal override void OnDisable() => World.Current.Cameras.Remove(this);

    internal override void OnDestroyedInternal() => World.Current.Cameras.Remove(this);

    /// <summary>Moves and turns toward the targets; called by the brain once per frame.</summary>
    internal void UpdateState(float dt)
    {
        var t = Transform;
        var follow = Follow;
        if (follow is not null && follow.SceneObject.IsAlive)
        {
            var target = follow.Position + Offset;
            if (!_hasState) t.Position = target;
            else if (dt > 0)
            {
                var p = t.Position;
                var d = Damping;
                t.Position = new Vector3(
                    p.X + Damp(target.X - p.X, d.X, dt),
                    p.Y + Damp(target.Y - p.Y, d.Y, dt),
                    p.Z + Damp(target.Z - p.Z, d.Z, dt));
            }
        }
        var look = LookAt;
        if (look is not null && look.SceneObject.IsAlive) t.LookAt(look.Position);
        _hasState = true;
    }

    /// <summary>The part of <paramref name="gap"/> to close this frame; frame-rate independent.</summary>
    internal static float Damp(float gap, float time, float dt)
    {
        if (time <= 0f) return gap;
        return gap * (1f - MathF.Exp(-LogResidual * dt / time));
    }
}
