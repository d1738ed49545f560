namespace Lanternfield.Game.Content;

/// <summary>Collider tags the game's rules test; the station tags live with the upgrades in <see cref="UpgradeKinds"/>.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Ground = "Ground";
    public const string Tree = "Tree";
    public const string Crop = "Crop";
    public const string Garbage = "Garbage";
    public const string Truck = "Truck";
    public const string Hammer = "Hammer";
    public const string Reach = "Reach";
    public const string Collector = "Collector";
    public const string Dark = "Dark";
    public const string Light = "Light";
}
