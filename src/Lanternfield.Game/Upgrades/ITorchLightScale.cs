using System.Numerics;

namespace Lanternfield.Game.Upgrades;

/// <summary>
/// The torch light scale the torch upgrade grows: the torch controller keeps the level-0 base it captured
/// at round start and the scale it hands to every torch.
/// </summary>
public interface ITorchLightScale
{
    Vector3 TorchLightScaleBase { get; }
    Vector3 TorchLightScale { get; set; }
}
