using System.Numerics;

namespace Lanternfield.Engine.Tweening;

/// <summary>
/// Advances every running tween once per frame, after routines. Tweens started during the pass
/// (from a completion, say) take their first step next frame. Ended tweens go back to a free list
/// and are reused, so a steady game allocates nothing here.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<TweenInstance> _running = new(64);
    private readonly Stack<TweenInstance> _free = new(96);
    private bool _ticking;

    // Made with the world: the most tweens a farm runs at once is about 40, and a copy first made
    // mid-game was an allocation in a steady frame.
    private const int Prepared = 96;

    internal TweenRunner(World world)
    {
        _world = world;
        for (int i = 0; i < Prepared; i++) _free.Push(new TweenInstance());
        _running.EnsureCapacity(Prepared);
    }

    /// <summary>Easing given to every new tween; <see cref="TweenHandle.SetEase"/> overrides it per tween.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens currently running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _running.Count; i++)
                if (_running[i].Active) n++;
            return n;
        }
    }

    internal TweenInstance Acquire(TweenKind kind, SceneObject? owner, float duration)
    {
        var t = _free.Count > 0 ? _free.Pop() : new TweenInstance();
        t.Reset();
        t.Kind = kind;
        t.Owner = owner;
        t.Duration = float.IsNaN(duration) || duration < 0 ? 0 : duration;
        t.Ease = DefaultEase;
        t.Active = true;
        _running.Add(t);
        return t;
    }

    /// <summary>Ends a tween without completion; the list slot is reclaimed at the end of the next pass.</summary>
    internal static void Kill(TweenInstance t)
    {
        if (!t.Active) return;
        t.Active = false;
        t.Generation++;
        t.Reset();
    }

    public void CancelAll(SceneObject owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.Active && t.Owner == owner) Kill(t);
        }
    }

    internal void Tick(float scaledDt, float unscaledDt)
    {
        if (_ticking) return;
        _ticking = true;
        try
        {
            int n = _running.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _running[i];
                if (!t.Active) continue;
                if (t.OwnerDead) { Kill(t); continue; }
                try { Step(t, t.IgnoreTimeScale ? unscaledDt : scaledDt); }
                catch (Exception e) { _world.ReportException(e, t.OwnerComponent); }
            }
        }
        finally
        {
            _ticking = false;
            Compact();
        }
    }

    private void Step(TweenInstance t, float dt)
    {
        if (t.Delay > 0f)
        {
            t.Delay -= dt;
            if (t.Delay > 0f) return;
            dt = -t.Delay;
            t.Delay = 0f;
        }
        if (!t.Started)
        {
            CaptureStart(t);
            t.Started = true;
        }

        t.Elapsed += dt;
        while (t.Elapsed >= t.Duration)
        {
            if (t.Legs >= 0 && t.Leg + 1 >= t.Legs)
            {
                Finish(t);
                return;
            }
            if (t.Duration <= 0f)
            {
                // A zero-length leg: show its end, the next one plays next frame.
                Show(t, 1f);
                t.Leg++;
                t.Elapsed = 0f;
                return;
            }
            t.Elapsed -= t.Duration;
            t.Leg++;
        }
        Show(t, t.Elapsed / t.Duration);
    }

    private static void Finish(TweenInstance t)
    {
        int generation = t.Generation;
        Show(t, 1f);
        if (t.Generation != generation) return;   // a callback cancelled it
        var completed = t.Completed;
        Kill(t);
        completed?.Invoke();
    }

    /// <summary>Applies the leg's progress <paramref name="legT"/> and reports it.</summary>
    private static void Show(TweenInstance t, float legT)
    {
        float u = (t.Leg & 1) == 0 ? legT : 1f - legT;
        float e = Easing.Evaluate(t.Ease, u, t.Vibrato, t.Elasticity);
        int generation = t.Generation;
        float reported = Apply(t, e);
        if (t.Generation != generation) return;
        t.Updated?.Invoke(reported);
    }

    private static void CaptureStart(TweenInstance t)
    {
        switch (t.Kind)
        {
            case TweenKind.MoveY: t.From = new Vector3(t.Target!.Position.Y, 0, 0); break;
            case TweenKind.Move: t.From = t.Target!.Position; break;
            case TweenKind.MoveFollow:
                t.From = t.Target!.Position;
                t.FollowLast = t.Follow!.Position;
                break;
            case TweenKind.ScaleY: t.From = new Vector3(t.Target!.LocalScale.Y, 0, 0); break;
            case TweenKind.Scale: t.From = t.Target!.LocalScale; break;
            case TweenKind.RotateLocal:
                t.From = t.Target!.LocalEulerAngles;
                t.Span = new Vector3(
                    MathUtil.DeltaAngle(t.From.X, t.To.X),
                    MathUtil.DeltaAngle(t.From.Y, t.To.Y),
                    MathUtil.DeltaAngle(t.From.Z, t.To.Z));
                return;
            case TweenKind.MoveAnchored:
                var p = t.Anchored!.AnchoredPosition;
                t.From = new Vector3(p.X, p.Y, 0);
                break;
        }
        if (t.Relative) t.To += t.From;
        t.Span = t.To - t.From;
    }

    /// <summary>Exact at the ends: 0 gives the start, 1 the target.</summary>
    private static Vector3 Interpolate(TweenInstance t, float e) =>
        e == 1f ? t.To : e == 0f ? t.From : t.From + t.Span * e;

    private static float Apply(TweenInstance t, float e)
    {
        switch (t.Kind)
        {
            case TweenKind.Value:
            {
                float v = Interpolate(t, e).X;
                t.Setter?.Invoke(v);
                return v;
            }
            case TweenKind.MoveY:
            {
                var p = t.Target!.Position;
                p.Y = Interpolate(t, e).X;
                t.Target.Position = p;
                break;
            }
            case TweenKind.Move:
                t.Target!.Position = Interpolate(t, e);
                break;
            case TweenKind.MoveFollow:
            {
                // A destroyed target leaves the tween heading for where it was last seen.
                if (t.Follow!.SceneObject.IsAlive) t.FollowLast = t.Follow.Position;
                t.Target!.Position = e == 1f ? t.FollowLast : e == 0f ? t.From : t.From + (t.FollowLast - t.From) * e;
                break;
            }
            case TweenKind.ScaleY:
            {
                var s = t.Target!.LocalScale;
                s.Y = Interpolate(t, e).X;
                t.Target.LocalScale = s;
                break;
            }
            case TweenKind.Scale:
                t.Target!.LocalScale = Interpolate(t, e);
                break;
            case TweenKind.RotateLocal:
                t.Target!.LocalEulerAngles = Interpolate(t, e);
                break;
            case TweenKind.MoveAnchored:
            {
                var v = Interpolate(t, e);
                t.Anchored!.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            }
        }
        return e;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var t = _running[r];
            if (t.Active) _running[w++] = t;
            else _free.Push(t);
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }
}
