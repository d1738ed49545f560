/*
 * Finds the NavAgent on first use, keeps it, and forwards destination and speed to it.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Navigation;

namespace Lanternfield.Game.Selling;

/// <summary>Holds the truck's navigation agent.</summary>
public sealed class AgentMover : Behaviour
{
    private NavAgent? _agent;

    public NavAgent Agent
    {
        get => _agent ??= GetComponent<NavAgent>() ?? throw new InvalidOperationException("AgentMover has no NavAgent.");
        // An agent set here beforehand skips the component lookup, and with it the exception for a
        // missing one.
        internal set => _agent = value;
    }

    public void MoveToTarget(Vector3 target) => Agent.SetDestination(target);

    public void SetAgentSpeed(float speed) => Agent.Speed = speed;
}
