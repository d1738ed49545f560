using Lanternfield.Engine.Physics;

namespace Lanternfield.Game.Levels;

/// <summary>The game's own physics layers. Layer names are process-wide, so defining twice is harmless.</summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Torch = 9;
    public const int DarkArea = 10;

    public static void Define()
    {
        Layers.Define(Ground, "Ground");
        Layers.Define(Torch, "Torch");
        Layers.Define(DarkArea, "DarkArea");
    }
}
