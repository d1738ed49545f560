namespace Lanternfield.Game.Levels;

// The shape of a level file as written (LevelJson reads it). Every field is optional here so that the
// loader, not the reader, decides what is missing and can say where; LevelData is the checked form the game reads.
// Points on the ground are [x, z].

public sealed class LevelFile
{
    public string? Name { get; set; }
    public GoalFile? Goal { get; set; }
    public GroundFile? Ground { get; set; }
    public float[]? PlayerStart { get; set; }
    public FieldFile[]? Fields { get; set; }
    public DarkAreaFile[]? DarkAreas { get; set; }
    public TreesFile? Trees { get; set; }
    public float[]? Workbench { get; set; }
    public StationFile[]? Stations { get; set; }
    public SellFile? Sell { get; set; }
    public TutorialFile? Tutorial { get; set; }
    public NightFile? Night { get; set; }
}

public sealed class GoalFile
{
    public int? Deliveries;
}

public sealed class GroundFile
{
    public float? HalfSize;
}

public sealed class FieldFile
{
    public string? Name { get; set; }
    public string? Crop { get; set; }
    public float[]? Centre { get; set; }
    public int? Rows { get; set; }
    public float? RowStep { get; set; }
    public float? Spread { get; set; }
    public float[]? Soil { get; set; }
}

public sealed class DarkAreaFile
{
    public string? Name { get; set; }
    public string? Gate { get; set; }
    public float[]? Centre { get; set; }
    public float[]? Size { get; set; }
    public float? GateX { get; set; }
    public float[]? LookTarget { get; set; }
    public string? LookName { get; set; }
}

public sealed class TreesFile
{
    public float[][]? Places { get; set; }
    public float[]? Tutorial { get; set; }
}

public sealed class StationFile
{
    public string? Tag { get; set; }
    public float[]? Position { get; set; }
    public int[]? Prices { get; set; }
}

public sealed class SellFile
{
    public float[]? Area { get; set; }
    public float[]? Discard { get; set; }
    public float[]? LoadPoint { get; set; }
    public float[]? DeliveryPoint { get; set; }
    public float[]? PlacesX { get; set; }
    public float? PlacesZ { get; set; }
    public float[][]? Road { get; set; }
}

public sealed class TutorialFile
{
    public float[]? Wheat { get; set; }
    public float[]? Torch { get; set; }
}

public sealed class NightFile
{
    public float? DayTime { get; set; }
    public float? NightTime { get; set; }
}
