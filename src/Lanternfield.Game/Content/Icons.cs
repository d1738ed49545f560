namespace Lanternfield.Game.Content;

/// <summary>Picture names the host knows how to paint; every UI image names one of these.</summary>
public static class Icons
{
    public const string Coin = "coin";
    public const string Apple = "apple";
    public const string Wheat = "wheat";
    public const string Sun = "sun";
    public const string Moon = "moon";
    public const string Arrow = "arrow";
    public const string Ring = "ring";
    public const string Circle = "circle";
    public const string Speed = "speed";
    public const string Axe = "axe";
    public const string Torch = "torch";
    public const string Truck = "truck";

    /// <summary>Every picture above, for a host that prepares them all before play.</summary>
    public static readonly string[] All = [Coin, Apple, Wheat, Sun, Moon, Arrow, Ring, Circle, Speed, Axe, Torch, Truck];
}
