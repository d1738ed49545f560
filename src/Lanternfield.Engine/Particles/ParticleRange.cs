namespace Lanternfield.Engine.Particles;

/// <summary>A value drawn uniformly from [Min, Max] for each new particle; a single number converts to a constant.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public ParticleRange(float constant) : this(constant, constant) { }

    public static implicit operator ParticleRange(float constant) => new(constant);

    internal float Sample(Randomness.IRandom random) => Min == Max ? Min : random.Range(Min, Max);
}
