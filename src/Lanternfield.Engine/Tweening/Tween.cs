using System.Numerics;

namespace Lanternfield.Engine.Tweening;

/// <summary>
/// Starts tweens on the current world. A tween reads its start value when it first steps (after
/// any delay), moves toward its target with <see cref="DefaultEase"/> unless told otherwise, and on
/// its last step lands exactly on the target and then completes. Tweens run on scaled time unless
/// <see cref="TweenHandle.SetIgnoreTimeScale"/> is set. A tween belongs to a scene object: it is
/// dropped without completion when that object is destroyed, and it keeps running while the object
/// is inactive (the game rarely tweens hidden objects, and a bar or label tweened while hidden should
/// show its final value when shown again).
/// </summary>
public static class Tween
{
    private static TweenRunner Runner => World.Current.Tweens;

    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> every step.</summary>
    public static TweenHandle Value(SceneObject owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var t = Runner.Acquire(TweenKind.Value, owner, duration);
        t.From = new Vector3(from, 0, 0);
        t.To = new Vector3(to, 0, 0);
        t.Setter = onUpdate;
        return new TweenHandle(t);
    }

    /// <summary>The world height of <paramref name="target"/>.</summary>
    public static TweenHandle MoveY(Transform target, float worldY, float duration) =>
        On(TweenKind.MoveY, target, new Vector3(worldY, 0, 0), duration);

    /// <summary>The world position of <paramref name="target"/> to a fixed point.</summary>
    public static TweenHandle Move(Transform target, Vector3 worldTarget, float duration) =>
        On(TweenKind.Move, target, worldTarget, duration);

    /// <summary>
    /// The world position of <paramref name="target"/> toward wherever <paramref name="follow"/> is at each
    /// step: start + eased fraction × (follow's current position − start). It ends exactly on it.
    /// </summary>
    public static TweenHandle MoveFollow(Transform target, Transform follow, float duration)
    {
        var h = On(TweenKind.MoveFollow, target, default, duration, out var t);
        t.Follow = follow;
        return h;
    }

    /// <summary>The local y scale.</summary>
    public static TweenHandle ScaleY(Transform target, float y, float duration) =>
        On(TweenKind.ScaleY, target, new Vector3(y, 0, 0), duration);

    /// <summary>The local scale.</summary>
    public static TweenHandle Scale(Transform target, Vector3 scale, float duration) =>
        On(TweenKind.Scale, target, scale, duration);

    /// <summary>
    /// Kicks the local scale toward start + <paramref name="punch"/>, swings <paramref name="vibrato"/> times
    /// with shrinking amplitude and ends back on the start scale. <paramref name="elasticity"/> (0..1)
    /// is how far the back-swings go past the start.
    /// </summary>
    public static TweenHandle PunchScale(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var h = On(TweenKind.Scale, target, punch, duration, out var t);
        t.Relative = true;
        t.Ease = Ease.Punch;
        t.Vibrato = vibrato;
        t.Elasticity = elasticity;
        return h;
    }

    /// <summary>The local rotation to the given Euler degrees, each axis the short way round.</summary>
    public static TweenHandle RotateLocal(Transform target, Vector3 eulerDegrees, float duration) =>
        On(TweenKind.RotateLocal, target, eulerDegrees, duration);

    /// <summary>The anchored position of a UI element.</summary>
    public static TweenHandle MoveAnchored(IAnchoredTarget target, Vector2 to, float duration)
    {
        var component = target as Component;
        var t = Runner.Acquire(TweenKind.MoveAnchored, component is null ? null : component.SceneObject, duration);
        t.OwnerComponent = component;
        t.Anchored = target;
        t.To = new Vector3(to.X, to.Y, 0);
        return new TweenHandle(t);
    }

    /// <summary>Cancels every tween of <paramref name="owner"/>; none of them completes.</summary>
    public static void CancelAll(SceneObject owner) => Runner.CancelAll(owner);

    /// <inheritdoc cref="CancelAll(SceneObject)"/>
    public static void CancelAll(Transform target) => Runner.CancelAll(target.SceneObject);

    private static TweenHandle On(TweenKind kind, Transform target, Vector3 to, float duration) =>
        On(kind, target, to, duration, out _);

    private static TweenHandle On(TweenKind kind, Transform target, Vector3 to, float duration, out TweenInstance t)
    {
        t = Runner.Acquire(kind, target.SceneObject, duration);
        t.Target = target;
        t.To = to;
        return new TweenHandle(t);
    }
}
