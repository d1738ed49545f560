using Lanternfield.Engine.Physics;

namespace Lanternfield.Game.Harvest;

/// <summary>A crop plant: every hit throws out as many pieces as it takes health.</summary>
public sealed class GrassController : CollectibleControllerBase
{
    public override void Damage(Collider x)
    {
        for (int k = 0; GetNum() > k; k++)
        {
            SpawnGrass();
            ThrowGrass();
        }
        base.Damage(x);
    }

    public override void Die() => base.Die();
}
