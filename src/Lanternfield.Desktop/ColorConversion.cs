using GameColor = Lanternfield.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Lanternfield.Desktop;

internal static class ColorConversion
{
    public static RayColor ToRay(GameColor c)
    {
        var k = c.Clamped();
        return new RayColor((byte)(k.R * 255f + 0.5f), (byte)(k.G * 255f + 0.5f), (byte)(k.B * 255f + 0.5f), (byte)(k.A * 255f + 0.5f));
    }

    /// <summary>Packs the drawn colour into one key, so renderers of the same visible colour batch together.</summary>
    public static uint Pack(GameColor c)
    {
        var r = ToRay(c);
        return (uint)(r.R | (r.G << 8) | (r.B << 16) | (r.A << 24));
    }

    public static RayColor Unpack(uint packed) =>
        new((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16), (byte)(packed >> 24));
}
