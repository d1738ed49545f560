using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Player;

/// <summary>A camera-switch area: each entry of the player flips the camera.</summary>
public sealed class TriggerArea : Behaviour
{
    public int _id;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
            GameFlowService.Instance!.CameraController!.switchCamera(_id);
    }
}
