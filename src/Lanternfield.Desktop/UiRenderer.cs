using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.UI;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Lanternfield.Desktop;

/// <summary>Draws the world's UI commands, back to front. Commands use a bottom-left origin; the screen a top-left one.</summary>
internal sealed class UiRenderer(UiFont font)
{
    private readonly List<UiDrawCommand> _commands = new(256);

    public void Draw(World world, int screenHeight)
    {
        _commands.Clear();
        world.Ui.BuildDrawList(_commands);
        for (int i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            var rect = new Rectangle(c.Position.X, screenHeight - c.Position.Y - c.Size.Y, c.Size.X, c.Size.Y);
            var color = ColorConversion.ToRay(c.Color);
            switch (c.Kind)
            {
                case UiDrawKind.Rect: DrawRect(rect, color, c.CornerRadius, c.Rotation); break;
                case UiDrawKind.Text: DrawText(rect, c, color); break;
                case UiDrawKind.Icon: IconPainter.Draw(c.Icon, rect, color, c.Rotation); break;
                case UiDrawKind.RadialFill: DrawRadial(rect, color, c.Fill); break;
                case UiDrawKind.HorizontalFill: DrawHorizontal(rect, color, c.Fill, c.CornerRadius); break;
            }
        }
    }

    private static void DrawRect(Rectangle r, RayColor color, float cornerRadius, float rotation)
    {
        if (rotation != 0)
        {
            var centred = new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
            Raylib.DrawRectanglePro(centred, new Vector2(r.Width * 0.5f, r.Height * 0.5f), -rotation, color);
        }
        else if (cornerRadius > 0)
        {
            float shortSide = MathF.Max(1f, MathF.Min(r.Width, r.Height));
            Raylib.DrawRectangleRounded(r, Math.Clamp(cornerRadius * 2f / shortSide, 0f, 1f), 8, color);
        }
        else Raylib.DrawRectangleRec(r, color);
    }

    private void DrawText(Rectangle r, in UiDrawCommand c, RayColor color)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        float size = c.FontSize > 0 ? c.FontSize : 24f;
        var measured = font.Measure(c.Text, size);
        float x = c.Align switch
        {
            TextAlign.Center => r.X + (r.Width - measured.X) * 0.5f,
            TextAlign.Right => r.X + r.Width - measured.X,
            _ => r.X,
        };
        float y = r.Y + (r.Height - measured.Y) * 0.5f;
        font.Draw(c.Text, new Vector2(x, y), size, color);
    }

    private static void DrawRadial(Rectangle r, RayColor color, float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0) return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
        // Screen angles grow clockwise; -90 is the top.
        Raylib.DrawRing(centre, outer * 0.72f, outer, -90f, -90f + 360f * fill, 48, color);
    }

    private static void DrawHorizontal(Rectangle r, RayColor color, float fill, float cornerRadius)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0) return;
        DrawRect(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), color, cornerRadius, 0);
    }
}
