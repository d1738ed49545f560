using Lanternfield.Engine;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Levels;

/// <summary>
/// Builds, with the level, every copy of a spawned-in-play template that the rules allow at once, so
/// the pool never builds one while the game plays: a copy built mid-game was the last allocation a
/// long session kept making. Spawns past these counts still get a copy; the pool probe reports them.
/// </summary>
public static class FarmPoolWiring
{
    /// <summary>The copies each template gets, from the level's crop counts and sell side.</summary>
    public static IReadOnlyList<(Template Template, int Copies)> Bounds(LevelData level, FarmHarvestWiring.FarmHarvest harvest,
        FarmSellingWiring.Parts selling)
    {
        var bounds = new List<(Template, int)>();
        foreach (var kind in CropKinds.All)
            if (PieceCopies(level, kind.Id) is > 0 and var copies && harvest.Pieces[kind.Id] is { } piece) bounds.Add((piece, copies));
        // Trees stand on the tree places, and the tutorial plants one more; each throws one piece of wood as it falls.
        int trees = level.TreePlaces.Length + 1;
        bounds.Add((harvest.Tree, trees));
        bounds.Add((harvest.WoodPiece, trees));

        // A crate per row the places hold, until the truck takes them; a pack in flight fills or opens one of
        // those rows, so each kind has at most that many in the air.
        int rows = 0;
        foreach (var place in selling.Places) rows += place.ColumnCapacity;
        bounds.Add((selling.CrateTemplate, rows));
        foreach (var pack in selling.PackTemplates) bounds.Add((pack, rows));
        return bounds;
    }

    /// <summary>
    /// The most pieces of crop <paramref name="kindId"/> that can lie at once: a crop yields its start health in
    /// pieces whatever the axe level (a stronger axe only yields them in fewer hits), and the fields grow once
    /// a night. Pieces of one growth left lying through the next would go past it.
    /// </summary>
    public static int PieceCopies(LevelData level, int kindId)
    {
        int plants = 0;
        foreach (var field in level.Fields)
            if (field.Crop.Id == kindId) plants += field.Rows * FarmHarvestWiring.RowWidth * FarmHarvestWiring.RowDepth;
        return plants * FarmHarvestWiring.StartHealth;
    }

    /// <summary>
    /// The aura held over the player in the dark (one at a time), the bursts of crops lost to it (two can
    /// overlap), and a few torches: the player plants about one every few nights, so the first ones are
    /// ready and later ones are built as they come.
    /// </summary>
    public const int AuraCopies = 1, CropLossCopies = 2, TorchCopies = 4;

    public static void ReserveEffects(World world, Fx.VfxManager vfx, Template torch)
    {
        var particles = vfx.Particle;
        if (particles.Count > FarmFxWiring.DarkAuraIndex) world.Pool.Reserve(particles[FarmFxWiring.DarkAuraIndex].Template, AuraCopies);
        if (particles.Count > FarmFxWiring.CropLossIndex) world.Pool.Reserve(particles[FarmFxWiring.CropLossIndex].Template, CropLossCopies);
        world.Pool.Reserve(torch, TorchCopies);
    }

    public static void Reserve(World world, LevelData level, FarmHarvestWiring.FarmHarvest harvest, FarmSellingWiring.Parts selling)
    {
        foreach (var (template, copies) in Bounds(level, harvest, selling)) world.Pool.Reserve(template, copies);
    }
}
