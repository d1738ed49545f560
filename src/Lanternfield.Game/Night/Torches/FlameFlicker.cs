using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Game.Night.Torches;

/// <summary>
/// A living flame: the flame mesh and its light waver on two detuned sines (no random stream, so replays
/// and tests see the same game), and a lamp grows brighter as night falls. Each flame starts at its own
/// phase so a row of torches does not pulse together.
/// </summary>
public sealed class FlameFlicker : Behaviour
{
    public Transform? _flame;
    public Light? _light;

    /// <summary>The light's strength by day; at full night it is this times <see cref="_nightBoost"/>.</summary>
    public float _intensity = 1.4f;
    public float _nightBoost = 1f;
    public float _depth = 0.12f;

    /// <summary>How far into the evening a lamp (a flame with a night boost) switches on.</summary>
    public const float LampOnAt = 0.12f;

    private Vector3 _rest = Vector3.One;
    private float _phase, _time;

    protected override void Start()
    {
        if (_flame is not null) _rest = _flame.LocalScale;
        var p = Transform.Position;
        _phase = (p.X * 12.9898f + p.Z * 78.233f) % MathF.Tau;
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        float t = _time + _phase;
        float f = 1f + _depth * (0.6f * MathF.Sin(t * 11.3f) + 0.4f * MathF.Sin(t * 23.7f + 1.7f));
        if (_flame is not null) _flame.LocalScale = new Vector3(_rest.X * (2f - f), _rest.Y * f, _rest.Z * (2f - f));
        if (_light is not null)
        {
            float night = _nightBoost == 1f ? 0f : NightLight.Amount();
            _light.Intensity = _intensity * (1f + (_nightBoost - 1f) * night) * (0.92f + 0.08f * f);
            // A lamp is lit from dusk to dawn: by day its light would change little, and every point light
            // makes the renderer cut the floors around it into finer tiles.
            bool lit = _nightBoost == 1f || night > LampOnAt;
            if (_light.Enabled != lit) _light.Enabled = lit;
        }
    }

    /// <summary>A few embers rising off a flame, on their own random stream.</summary>
    public static ParticleSystem Embers(Transform flame, ulong seed)
    {
        var o = new SceneObject("Embers", flame);
        o.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        return o.AddComponent(new ParticleSystem
        {
            Loop = true,
            Duration = 1f,
            EmissionRate = 5f,
            StartLifetime = new ParticleRange(0.6f, 1.1f),
            StartSpeed = new ParticleRange(0.5f, 1.1f),
            StartSize = new ParticleRange(0.06f, 0.12f),
            StartColor = new Color(1f, 0.72f, 0.25f, 0.95f),
            GravityModifier = -0.05f,
            Shape = ParticleShape.Cone,
            ShapeRadius = 0.08f,
            ConeAngle = 18f,
            MaxParticles = 12,
            Random = new Lanternfield.Engine.Randomness.SeededRandom(seed),
        });
    }
}
