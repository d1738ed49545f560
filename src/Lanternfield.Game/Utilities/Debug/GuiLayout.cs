using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;

namespace Lanternfield.Game.Utilities;

/// <summary>Stacks overlay text areas top-down from the top-left corner, one line each.</summary>
public struct GuiLayout
{
    private float _y;

    public void TextArea(IGui gui, string text, GuiStyle style)
    {
        float height = style.FontSize + style.PaddingTop + style.PaddingBottom;
        float width = style.StretchWidth
            ? MathF.Max(0f, Screen.Width - style.PaddingLeft - style.PaddingRight)
            : text.Length * style.FontSize * 0.6f;
        // Colour channels are clamped when drawn, so a tint given on a 0..255 scale stays drawable.
        gui.Label(style.PaddingLeft, _y + style.PaddingTop, width, style.FontSize, text, style.NormalTextColor.Clamped(), style.FontSize);
        _y += height;
    }
}
