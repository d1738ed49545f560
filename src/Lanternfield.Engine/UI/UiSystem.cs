using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle (optionally rounded).</summary>
    Rect,
    /// <summary>A text label inside the rectangle.</summary>
    Text,
    /// <summary>A named picture stretched over the rectangle.</summary>
    Icon,
    /// <summary>A ring filled clockwise from the top by <see cref="UiDrawCommand.Fill"/>.</summary>
    RadialFill,
    /// <summary>A bar filled from the left by <see cref="UiDrawCommand.Fill"/>.</summary>
    HorizontalFill,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One thing the host draws for the UI, back to front. Rectangles are screen pixels with the origin at
/// the bottom left (<see cref="Position"/> is the bottom-left corner).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Color Color;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public string? Icon;
    public float Fill;
    /// <summary>Rotation in degrees, counter-clockwise, about the rectangle's centre.</summary>
    public float Rotation;
    public float CornerRadius;
}

/// <summary>Canvases, hit testing and pointer events of the world's UI.</summary>
public sealed class UiSystem
{
    internal UiSystem(World world) { _ = world; }

    /// <summary>Appends what to draw this frame, back to front.</summary>
    public void BuildDrawList(List<UiDrawCommand> into) { _ = into; }
}
