using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Game.Night;

/// <summary>
/// Moves the sun with the cycle: high from the south-west by day, sinking through the transition, and
/// at night a moon that stands higher from the east. The cycle itself sets the colour; this sets only the
/// angle and how strongly it shines.
/// </summary>
public sealed class SunPath : Behaviour
{
    public Vector3 _dayEuler = new(50, -30, 0);
    public Vector3 _nightEuler = new(65, 35, 0);
    public float _duskDip = 28f;
    public Light? _light;

    /// <summary>The sky, which is also the haze at the world's edge, from day to night.</summary>
    public Color _daySky = new(0.557f, 0.816f, 0.98f);
    public Color _nightSky = new(0.06f, 0.08f, 0.19f);

    /// <summary>The sky's glow halfway through each change, so dusk and dawn read warm at the world's edge.</summary>
    public Color _duskSky = new(0.98f, 0.62f, 0.42f);

    private float _last = -1f;

    /// <summary>0 by day, 1 at night, as last applied.</summary>
    public float Night => _last;

    protected override void LateUpdate()
    {
        float n = NightLight.Amount();
        if (MathF.Abs(n - _last) < 1e-4f) return;
        _last = n;
        // Lowest halfway through the change, where dusk and dawn are.
        float dip = 4f * n * (1f - n) * _duskDip;
        var e = Vector3.Lerp(_dayEuler, _nightEuler, n);
        Transform.LocalEulerAngles = new Vector3(e.X - dip, e.Y, e.Z);
        if (_light is not null) _light.Intensity = 1f - 0.25f * n;
        World.Current.Rendering.ClearColor = Color.Lerp(Color.Lerp(_daySky, _nightSky, n), _duskSky, 4f * n * (1f - n) * 0.6f);
    }
}
