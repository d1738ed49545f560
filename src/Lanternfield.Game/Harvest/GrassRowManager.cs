using Lanternfield.Engine;

namespace Lanternfield.Game.Harvest;

/// <summary>One crop row: remembers the harvestables its spawner planted so it can regrow them.</summary>
public sealed class GrassRowManager : Behaviour
{
    private CollectibleControllerBase?[] _grassController = [];
    public ExampleArmy _exampleArmy = null!;

    public ExampleArmy ExampleArmy => _exampleArmy;

    public IReadOnlyList<CollectibleControllerBase?> GrassController => _grassController;

    protected override void Awake()
    {
        _exampleArmy ??= GetComponent<ExampleArmy>()!;
        _exampleArmy.OnSpawnFinish += StartGame;
    }

    /// <summary>Collects the harvestable of every planted unit, in unit order.</summary>
    public void StartGame()
    {
        var units = _exampleArmy.SpawnedUnits;
        _grassController = new CollectibleControllerBase?[units.Count];
        for (int i = 0; i < units.Count; i++)
            _grassController[i] = units[i].GetComponentInChildren<CollectibleControllerBase>();
    }

    /// <summary>Brings every crop of the row back to full height and health, cut or not.</summary>
    public void LiveGrass()
    {
        var crops = _grassController;
        for (int i = 0; i < crops.Length; i++)
        {
            var crop = crops[i];
            if (crop is null) continue;
            crop.ResetGrassHealth();
            crop.ResetGrassSize();
            crop.ActivateGrass();
        }
    }
}
