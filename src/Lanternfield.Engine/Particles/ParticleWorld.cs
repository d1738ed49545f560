namespace Lanternfield.Engine.Particles;

/// <summary>The enabled particle systems, for the renderer to draw; in no particular order.</summary>
public sealed class ParticleWorld
{
    private readonly List<ParticleSystem> _systems = new(64);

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

    internal void Add(ParticleSystem system)
    {
        if (system.RegistryIndex >= 0) return;
        system.RegistryIndex = _systems.Count;
        _systems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        int i = system.RegistryIndex;
        if (i < 0) return;
        int last = _systems.Count - 1;
        var moved = _systems[last];
        _systems[i] = moved;
        moved.RegistryIndex = i;
        _systems.RemoveAt(last);
        system.RegistryIndex = -1;
    }
}
