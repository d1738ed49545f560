using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Harvest;

/// <summary>A tree: hits only wear it down; it drops its one piece of wood when it falls.</summary>
public sealed class WoodController : CollectibleControllerBase
{
    public override void Damage(Collider x) => base.Damage(x);

    public override void Die()
    {
        var trees = GameFlowService.Exists ? GameFlowService.Instance!.treeController : null;
        if (trees is not null) trees.SubTree();
        else Log.Error($"{Name}: no tree controller in the registry, the fallen tree is not counted");
        base.Die();
        SpawnGrass();
        ThrowGrass();
    }
}
