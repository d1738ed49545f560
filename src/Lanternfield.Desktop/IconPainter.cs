/*
 * Paints small icons with raylib shape calls, so they scale to the rectangle they are given. Draw
 * reduces that rectangle to a centre and a half-size s, then picks a painter by name; the painters
 * place their parts as fractions of s around the centre, with y growing downwards. Parts are
 * painted back to front, so the order of calls decides what covers what. Prepare runs the same
 * path invisibly ahead of play and, like Draw, needs raylib's window to be open.
 */
using System.Numerics;
using Lanternfield.Game.Content;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Lanternfield.Desktop;

/// <summary>Icons drawn from shapes, tinted by the command's colour (white keeps their own colours).</summary>
internal static class IconPainter
{
    /// <summary>
    /// The palette is fully opaque, so after Tint a part's alpha is exactly the tint's alpha.
    /// </summary>
    private static readonly RayColor s_gold = new(250, 196, 40, 255);
    private static readonly RayColor s_goldDark = new(214, 150, 20, 255);
    private static readonly RayColor s_goldLight = new(255, 236, 150, 255);
    private static readonly RayColor s_red = new(224, 50, 46, 255);
    private static readonly RayColor s_redLight = new(255, 140, 120, 255);
    private static readonly RayColor s_leaf = new(70, 170, 70, 255);
    private static readonly RayColor s_stem = new(110, 70, 40, 255);
    private static readonly RayColor s_wheat = new(242, 202, 70, 255);
    private static readonly RayColor s_wheatStalk = new(196, 160, 60, 255);
    private static readonly RayColor s_sun = new(255, 208, 60, 255);
    private static readonly RayColor s_moon = new(236, 238, 255, 255);
    private static readonly RayColor s_moonShade = new(170, 176, 220, 255);

    /// <summary>
    /// Draws every icon once, off the screen and see-through. The first call into a native drawing routine
    /// allocates a little as it is bound, and an icon first shown mid-game (the axe, at the first purchase)
    /// did that in a frame of play.
    /// </summary>
    public static void Prepare()
    {
        // The size must stay above zero, or Draw would return before reaching the native calls.
        // This one spans -64 to -48 on both axes, outside the screen.
        var offScreen = new Rectangle(-64, -64, 16, 16);
        var clear = new RayColor(0, 0, 0, 0);
        foreach (var name in Icons.All) Draw(name, offScreen, clear, 0);
        // A name the painter does not know draws a rounded plate.
        Draw(null, offScreen, clear, 0);
    }

    /// <summary>
    /// Centres the icon in the rectangle and sizes it by the shorter side: 40 by 20 gives s = 10.
    /// Only the arrow uses rotation. Arrow, circle, ring and the fallback plate take the tint as
    /// their whole colour; the other icons multiply it into their own.
    /// </summary>
    public static void Draw(string? name, Rectangle r, RayColor tint, float rotation)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float s = MathF.Min(r.Width, r.Height) * 0.5f;
        if (s <= 0) return;
        switch (name)
        {
            case Icons.Coin: Coin(c, s, tint); break;
            case Icons.Apple: Apple(c, s, tint); break;
            case Icons.Wheat: Wheat(c, s, tint); break;
            case Icons.Sun: Sun(c, s, tint); break;
            case Icons.Moon: Moon(c, s, tint); break;
            case Icons.Arrow: Arrow(c, s, tint, rotation); break;
            case Icons.Speed: Speed(c, s, tint); break;
            case Icons.Axe: Axe(c, s, tint); break;
            case Icons.Torch: Torch(c, s, tint); break;
            case Icons.Truck: Truck(c, s, tint); break;
            case Icons.Circle: Raylib.DrawCircleV(c, s, tint); break;
            case Icons.Ring: Raylib.DrawRing(c, s * 0.78f, s, 0, 360, 48, tint); break;
            // Null and unknown names end here. The plate fills the whole rectangle, not just the
            // centred square the icons use.
            default: Raylib.DrawRectangleRounded(r, 0.3f, 6, tint); break;
        }
    }

    private static readonly RayColor s_steel = new(200, 210, 222, 255);
    private static readonly RayColor s_wood = new(150, 98, 52, 255);
    private static readonly RayColor s_flame = new(255, 150, 40, 255);
    private static readonly RayColor s_flameCore = new(255, 230, 120, 255);
    private static readonly RayColor s_bag = new(96, 150, 220, 255);
    private static readonly RayColor s_bagDark = new(60, 100, 170, 255);
    private static readonly RayColor s_truck = new(220, 70, 60, 255);
    private static readonly RayColor s_glass = new(190, 225, 255, 255);
    private static readonly RayColor s_tyre = new(40, 40, 46, 255);

    /// <summary>A backpack with speed lines behind it: faster and carrying more.</summary>
    private static void Speed(Vector2 c, float s, RayColor t)
    {
        var bag = new Rectangle(c.X - s * 0.25f, c.Y - s * 0.55f, s * 1.05f, s * 1.3f);
        Raylib.DrawRectangleRounded(bag, 0.4f, 6, Tint(s_bag, t));
        Raylib.DrawRectangleRounded(new Rectangle(bag.X + s * 0.15f, c.Y + s * 0.05f, s * 0.75f, s * 0.45f), 0.4f, 6, Tint(s_bagDark, t));
        // Raylib's angles run clockwise on screen from +x, so 180 to 360 is the upper half: a
        // handle standing on the bag's top edge.
        Raylib.DrawRing(new Vector2(c.X + s * 0.27f, c.Y - s * 0.55f), s * 0.16f, s * 0.28f, 180, 360, 12, Tint(s_bagDark, t));
        // The floor keeps thin strokes visible in small icons; here it takes over once s is below
        // about 17 pixels.
        float w = MathF.Max(2f, s * 0.12f);
        for (int i = 0; i < 3; i++)
        {
            // The three lines sit at -0.35, 0.05 and 0.45 s from the centre, and end 0.15 s short
            // of the bag.
            float y = c.Y - s * 0.35f + i * s * 0.4f;
            Raylib.DrawLineEx(new Vector2(c.X - s * 0.95f, y), new Vector2(c.X - s * 0.4f, y), w, Tint(s_goldLight, t));
        }
    }

    private static void Axe(Vector2 c, float s, RayColor t)
    {
        Raylib.DrawLineEx(c + new Vector2(-s * 0.6f, s * 0.9f), c + new Vector2(s * 0.35f, -s * 0.8f), MathF.Max(3f, s * 0.2f), Tint(s_wood, t));
        var head = c + new Vector2(s * 0.25f, -s * 0.55f);
        // The blade sweeps from 20 degrees above the right to 20 degrees past straight down. It
        // covers the shaft, so the wooden disc that follows puts the shaft's end back on top.
        Raylib.DrawCircleSector(head, s * 0.6f, -20, 110, 16, Tint(s_steel, t));
        Raylib.DrawCircleV(head, s * 0.16f, Tint(s_wood, t));
    }

    private static void Torch(Vector2 c, float s, RayColor t)
    {
        Raylib.DrawLineEx(c + new Vector2(0, s * 0.95f), c + new Vector2(0, -s * 0.1f), MathF.Max(3f, s * 0.24f), Tint(s_wood, t));
        Raylib.DrawCircleV(c + new Vector2(0, -s * 0.38f), s * 0.42f, Tint(s_flame, t));
        // The corners go top, left, right, which is counter-clockwise on screen; in the other
        // order raylib's back-face culling would hide the flame's tip.
        Raylib.DrawTriangle(c + new Vector2(0, -s * 1f), c + new Vector2(-s * 0.36f, -s * 0.45f), c + new Vector2(s * 0.36f, -s * 0.45f), Tint(s_flame, t));
        Raylib.DrawCircleV(c + new Vector2(0, -s * 0.32f), s * 0.2f, Tint(s_flameCore, t));
    }

    private static void Truck(Vector2 c, float s, RayColor t)
    {
        // Box and cab both end 0.4 s below the centre, with a 0.03 s gap between them. The wheels
        // come last to overlap that lower edge.
        Raylib.DrawRectangleRounded(new Rectangle(c.X - s * 0.95f, c.Y - s * 0.55f, s * 1.2f, s * 0.95f), 0.2f, 4, Tint(s_truck, t));
        Raylib.DrawRectangleRounded(new Rectangle(c.X + s * 0.28f, c.Y - s * 0.25f, s * 0.67f, s * 0.65f), 0.3f, 4, Tint(s_truck, t));
        Raylib.DrawRectangleRec(new Rectangle(c.X + s * 0.42f, c.Y - s * 0.15f, s * 0.4f, s * 0.25f), Tint(s_glass, t));
        Raylib.DrawCircleV(c + new Vector2(-s * 0.55f, s * 0.5f), s * 0.24f, Tint(s_tyre, t));
        Raylib.DrawCircleV(c + new Vector2(s * 0.6f, s * 0.5f), s * 0.24f, Tint(s_tyre, t));
    }

    /// <summary>
    /// Multiplies channel by channel, where 255 leaves a channel unchanged and less darkens it,
    /// rounding down: 250 under 128 gives 32000 / 255 = 125. The products are computed as int, so
    /// they cannot overflow a byte before the division.
    /// </summary>
    private static RayColor Tint(RayColor a, RayColor t) =>
        new((byte)(a.R * t.R / 255), (byte)(a.G * t.G / 255), (byte)(a.B * t.B / 255), (byte)(a.A * t.A / 255));

    private static void Coin(Vector2 c, float s, RayColor t)
    {
        Raylib.DrawCircleV(c, s, Tint(s_goldDark, t));
        // Raising the smaller disc leaves a dark rim of 0.04 s at the top and 0.16 s at the
        // bottom, which reads as thickness.
        Raylib.DrawCircleV(c - new Vector2(0, s * 0.06f), s * 0.9f, Tint(s_gold, t));
        Raylib.DrawRing(c, s * 0.55f, s * 0.66f, 0, 360, 32, Tint(s_goldDark, t));
        Raylib.DrawCircleV(c + new Vector2(-s * 0.35f, -s * 0.38f), s * 0.14f, Tint(s_goldLight, t));
    }

    private static void Apple(Vector2 c, float s, RayColor t)
    {
        var body = c + new Vector2(0, s * 0.12f);
        // Two overlapping discs make a body 1.8 s wide with a dip at the top, where the stem
        // starts.
        Raylib.DrawCircleV(body + new Vector2(-s * 0.28f, 0), s * 0.62f, Tint(s_red, t));
        Raylib.DrawCircleV(body + new Vector2(s * 0.28f, 0), s * 0.62f, Tint(s_red, t));
        Raylib.DrawCircleV(body + new Vector2(-s * 0.38f, -s * 0.25f), s * 0.14f, Tint(s_redLight, t));
        Raylib.DrawLineEx(c + new Vector2(0, -s * 0.4f), c + new Vector2(s * 0.08f, -s * 0.85f), MathF.Max(2f, s * 0.12f), Tint(s_stem, t));
        // DrawEllipse takes a whole-pixel centre, so the casts drop the fraction and the leaf can
        // shift by less than a pixel.
        Raylib.DrawEllipse((int)(c.X + s * 0.36f), (int)(c.Y - s * 0.72f), s * 0.3f, s * 0.14f, Tint(s_leaf, t));
    }

    private static void Wheat(Vector2 c, float s, RayColor t)
    {
        var bottom = c + new Vector2(0, s * 0.95f);
        var top = c + new Vector2(0, -s * 0.95f);
        Raylib.DrawLineEx(bottom, top, MathF.Max(2f, s * 0.1f), Tint(s_wheatStalk, t));
        for (int i = 0; i < 4; i++)
        {
            // Rows start at -0.7 s and step down by 0.36 s to 0.38 s; the right grain hangs 0.12 s
            // lower than the left, so the pairs look staggered.
            float y = c.Y - s * 0.7f + i * s * 0.36f;
            Raylib.DrawEllipse((int)(c.X - s * 0.22f), (int)y, s * 0.2f, s * 0.12f, Tint(s_wheat, t));
            Raylib.DrawEllipse((int)(c.X + s * 0.22f), (int)(y + s * 0.12f), s * 0.2f, s * 0.12f, Tint(s_wheat, t));
        }
        Raylib.DrawEllipse((int)c.X, (int)(c.Y - s * 0.85f), s * 0.14f, s * 0.2f, Tint(s_wheat, t));
    }

    private static void Sun(Vector2 c, float s, RayColor t)
    {
        var col = Tint(s_sun, t);
        for (int i = 0; i < 8; i++)
        {
            // Eight rays, 45 degrees apart; each starts 0.14 s outside the disc's edge, leaving a
            // gap.
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(c + d * s * 0.62f, c + d * s * 0.95f, MathF.Max(2f, s * 0.14f), col);
        }
        Raylib.DrawCircleV(c, s * 0.48f, col);
    }

    private static void Moon(Vector2 c, float s, RayColor t)
    {
        // A crescent: the lit disc with its right side shaded.
        Raylib.DrawCircleV(c, s * 0.8f, Tint(s_moon, t));
        Raylib.DrawCircleSector(c, s * 0.8f, -60, 60, 24, Tint(s_moonShade, t));
        // This disc's left edge, 0.24 s left of the centre, forms the inner curve of the crescent.
        Raylib.DrawCircleV(c + new Vector2(s * 0.38f, -s * 0.12f), s * 0.62f, Tint(s_moonShade, t));
        Raylib.DrawCircleV(c + new Vector2(-s * 0.25f, s * 0.2f), s * 0.12f, Tint(s_moonShade, t));
    }

    /// <summary>Points along +x at rotation 0; rotation is counter-clockwise in degrees.</summary>
    private static void Arrow(Vector2 c, float s, RayColor t, float rotation)
    {
        // Negated because screen y grows downwards: rotation 90 gives the direction (0, -1), which
        // is up.
        float a = -rotation * MathF.PI / 180f;
        var f = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var n = new Vector2(-f.Y, f.X);
        var tip = c + f * s * 0.95f;
        var baseC = c + f * s * 0.05f;
        // Triangles wind counter-clockwise on screen for raylib.
        Raylib.DrawTriangle(tip, baseC - n * s * 0.6f, baseC + n * s * 0.6f, t);
        // The same corners in the opposite order, so one of the two windings survives back-face
        // culling.
        Raylib.DrawTriangle(tip, baseC + n * s * 0.6f, baseC - n * s * 0.6f, t);
        var tail = c - f * s * 0.85f;
        // The shaft ends where the head begins, so a see-through tint does not darken at the
        // joint.
        Raylib.DrawLineEx(tail, baseC, s * 0.36f, t);
    }
}
