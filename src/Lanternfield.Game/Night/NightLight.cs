using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Night;

/// <summary>
/// How deep into night the scene is, read from the ambient light: the cycle tweens it between its day
/// and night colours, so its place on that line follows the transitions exactly, with no second clock.
/// </summary>
public static class NightLight
{
    public static readonly Color DefaultDay = new(0.86f, 0.84f, 0.76f);
    public static readonly Color DefaultNight = new(0.20f, 0.24f, 0.45f);

    /// <summary>0 by day, 1 at full night, for the current world.</summary>
    public static float Amount()
    {
        var cycle = GameFlowService.Exists ? GameFlowService.Instance!.DayNightController : null;
        var day = cycle is not null ? cycle._dayColor : DefaultDay;
        var night = cycle is not null ? cycle._nightColor : DefaultNight;
        return Amount(World.Current.Rendering.AmbientLight, day, night);
    }

    /// <summary>Where <paramref name="c"/> lies between <paramref name="day"/> and <paramref name="night"/>, 0 to 1.</summary>
    public static float Amount(Color c, Color day, Color night)
    {
        float dr = night.R - day.R, dg = night.G - day.G, db = night.B - day.B;
        float len = dr * dr + dg * dg + db * db;
        if (len <= 1e-8f) return 0f;
        float t = ((c.R - day.R) * dr + (c.G - day.G) * dg + (c.B - day.B) * db) / len;
        return Math.Clamp(t, 0f, 1f);
    }
}
