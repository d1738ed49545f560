using System.Numerics;

namespace Lanternfield.Engine.Tweening;

internal enum TweenKind
{
    Value,
    MoveY,
    Move,
    MoveFollow,
    ScaleY,
    Scale,
    RotateLocal,
    MoveAnchored,
}

/// <summary>
/// One pooled tween. Everything a kind needs lives in plain fields, so stepping it needs no closure.
/// <see cref="Generation"/> grows each time the tween ends, which turns old handles stale.
/// </summary>
internal sealed class TweenInstance
{
    public int Generation;
    public bool Active;
    public bool Started;

    public TweenKind Kind;
    public SceneObject? Owner;
    public Component? OwnerComponent;
    public Transform? Target;
    public Transform? Follow;
    public IAnchoredTarget? Anchored;

    // Start and end of the tweened quantity; a float uses X, a 2D position X and Y.
    public Vector3 From;
    public Vector3 To;
    public Vector3 Span;          // To − From, or the shortest turn for rotations
    public Vector3 FollowLast;    // where the followed transform was last seen
    public bool Relative;         // To is an offset from the start

    public float Duration;
    public float Elapsed;
    public float Delay;
    public int Legs = 1;          // one-way legs to play; negative = forever
    public int Leg;
    public bool IgnoreTimeScale;
    public Ease Ease;
    public int Vibrato = 10;
    public float Elasticity = 1f;

    public Action<float>? Setter;     // the Value tween's own callback
    public Action<float>? Updated;
    public Action? Completed;

    public void Reset()
    {
        Started = false;
        Relative = false;
        Owner = null;
        OwnerComponent = null;
        Target = null;
        Follow = null;
        Anchored = null;
        From = To = Span = FollowLast = default;
        Duration = Elapsed = Delay = 0f;
        Legs = 1;
        Leg = 0;
        IgnoreTimeScale = false;
        Vibrato = 10;
        Elasticity = 1f;
        Setter = null;
        Updated = null;
        Completed = null;
    }

    /// <summary>The owner (if any) is gone, so the tween must be dropped without completing.</summary>
    public bool OwnerDead =>
        (Owner is not null && !Owner.IsAlive) || (OwnerComponent is not null && !OwnerComponent.IsAlive);
}
