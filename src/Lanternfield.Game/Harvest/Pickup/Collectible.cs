using Lanternfield.Engine;

namespace Lanternfield.Game.Harvest.Pickup;

/// <summary>Puts a piece down at ground height whenever it is handed out.</summary>
public sealed class Collectible : Behaviour
{
    public float _groundY = 0.2f;

    protected override void OnEnable()
    {
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, _groundY, p.Z);
    }
}
