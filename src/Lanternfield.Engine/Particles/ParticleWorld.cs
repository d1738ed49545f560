namespace Lanternfield.Engine.Particles;

/// <summary>The enabled particle systems, for the renderer to draw; in no particular order.</summary>
public sealed class ParticleWorld
{
    private readonly IndexedRegistry<ParticleSystem> _systems = new(64);

    public int Count => _systems.Count;

    public ParticleSystem this[int index] => _systems[index];

    /// <summary>Live particles over every system.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _systems.Count; i++) n += _systems[i].ParticleCount;
            return n;
        }
    }

    internal void Add(ParticleSystem system) => _systems.Add(system);

    internal void Remove(ParticleSystem system) => _systems.Remove(system);
}
