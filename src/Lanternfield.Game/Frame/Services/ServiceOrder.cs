namespace Lanternfield.Game.Frame;

/// <summary>Creation-order slots: services that others read at creation take their instance first.</summary>
public static class ServiceOrder
{
    /// <summary>The registry and the save data.</summary>
    public const int Registry = -300;

    /// <summary>Round-start runner; reads the registry's round events.</summary>
    public const int Round = -250;

    /// <summary>The player service; reads the registry.</summary>
    public const int Player = -200;

    /// <summary>The UI service; reads the player service.</summary>
    public const int Ui = -100;
}
