using System.Numerics;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Levels;

/// <summary>A crop field: rows of one crop kind, centred on <see cref="Centre"/>, one <see cref="RowStep"/> apart along z.</summary>
public sealed record FieldData(string Name, CropKind Crop, Vector3 Centre, int Rows, float RowStep, float Spread, Vector2 Soil)
{
    /// <summary>The z of row <paramref name="row"/>'s centre.</summary>
    public float RowZ(int row) => Centre.Z + (row - (Rows - 1) * 0.5f) * RowStep;
}

/// <summary>A fenced dark area with a gap in its south fence at <see cref="GateX"/>; the camera turns to <see cref="LookTarget"/> at the gap.</summary>
public sealed record DarkAreaData(string Name, string Gate, Vector3 Centre, Vector2 Size, float GateX, Vector3 LookTarget, string LookName)
{
    public float MinX => Centre.X - Size.X * 0.5f;
    public float MaxX => Centre.X + Size.X * 0.5f;
    public float MinZ => Centre.Z - Size.Y * 0.5f;
    public float MaxZ => Centre.Z + Size.Y * 0.5f;

    public bool Contains(Vector3 p) => p.X > MinX && p.X < MaxX && p.Z > MinZ && p.Z < MaxZ;
}

/// <summary>An upgrade station: which upgrade it sells, where, and its price per level.</summary>
public sealed record StationData(UpgradeKind Upgrade, Vector3 Position, int[] Prices);

/// <summary>A road rectangle on the ground (the truck's navigation area).</summary>
public readonly record struct RoadRect(float MinX, float MinZ, float MaxX, float MaxZ);

/// <summary>The sell side: the sell and discard areas, the truck's two stops, the crate places and the road.</summary>
public sealed record SellData(
    Vector3 Area, Vector3 Discard, Vector3 LoadPoint, Vector3 DeliveryPoint, float[] PlacesX, float PlacesZ, RoadRect[] Road)
{
    /// <summary>The road's south and north edges, where it leaves the farm through the east fence.</summary>
    public float RoadMinZ => Road.Min(r => r.MinZ);
    public float RoadMaxZ => Road.Max(r => r.MaxZ);
    public float RoadMinX => Road.Min(r => r.MinX);
    public float RoadMaxX => Road.Max(r => r.MaxX);
}

/// <summary>
/// One level, checked: its layout and tuning as the builder and the autopilot read them. <see cref="Number"/>
/// counts from 1 in file order; <see cref="File"/> is the file it came from.
/// </summary>
public sealed record LevelData(
    int Number,
    string File,
    string Name,
    int GoalDeliveries,
    float HalfSize,
    Vector3 PlayerStart,
    FieldData[] Fields,
    DarkAreaData[] DarkAreas,
    Vector3[] TreePlaces,
    Vector3 TutorialTree,
    Vector3 Workbench,
    StationData[] Stations,
    SellData Sell,
    Vector3 TutorialWheat,
    Vector3 TutorialTorch,
    float DayTime,
    float NightTime)
{
    /// <summary>
    /// Prefix of the level's own progress keys (trees, torches). The first level keeps the bare keys its
    /// saves already hold; every later level gets its own.
    /// </summary>
    public string KeyPrefix => Number <= 1 ? "" : "L" + Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_";

    /// <summary>The station of upgrade <paramref name="index"/> (station order).</summary>
    public StationData Station(int index) => Stations[index];

    /// <summary>Where the autopilot waits for the fields to regrow: just south of the tutorial's wheat.</summary>
    public Vector3 WaitSpot => TutorialWheat - new Vector3(0f, 0f, 5f);
}
