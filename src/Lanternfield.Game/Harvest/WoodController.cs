using Lanternfield.Engine.Physics;

namespace Lanternfield.Game.Harvest;

/// <summary>A tree: hits only wear it down; it drops its one piece of wood when it falls.</summary>
public sealed class WoodController : CollectibleControllerBase
{
    /// <summary>Raised first when the tree falls; the tree counter lowers its count here.</summary>
    public Action? OnFelled;

    public override void Damage(Collider x) => base.Damage(x);

    public override void Die()
    {
        OnFelled?.Invoke();
        base.Die();
        SpawnGrass();
        ThrowGrass();
    }
}
