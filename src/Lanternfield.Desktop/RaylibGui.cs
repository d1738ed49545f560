using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Desktop;

/// <summary>Debug overlay drawing. Rectangles are pixels from the top-left corner, as overlays are laid out.</summary>
internal sealed class RaylibGui(UiFont font) : IGui
{
    public void Label(float x, float y, float width, float height, string text, Color color, int fontSize = 20)
    {
        if (string.IsNullOrEmpty(text)) return;
        font.DrawShadowed(text, new Vector2(x, y), fontSize, ColorConversion.ToRay(color));
    }
}
