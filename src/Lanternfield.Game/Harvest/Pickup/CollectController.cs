using Lanternfield.Engine;

namespace Lanternfield.Game.Harvest.Pickup;

/// <summary>Sits on the character's collect volume: pieces fly to its collect point, and sold packs start there.</summary>
public sealed class CollectController : Behaviour
{
    public Transform? _target;

    public Transform? Target => _target;
}
