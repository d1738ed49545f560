using System.Numerics;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.Particles;

/// <summary>
/// A CPU particle emitter the host draws. Emission runs in cycles of <see cref="Duration"/> seconds: a
/// steady <see cref="EmissionRate"/> plus <see cref="Bursts"/> at set times of the cycle; a looping system
/// starts the next cycle, a one-shot ends emitting after one. Particles live in world space, so they stay
/// where they were born when the emitter moves, and they fall with the physics gravity times
/// <see cref="GravityModifier"/>. Everything runs on game time: at a time scale of 0 the system freezes.
/// The buffer holds at most <see cref="MaxParticles"/>; emission beyond it is dropped.
/// Becoming enabled plays the system when <see cref="PlayOnAwake"/> is set (a pooled copy starts over on
/// every spawn); becoming disabled stops it and clears its particles, which would otherwise hang frozen.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRegistryMember
{
    // Cycles a single frame may run through, in case of a tiny duration.
    private const int MaxCyclesPerStep = 16;

    int IRegistryMember.RegistryIndex { get; set; } = -1;

    private readonly List<ParticleBurst> _bursts = new(2);
    private Particle[]? _buffer;
    private int _count;
    private int _maxParticles = 256;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>
    /// Where the particles' spread comes from; unset, the world's stream. Purely decorative effects give
    /// their own, so how often they emit never shifts the game's random numbers.
    /// </summary>
    public Randomness.IRandom? Random { get; set; }

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds.</summary>
    public ParticleRange StartLifetime { get; set; } = 5f;

    /// <summary>Units per second along the shape's direction.</summary>
    public ParticleRange StartSpeed { get; set; } = 5f;

    public ParticleRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>
    /// Degrees, given to each particle emitted from now on. Stored exactly as set: (0, 90, 0) reads back
    /// as (0, 90, 0).
    /// </summary>
    public Vector3 StartRotation3D { get; set; }

    /// <summary>Multiplies the physics gravity; 0 lets the particles fly straight.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts by cycle time; a burst at a time outside [0, Duration) never fires.</summary>
    public List<ParticleBurst> Bursts => _bursts;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Degrees between the cone's axis and its edge.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Capacity of the particle buffer; lowering it drops the particles that no longer fit.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == _maxParticles) return;
            _maxParticles = value;
            // The buffer comes with the setting (made with the effect, at load), not with the first play.
            var resized = new Particle[value];
            _count = Math.Min(_count, value);
            if (_buffer is not null) Array.Copy(_buffer, resized, _count);
            _buffer = resized;
        }
    }

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>, or until a one-shot has emitted and its particles died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Still making new particles.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Playing, or with particles still alive (the component's own liveness is <see cref="Component.IsAlive"/>).</summary>
    public bool IsEffectAlive => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the system next steps.</summary>
    public ReadOnlySpan<Particle> Particles => _buffer is null ? default : new ReadOnlySpan<Particle>(_buffer, 0, _count);

    /// <summary>Starts a new cycle from its beginning; does nothing while emitting. Live particles stay.</summary>
    public void Play()
    {
        if (_emitting) return;
        _buffer ??= new Particle[_maxParticles];
        _playing = true;
        _emitting = true;
        _time = 0;
        _emitDebt = 0;
    }

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear()
    {
        if (_buffer is not null && _count > 0) Array.Clear(_buffer, 0, _count);
        _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, as far as the buffer has room.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        _buffer ??= new Particle[_maxParticles];
        var world = World.Current;
        EmitFrom(count, 0f, Transform.Position, Transform.Rotation, Random ?? world.Random, world.Physics.Gravity * GravityModifier);
    }

    protected internal override void Awake() => _buffer ??= new Particle[_maxParticles];

    protected internal override void OnEnable()
    {
        World.Current.Particles.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        World.Current.Particles.Remove(this);
        Stop();
        Clear();
    }

    internal override void OnDestroyedInternal() => World.Current.Particles.Remove(this);

    internal override void SystemUpdate() => Simulate(World.Current.Clock.DeltaTime);

    private void Simulate(float dt)
    {
        if (dt <= 0 || !IsEffectAlive) return;
        var world = World.Current;
        var gravity = world.Physics.Gravity * GravityModifier;
        Age(dt, gravity);
        if (_emitting) RunEmission(dt, Random ?? world.Random, gravity);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Age(float dt, Vector3 gravity)
    {
        var buffer = _buffer!;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref buffer[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                buffer[i] = buffer[--_count];
                buffer[_count] = default;
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Color = p.StartColor.WithAlpha(p.StartColor.A * (1f - p.Age / p.Lifetime));
        }
    }

    private void RunEmission(float dt, IRandom random, Vector3 gravity)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        float duration = Duration;
        float start = _time;
        float end = _time + dt;
        for (int cycle = 0; cycle < MaxCyclesPerStep; cycle++)
        {
            float segmentEnd = MathF.Min(end, duration);
            if (segmentEnd > start)
            {
                _emitDebt += MathF.Max(0, EmissionRate) * (segmentEnd - start);
                int due = (int)_emitDebt;
                _emitDebt -= due;
                // Spread the births over the segment so the stream looks the same at any frame rate.
                for (int k = 0; k < due; k++)
                {
                    float born = start + (segmentEnd - start) * (k + 0.5f) / due;
                    EmitFrom(1, end - born, position, rotation, random, gravity);
                }
            }
            for (int i = 0; i < _bursts.Count; i++)
            {
                var burst = _bursts[i];
                if (burst.Time >= start && burst.Time < segmentEnd) EmitFrom(burst.Count, end - burst.Time, position, rotation, random, gravity);
            }
            if (end < duration)
            {
                _time = end;
                return;
            }
            if (!Loop || duration <= 0)
            {
                _time = MathF.Max(0, duration);
                _emitting = false;
                return;
            }
            end -= duration;
            start = 0;
        }
        _time = 0;
    }

    /// <summary>Emits particles born <paramref name="age"/> seconds before the end of this step, already moved that far.</summary>
    private void EmitFrom(int count, float age, Vector3 position, Quaternion rotation, IRandom random, Vector3 gravity)
    {
        var buffer = _buffer!;
        for (int n = 0; n < count && _count < buffer.Length; n++)
        {
            float lifetime = StartLifetime.Sample(random);
            ShapePoint(random, out var offset, out var direction);
            float speed = StartSpeed.Sample(random);
            float size = StartSize.Sample(random);
            if (!(lifetime > age)) continue;
            var velocity = Vector3.Transform(direction, rotation) * speed;
            buffer[_count++] = new Particle
            {
                Position = position + Vector3.Transform(offset, rotation) + velocity * age + gravity * (0.5f * age * age),
                Velocity = velocity + gravity * age,
                Rotation = StartRotation3D,
                Size = size,
                Color = StartColor.WithAlpha(StartColor.A * (1f - age / lifetime)),
                StartColor = StartColor,
                Age = age,
                Lifetime = lifetime,
            };
        }
    }

    private void ShapePoint(IRandom random, out Vector3 offset, out Vector3 direction)
    {
        float radius = MathF.Max(0, ShapeRadius);
        if (Shape == ParticleShape.Cone)
        {
            var disc = random.InsideUnitCircle();
            float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad);
            offset = new Vector3(disc.X * radius, disc.Y * radius, 0);
            direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
            return;
        }
        float z = random.Range(-1f, 1f);
        float angle = random.Range(0f, MathF.Tau);
        float ring = MathF.Sqrt(MathF.Max(0, 1f - z * z));
        direction = new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), Shape == ParticleShape.Hemisphere ? MathF.Abs(z) : z);
        offset = direction * (radius * MathF.Cbrt(random.Value));
    }
}
