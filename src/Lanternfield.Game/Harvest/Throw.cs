using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Randomness;

namespace Lanternfield.Game.Harvest;

/// <summary>Scatters a piece sideways when it is handed out and freezes it once it touches the ground.</summary>
public sealed class Throw : Behaviour
{
    public const string GroundTag = "Ground";

    public RigidBody _rb = null!;
    public BoxCollider? _boxCollider;

    protected override void Awake() => _rb ??= GetComponent<RigidBody>()!;

    protected override void OnEnable()
    {
        _rb.IsKinematic = false;
        _rb.Velocity = new Vector3(Rand.Range(0, 3), 0f, Rand.Range(0, 3));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(GroundTag)) StopPhysic();
    }

    public void StopPhysic() => _rb.IsKinematic = true;
}
