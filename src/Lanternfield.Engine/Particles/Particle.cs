using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.Particles;

/// <summary>One live particle, in world space, as the renderer reads it.</summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    public Vector3 Velocity { get; internal set; }

    /// <summary>Degrees, the system's start rotation when the particle was emitted.</summary>
    public Vector3 Rotation { get; internal set; }

    public float Size { get; internal set; }

    /// <summary>The start colour with its alpha fading linearly to 0 over the particle's life.</summary>
    public Color Color { get; internal set; }

    public float Age { get; internal set; }

    public float Lifetime { get; internal set; }

    internal Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
