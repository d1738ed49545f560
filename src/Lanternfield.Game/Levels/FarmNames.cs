namespace Lanternfield.Game.Levels;

/// <summary>
/// Names of the farm's scene objects that gameplay attaches to. Every name here is a root object
/// unless noted, so <c>world.Objects</c> lookups by name find it.
/// </summary>
public static class FarmNames
{
    /// <summary>64×64 ground box, top at y 0; tag and layer "Ground".</summary>
    public const string Ground = "Ground";
    /// <summary>Ground under the road past the east gap, also tagged "Ground".</summary>
    public const string RoadGround = "RoadGround";
    public const string Road = "Road";
    public const string Fences = "Fences";
    public const string MainCamera = "Main Camera";
    public const string Sun = "Directional Light";

    /// <summary>"Player" at (0,0,−4), facing +z; its child <see cref="PlayerModel"/> is the character model.</summary>
    public const string Player = "Player";
    public const string PlayerModel = "Model";

    /// <summary>Crop areas; each has children "Row0"…"Row4" (row centres) and a "Soil" visual.</summary>
    public const string AreaGrass = "Area_Grass";
    public const string AreaApple = "Area_Apple";
    public const string RowPrefix = "Row";
    /// <summary>The visual soil of a crop area is named after it with this suffix.</summary>
    public const string SoilSuffix = " Soil";
    public const int RowCount = 5;

    /// <summary>Dark areas: trigger boxes tagged "Dark" on layer "DarkArea", with a child "Fog" visual.</summary>
    public const string DarkForest = "DarkForest";
    public const string DarkOrchard = "DarkOrchard";
    public const string Fog = "Fog";

    /// <summary>Camera-switch trigger boxes in the dark areas' fence gaps.</summary>
    public const string GateForest = "Gate_Forest";
    public const string GateOrchard = "Gate_Orchard";

    /// <summary>Look targets and points: "ForestCentre", "OrchardCentre", "WheatTarget", "TorchPlace".</summary>
    public const string ForestCentre = "ForestCentre";
    public const string OrchardCentre = "OrchardCentre";
    public const string WheatTarget = "WheatTarget";
    public const string TorchPlace = "TorchPlace";

    /// <summary>Tree spawn points: children "Place0"…"Place3", plus "TreeTutorial" (also a child).</summary>
    public const string TreePlaces = "TreePlaces";
    public const string TreeTutorial = "TreeTutorial";

    /// <summary>Workbench trigger box (2.5×2×2.5).</summary>
    public const string WoodArea = "WoodArea";
    /// <summary>Sell trigger box (7×2×2.4) beside the truck.</summary>
    public const string SellArea = "SellArea";
    /// <summary>Truck root, tag "Truck", with child "TruckModel".</summary>
    public const string Truck = "Truck";
    public const string LoadPoint = "LoadPoint";
    public const string DeliveryPoint = "DeliveryPoint";
    /// <summary>Stack places root; children "P0"…"P3" in priority order 4…1.</summary>
    public const string StackPlaces = "StackPlaces";
    /// <summary>Discard trigger (an upright capsule of radius 1.2), tag "Garbage".</summary>
    public const string DiscardArea = "DiscardArea";

    /// <summary>Upgrade circles (trigger capsules of radius 1.2) with the tags "UpgradeCharacter" … "UpgradeTruck".</summary>
    public const string StationCharacter = "StationCharacter";
    public const string StationAxe = "StationAxe";
    public const string StationTorch = "StationTorch";
    public const string StationTruck = "StationTruck";
}
