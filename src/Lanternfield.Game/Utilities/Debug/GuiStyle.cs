using Lanternfield.Engine.Rendering;

namespace Lanternfield.Game.Utilities;

/// <summary>How an overlay text area is laid out and coloured.</summary>
public sealed class GuiStyle
{
    public float PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;

    /// <summary>Takes the full width of the layout instead of the text's own width.</summary>
    public bool StretchWidth;

    public Color NormalTextColor = Color.White;

    public int FontSize = 20;
}
