using System.Numerics;

namespace Lanternfield.Engine.Physics;

/// <summary>The character mover: walks, falls, stands on static colliders and slides along walls.</summary>
public sealed partial class PhysicsWorld
{
    private const int MaxMoveSubsteps = 16;

    internal bool MoveCharacter(CharacterMover mover, Vector3 velocity, float dt)
    {
        var horizontal = new Vector3(velocity.X, 0, velocity.Z);
        mover.Velocity = horizontal;
        if (!mover.IsActiveAndEnabled || mover.PhysicsId < 0 || !(dt > 0)) return mover.IsGrounded;

        mover.VerticalSpeed += Gravity.Y * dt;
        var delta = horizontal * dt + new Vector3(0, mover.VerticalSpeed * dt, 0);
        float radius = MathF.Max(mover.Shape.Radius, 0.01f);
        // Never advance more than half the radius before resolving, so thin fences cannot be crossed.
        int steps = Math.Clamp((int)MathF.Ceiling(delta.Length() / (radius * 0.5f)), 1, MaxMoveSubsteps);
        var step = delta / steps;
        var t = mover.Transform;
        bool grounded = false;
        FindMoverCandidates(mover, delta, radius);
        for (int s = 0; s < steps; s++)
        {
            t.Position += step;
            Depenetrate(mover, ref grounded);
        }
        if (grounded && mover.VerticalSpeed < 0) mover.VerticalSpeed = 0;
        mover.IsGrounded = grounded;
        return grounded;
    }

    /// <summary>Tests: every resolution pass walks all colliders.</summary>
    internal bool FullMoverScan { get; set; }

    // Nothing but the mover moves while it moves, so the solids that can stop it are found once per move:
    // those whose boxes meet a box round the whole move. A pass whose mover box pokes out of it walks them all.
    private int[] _moverCandidates = new int[32];
    private int _moverCandidateCount;
    private Vector3 _moverMin, _moverMax;

    private void FindMoverCandidates(CharacterMover mover, Vector3 delta, float radius)
    {
        _moverCandidateCount = 0;
        ref readonly var self = ref mover.Shape;
        var margin = new Vector3(MathF.Max(radius, 0.25f));
        _moverMin = Vector3.Min(self.Min, self.Min + delta) - margin;
        _moverMax = Vector3.Max(self.Max, self.Max + delta) + margin;
        if (FullMoverScan || !WorldShape.IsFinite(_moverMin) || !WorldShape.IsFinite(_moverMax))
        {
            _moverMin = new Vector3(float.NaN);
            return;
        }
        var t = mover.Transform;
        for (int i = 0; i < _count; i++)
        {
            var c = _colliders[i];
            ref readonly var other = ref c.Shape;
            if (!(other.Min.X <= _moverMax.X && _moverMin.X <= other.Max.X && other.Min.Y <= _moverMax.Y && _moverMin.Y <= other.Max.Y &&
                  other.Min.Z <= _moverMax.Z && _moverMin.Z <= other.Max.Z)) continue;
            if (c == mover || !c.IsStaticSolid || IsBelow(c.Transform, t)) continue;
            if (_moverCandidateCount == _moverCandidates.Length) Array.Resize(ref _moverCandidates, _moverCandidateCount * 2);
            _moverCandidates[_moverCandidateCount++] = i;
        }
    }

    /// <summary>Whether the mover's box lies inside the box its candidates were found for (false for NaN).</summary>
    private bool MoverInsideCandidateBox(in WorldShape self) =>
        self.Min.X >= _moverMin.X && self.Min.Y >= _moverMin.Y && self.Min.Z >= _moverMin.Z &&
        self.Max.X <= _moverMax.X && self.Max.Y <= _moverMax.Y && self.Max.Z <= _moverMax.Z;

    private void Depenetrate(CharacterMover mover, ref bool grounded)
    {
        var t = mover.Transform;
        for (int iter = 0; iter < 4; iter++)
        {
            bool pushed = false;
            // Walk the candidates while the mover stays inside their box; from the first push that takes it
            // out, go on over every collider after the last one looked at, in the same order as ever.
            int from = 0;
            if (MoverInsideCandidateBox(mover.Shape))
            {
                from = _count;
                for (int k = 0; k < _moverCandidateCount; k++)
                {
                    int i = _moverCandidates[k];
                    if (!TryPush(mover, _colliders[i], ref grounded)) continue;
                    pushed = true;
                    if (!MoverInsideCandidateBox(mover.Shape))
                    {
                        from = i + 1;
                        break;
                    }
                }
            }
            for (int i = from; i < _count; i++)
            {
                var c = _colliders[i];
                // The box test first: it turns down nearly every collider, and is cheaper than asking what each is.
                if (!mover.Shape.AabbOverlaps(c.Shape) || c == mover || !c.IsStaticSolid || IsBelow(c.Transform, t)) continue;
                if (TryPush(mover, c, ref grounded)) pushed = true;
            }
            if (!pushed) break;
        }
    }

    /// <summary>Pushes the mover out of <paramref name="c"/> if they overlap; true when it moved.</summary>
    private bool TryPush(CharacterMover mover, Collider c, ref bool grounded)
    {
        ref readonly var self = ref mover.Shape;
        ref readonly var other = ref c.Shape;
        if (!self.AabbOverlaps(other)) return false;
        if (!Intersections.Penetration(self, other, out var n, out float depth)) return false;

        Vector3 push;
        if (n.Y > GroundNormalY)
        {
            grounded = true;
            // Straight up, so standing on a slope does not slide the character down it.
            push = new Vector3(0, depth / n.Y, 0);
        }
        else if (n.Y < -GroundNormalY)
        {
            if (mover.VerticalSpeed > 0) mover.VerticalSpeed = 0;
            push = n * depth;
        }
        else
        {
            // Walls push sideways only; the motion along the wall is kept, which is the slide.
            var side = new Vector3(n.X, 0, n.Z);
            float len = side.Length();
            if (len < 1e-4f) return false;
            push = side / len * (depth / MathF.Max(len, 0.5f));
        }
        if (depth <= 0) return false;
        mover.Transform.Position += push;
        return true;
    }

    /// <summary>Colliders carried by the character (its own children) never block it.</summary>
    private static bool IsBelow(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
