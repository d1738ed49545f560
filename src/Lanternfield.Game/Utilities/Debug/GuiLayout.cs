using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;

namespace Lanternfield.Game.Utilities;

/// <summary>Stacks overlay text areas top-down from a corner point (the top-left one unless given), one line each.</summary>
public struct GuiLayout
{
    private readonly float _x;
    private float _y;

    public GuiLayout(float x, float y)
    {
        _x = x;
        _y = y;
    }

    /// <summary>Height of one text area of <paramref name="style"/>.</summary>
    public static float LineHeight(GuiStyle style) => style.FontSize + style.PaddingTop + style.PaddingBottom;

    public void TextArea(IGui gui, string text, GuiStyle style)
    {
        float height = LineHeight(style);
        float width = style.StretchWidth
            ? MathF.Max(0f, Screen.Width - _x - style.PaddingLeft - style.PaddingRight)
            : text.Length * style.FontSize * 0.6f;
        // Colour channels are clamped when drawn, so a tint given on a 0..255 scale stays drawable.
        gui.Label(_x + style.PaddingLeft, _y + style.PaddingTop, width, style.FontSize, text, style.NormalTextColor.Clamped(), style.FontSize);
        _y += height;
    }
}
