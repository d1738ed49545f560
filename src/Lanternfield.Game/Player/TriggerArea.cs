using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Player;

/// <summary>
/// A camera-switch area at a dark area's gate: each entry of the player flips the camera, and leaving it
/// settles the camera by the side the player left on, so a step into the gate and back out, or a bump along
/// it, never leaves the area camera on while the player walks away.
/// </summary>
public sealed class TriggerArea : Behaviour
{
    public int _id;

    /// <summary>The middle of the area behind the gate.</summary>
    public Vector3 _areaCentre;

    /// <summary>Whether the area camera should be on with the player at <paramref name="player"/>: on the area's side of the gate.</summary>
    public bool IsInside(Vector3 player)
    {
        var gate = Transform.Position;
        var inward = new Vector2(_areaCentre.X - gate.X, _areaCentre.Z - gate.Z);
        return Vector2.Dot(new Vector2(player.X - gate.X, player.Z - gate.Z), inward) > 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
            GameFlowService.Instance!.CameraController!.switchCamera(_id);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player"))
            GameFlowService.Instance!.CameraController!.ShowArea(_id, IsInside(other.Transform.Position));
    }
}
