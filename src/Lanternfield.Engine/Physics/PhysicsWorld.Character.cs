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
        for (int s = 0; s < steps; s++)
        {
            t.Position += step;
            Depenetrate(mover, ref grounded);
        }
        if (grounded && mover.VerticalSpeed < 0) mover.VerticalSpeed = 0;
        mover.IsGrounded = grounded;
        return grounded;
    }

    private void Depenetrate(CharacterMover mover, ref bool grounded)
    {
        var t = mover.Transform;
        for (int iter = 0; iter < 4; iter++)
        {
            bool pushed = false;
            for (int i = 0; i < _count; i++)
            {
                var c = _colliders[i];
                ref readonly var self = ref mover.Shape;
                ref readonly var other = ref c.Shape;
                // The box test first: it turns down nearly every collider, and is cheaper than asking what each is.
                if (!self.AabbOverlaps(other) || c == mover || !c.IsStaticSolid || IsBelow(c.Transform, t)) continue;
                if (!Intersections.Penetration(self, other, out var n, out float depth)) continue;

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
                    if (len < 1e-4f) continue;
                    push = side / len * (depth / MathF.Max(len, 0.5f));
                }
                if (depth <= 0) continue;
                t.Position += push;
                pushed = true;
            }
            if (!pushed) break;
        }
    }

    /// <summary>Colliders carried by the character (its own children) never block it.</summary>
    private static bool IsBelow(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
