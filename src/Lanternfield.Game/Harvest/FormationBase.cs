using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Randomness;

namespace Lanternfield.Game.Harvest;

/// <summary>A point pattern around a spawner, with a noise nudge and a spacing.</summary>
public abstract class FormationBase : Behaviour
{
    public float _noise;
    public float Spread = 1f;

    public float SPREAD
    {
        get => Spread;
        set => Spread = value;
    }

    /// <summary>The pattern's points relative to the spawner, produced as they are asked for.</summary>
    public abstract IEnumerable<Vector3> EvaluatePoints();

    /// <summary>Fills <paramref name="results"/> (cleared first) with the points, without allocating.</summary>
    public virtual void EvaluatePoints(List<Vector3> results)
    {
        results.Clear();
        foreach (var p in EvaluatePoints()) results.Add(p);
    }

    public Vector3 GetNoise(Vector3 pos)
    {
        float n = NoiseAt(pos.X, pos.Z);
        return new Vector3(n, 0f, n);
    }

    /// <summary>The noise value at a pattern coordinate, scaled by the noise frequency; 0 to 1.</summary>
    protected float NoiseAt(float a, float b) => Noise.Perlin(a * _noise, b * _noise);
}
