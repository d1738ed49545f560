using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Selling;

/// <summary>Reports when two points have come within a distance of each other.</summary>
public sealed class DistanceChecker : Behaviour
{
    public Action? OnReachedTarget;

    public void CheckDistance(Transform origin, Transform target, float minDistance) =>
        CheckDistance(origin.Position, target.Position, minDistance);

    public void CheckDistance(Vector3 origin, Vector3 target, float minDistance)
    {
        if (Vector3.Distance(origin, target) <= minDistance) OnReachedTarget?.Invoke();
    }
}
