using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Navigation;

namespace Lanternfield.Bench.Scene;

/// <summary>Sends its agent to the other end of the mesh whenever it arrives, so it drives back and forth forever.</summary>
internal sealed class Shuttle : Behaviour
{
    private NavAgent _agent = null!;
    private bool _towardB;

    public Vector3 A { get; set; }

    public Vector3 B { get; set; }

    public int Trips { get; private set; }

    protected override void Awake() => _agent = SceneObject.GetComponent<NavAgent>()!;

    protected override void Update()
    {
        if (_agent.HasPath) return;
        _towardB = !_towardB;
        _agent.SetDestination(_towardB ? B : A);
        Trips++;
    }
}
