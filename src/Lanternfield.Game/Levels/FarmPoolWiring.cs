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
        // A crop yields its start health in pieces whatever the axe level (a stronger axe only yields them
        // in fewer hits), and a field grows once a night, so the pieces of one growth can lie at once.
        foreach (var kind in CropKinds.All)
        {
            int plants = 0;
            foreach (var field in level.Fields)
                if (field.Crop.Id == kind.Id) plants += field.Rows * FarmHarvestWiring.RowWidth * FarmHarvestWiring.RowDepth;
            if (plants > 0 && harvest.Pieces[kind.Id] is { } piece) bounds.Add((piece, plants * FarmHarvestWiring.StartHealth));
        }
        // One piece of wood per felled tree: the tree places and the tutorial's tree.
        bounds.Add((harvest.WoodPiece, level.TreePlaces.Length + 1));

        // A crate per row the places hold, until the truck takes them; a pack in flight fills or opens one of
        // those rows, so each kind has at most that many in the air.
        int rows = 0;
        foreach (var place in selling.Places) rows += place.ColumnCapacity;
        bounds.Add((selling.CrateTemplate, rows));
        foreach (var pack in selling.PackTemplates) bounds.Add((pack, rows));
        return bounds;
    }

    public static void Reserve(World world, LevelData level, FarmHarvestWiring.FarmHarvest harvest, FarmSellingWiring.Parts selling)
    {
        foreach (var (template, copies) in Bounds(level, harvest, selling)) world.Pool.Reserve(template, copies);
    }
}
