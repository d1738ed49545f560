using Lanternfield.Engine;

namespace Lanternfield.Game.Harvest;

/// <summary>A collectible piece; knows its kind (0 and 1 crops, 2 wood). The pickup and flight hang on it.</summary>
public sealed class CollectableController : Behaviour
{
    public int _id;

    public int ID
    {
        get => _id;
        set => _id = value;
    }
}
