using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Game.Night;

/// <summary>
/// Moves the sun with the cycle: high from the south-west by day, sinking and warming through the last part
/// of the day into dusk, and at night a moon that stands higher from the east. The cycle owns the light's
/// and the ambient colour (the night's depth is read from the ambient); this only tints them as drawn (warm
/// at dusk and dawn, white by day and at night, so the night stays as dark), and sets the angle, how
/// strongly the sun shines and the sky.
/// </summary>
public sealed class SunPath : Behaviour
{
    public Vector3 _dayEuler = new(50, -30, 0);
    public Vector3 _nightEuler = new(65, 35, 0);
    /// <summary>How far the sun sinks at the warmest of dusk, in degrees: the shadows grow long.</summary>
    public float _duskDip = 34f;
    public Light? _light;
    public DayNightController? _cycle;

    /// <summary>The sky, which is also the haze at the world's edge, from day to night.</summary>
    public Color _daySky = new(0.557f, 0.816f, 0.98f);
    public Color _nightSky = new(0.06f, 0.08f, 0.19f);

    /// <summary>The sky's glow at the warmest of dusk and dawn.</summary>
    public Color _duskSky = new(0.98f, 0.62f, 0.42f);

    /// <summary>What the sun's colour is multiplied by at the warmest of dusk: the ground turns evening-gold.</summary>
    public Color _duskTint = new(1.4f, 0.92f, 0.55f);
    /// <summary>And the ambient light's, more gently: the sky's own light warms with it.</summary>
    public Color _duskAmbientTint = new(1.14f, 0.93f, 0.78f);

    /// <summary>The last seconds of the day, over which the light already warms and sinks toward evening.</summary>
    public float _eveningSeconds = 20f;
    /// <summary>How warm the evening is when the day runs out (1 is the warmest of dusk).</summary>
    public float _eveningWarmth = 0.7f;

    private float _last = -1f, _lastWarmth = -1f, _evening;

    /// <summary>0 by day, 1 at night, as last applied.</summary>
    public float Night => _last;

    /// <summary>0 in full day and full night, 1 at the warmest of dusk or dawn, as last applied.</summary>
    public float Warmth => _lastWarmth;

    /// <summary>
    /// How warm the light is, from how far into night it is (0 to 1) and how far the evening has come
    /// (0 to 1): warmest halfway through each change, and an evening's warmth fades out as night falls.
    /// </summary>
    public static float WarmthAt(float night, float evening)
    {
        night = Math.Clamp(night, 0f, 1f);
        return MathF.Max(4f * night * (1f - night), Math.Clamp(evening, 0f, 1f) * (1f - night));
    }

    /// <summary>How far into the evening a day with <paramref name="left"/> seconds to go is, eased in.</summary>
    public static float EveningAt(float left, float eveningSeconds)
    {
        if (!(eveningSeconds > 0f)) return 0f;
        float t = Math.Clamp(1f - left / eveningSeconds, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    protected override void LateUpdate()
    {
        float n = NightLight.Amount();
        UpdateEvening();
        float w = WarmthAt(n, _evening);
        if (MathF.Abs(n - _last) < 1e-4f && MathF.Abs(w - _lastWarmth) < 1e-4f) return;
        _last = n;
        _lastWarmth = w;
        var e = Vector3.Lerp(_dayEuler, _nightEuler, n);
        Transform.LocalEulerAngles = new Vector3(e.X - w * _duskDip, e.Y, e.Z);
        if (_light is not null)
        {
            _light.Intensity = 1f - 0.25f * n;
            _light.Tint = Color.Lerp(Color.White, _duskTint, w);
        }
        World.Current.Rendering.AmbientTint = Color.Lerp(Color.White, _duskAmbientTint, w);
        World.Current.Rendering.ClearColor = Color.Lerp(Color.Lerp(_daySky, _nightSky, n), _duskSky, w * 0.6f);
    }

    /// <summary>
    /// Follows the day's countdown; through the change to night it keeps the evening it had reached (a day cut
    /// short starts its dusk from where it was), and by night there is none.
    /// </summary>
    private void UpdateEvening()
    {
        if (_cycle is null || !_cycle.IsAlive) return;
        if (!_cycle.IsDay) _evening = 0f;
        else if (_cycle.PhaseLeft > 0f) _evening = EveningAt(_cycle.PhaseLeft, _eveningSeconds) * _eveningWarmth;
    }
}
