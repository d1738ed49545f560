using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Models;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Night.Darkness;

/// <summary>
/// Makes a dark area read as a dangerous place: a cold tint over its ground that deepens at night, and
/// mist that drifts in and out along its edge, thicker at night. Decoration only; its particles draw on
/// their own random stream.
/// </summary>
public sealed class DarkAreaMood : Behaviour
{
    public const float DayMistPerSecond = 10f, NightMistPerSecond = 28f;

    public MeshRenderer _tint = null!;
    public ParticleSystem _mist = null!;
    public Vector2 _halfSize;
    public Color _dayTint = Palette.DarkTint with { A = 0.32f };
    public Color _nightTint = Palette.DarkTint with { A = 0.62f };

    private readonly SeededRandom _spot = new(0x6d15);
    private float _debt;

    protected override void Update()
    {
        float n = NightLight.Amount();
        _tint.Color = Color.Lerp(_dayTint, _nightTint, n);
        _debt += (DayMistPerSecond + (NightMistPerSecond - DayMistPerSecond) * n) * Time.DeltaTime;
        int due = (int)_debt;
        _debt -= due;
        var centre = Transform.Position;
        for (int i = 0; i < due; i++)
        {
            // A point on the rim, a little inside or outside of it.
            float along = _spot.Range(-1f, 1f), depth = _spot.Range(-1.5f, 1.5f);
            int side = _spot.Range(0, 4);
            var p = side switch
            {
                0 => new Vector3(along * _halfSize.X, 0, _halfSize.Y + depth),
                1 => new Vector3(along * _halfSize.X, 0, -_halfSize.Y + depth),
                2 => new Vector3(_halfSize.X + depth, 0, along * _halfSize.Y),
                _ => new Vector3(-_halfSize.X + depth, 0, along * _halfSize.Y),
            };
            _mist.Transform.Position = new Vector3(centre.X + p.X, 0.4f, centre.Z + p.Z);
            _mist.Emit(1);
        }
    }

    /// <summary>The tint slab and the mist emitter of a square dark area of side <paramref name="size"/>, centred on <paramref name="area"/>.</summary>
    public static DarkAreaMood Build(SceneObject area, string tintName, float size) => Build(area, tintName, new Vector2(size));

    /// <summary>As above for an area <paramref name="size"/>.X wide (x) and .Y deep (z).</summary>
    public static DarkAreaMood Build(SceneObject area, string tintName, Vector2 size)
    {
        float groundY = -area.Transform.Position.Y;
        var tint = Mesh(area.Transform, tintName, Primitive.Box, Palette.DarkTint, new(0, groundY + 0.06f, 0), new(size.X, 0.06f, size.Y), unlit: true);
        var mistObject = new SceneObject("Mist", area.Transform);
        var mist = mistObject.AddComponent(new ParticleSystem
        {
            Loop = false,
            PlayOnAwake = false,
            EmissionRate = 0f,
            StartLifetime = new ParticleRange(2.5f, 4.5f),
            StartSpeed = new ParticleRange(0.15f, 0.45f),
            StartSize = new ParticleRange(1.6f, 3.2f),
            StartColor = Palette.DarkMist,
            GravityModifier = -0.01f,
            Shape = ParticleShape.Sphere,
            ShapeRadius = 0.5f,
            MaxParticles = 160,
            Random = new SeededRandom(0x5eed),
        });
        return area.AddComponent(new DarkAreaMood { _tint = tint, _mist = mist, _halfSize = size * 0.5f });
    }
}
