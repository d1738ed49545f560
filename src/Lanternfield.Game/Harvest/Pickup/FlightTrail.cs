using Lanternfield.Engine;
using Lanternfield.Game.Fx;

namespace Lanternfield.Game.Harvest.Pickup;

/// <summary>Leaves a short trail of motes behind a piece while it flies to the character.</summary>
public sealed class FlightTrail : Behaviour
{
    public CollectableController _piece = null!;

    protected override void Update()
    {
        if (!_piece.IsFlying) return;
        Feedback.Current?.Effects?.EmitTrail(Transform.Position, _piece.ID);
    }
}
