namespace Lanternfield.Engine.UI;

/// <summary>Canvases, hit testing and pointer events of the world's UI.</summary>
public sealed class UiSystem
{
    internal UiSystem(World world) { _ = world; }
}
