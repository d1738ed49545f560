using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;

namespace Lanternfield.Game.Harvest;

/// <summary>Throws a freshly spawned piece: wakes its body and pushes it for one physics step.</summary>
public sealed class GrassThrower : Behaviour
{
    public RigidBody _targetRigidBody = null!;

    public RigidBody TargetRidgidBody => _targetRigidBody;

    protected override void Awake() => _targetRigidBody ??= GetComponentInChildren<RigidBody>(true)!;

    public void Throw(Vector3 power)
    {
        _targetRigidBody.SceneObject.SetActive(true);
        _targetRigidBody.AddForce(power, ForceMode.Force);
    }
}
